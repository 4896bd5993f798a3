using System.Numerics;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Data;
using QX.Game.Objects;
using QX.Game.SceneContent;
using QX.Game.Tests.Support;

namespace QX.Game.Tests.Levels;

/// <summary>Marks a character built by <see cref="FixtureCharacterTemplate"/>.</summary>
internal sealed class BuiltByFixture : Component;

/// <summary>Stands in for the template of a kind that has none registered yet: the kind's component and the parts every template gives.</summary>
internal sealed class FixtureCharacterTemplate(CharacterKind i_Kind) : Template("Fixture" + i_Kind)
{
    protected override void Build(SceneObject i_Root)
    {
        var character = PlaceholderModels.AddCharacter(i_Root, i_Kind);
        CharacterParts.HitCapsule(character);
        CharacterParts.SkinParent(character);
        i_Root.AddComponent<BuiltByFixture>();
    }
}

/// <summary>Records whether its creation step ever ran.</summary>
internal sealed class AwakeProbe : Component
{
    /// <summary>
    /// Shared by all probes and never reset by the class itself, so a test has to zero it before it
    /// counts.
    /// </summary>
    public static int s_Awoken;

    protected override void Awake()
    {
        base.Awake();
        s_Awoken++;
    }
}

/// <summary>A headless host with the shipped configuration, the game's layers and the character skins, recording hook failures and log problems.</summary>
internal sealed class LevelBuildScene : IDisposable
{
    private readonly Action<LogLevel, string> m_Sink;

    /// <summary>
    /// Configuration, layers and skins are in place before Launch, and the listeners are attached
    /// before it too, so that problems during launch are recorded as well.
    /// </summary>
    public LevelBuildScene()
    {
        Host = new GameHost(new GameHostOptions { Seed = 5 });
        var (config, problems) = GameConfigFile.Load(System.IO.Path.Combine(TestContent.Root, GameConfigFile.FileName));
        Assert.Empty(problems);
        GameConfig.SetInstance(config);
        GameScene.DefineLayers();
        CharacterSkins.Install();
        Host.Scene.HookFailed += (c, hook, ex) => HookFailures.Add($"{c} {hook}: {ex}");
        // Forgets which messages were already logged once; otherwise a warning that an earlier
        // test caused could be held back here and missed.
        Log.ResetOnce();
        // Only Warning and higher levels are kept, so ordinary information does not make a test
        // fail. The delegate is stored in a field because Dispose must hand the same one back to
        // remove it.
        m_Sink = (level, message) => { if (level >= LogLevel.Warning) Problems.Add(message); };
        Log.AddSink(m_Sink, ignoresSwitch: true);
        Host.Launch();
    }

    public GameHost Host { get; }
    public List<string> HookFailures { get; } = [];
    public List<string> Problems { get; } = [];

    public LevelObject Build(LevelTemplate i_Template)
    {
        var root = i_Template.Instantiate(Host.Scene, null, Vector3.Zero, Quaternion.Identity);
        return root.GetComponent<LevelObject>()!;
    }

    public void Dispose()
    {
        // The sink goes first, so messages from shutting the host down are not recorded and the
        // static log does not hold on to this scene.
        Log.RemoveSink(m_Sink);
        Host.Dispose();
        Log.ResetOnce();
    }
}

public sealed class LevelCharacterTemplateTests
{
    /// <summary>One character of every kind, each with the settings the level file gives its kind.</summary>
    private const string k_Level = """
    {
      "guid": "7e57c0de-0000-4000-8000-000000000010",
      "ground": {},
      "walls": [ { "id": "w1", "position": [2, 0, 12] } ],
      "path": [
        { "position": [0, 0, 0] },
        { "position": [0, 0, 8], "wall": "w1", "enemies": ["gunner", "boss", "axe", "hostage", "taker"] }
      ],
      "characters": [
        { "id": "player", "kind": "Player", "position": [0, 0, 0] },
        { "id": "gunner", "kind": "ShooterEnemy", "position": [2, 0, 13], "rotation": [0, 180, 0], "wallCover": "w1" },
        { "id": "boss", "kind": "Boss", "position": [0, 0, 20], "rotation": [0, 180, 0], "startHealth": 7, "skins": ["BossBrute"] },
        { "id": "axe", "kind": "Axe", "position": [-3, 0, 18], "rotation": [0, 170, 0], "attackOffset": 0.5, "active": false },
        { "id": "hostage", "kind": "Hostage", "position": [4, 0, 16], "skins": ["Hostage"] },
        { "id": "taker", "kind": "ShooterHostage", "position": [4, 0, 17], "rotation": [0, 180, 0], "hostage": "hostage", "delayToShoot": 2.5 }
      ]
    }
    """;

    /// <summary>
    /// Parses afresh on each call, so the level that is built and the one a test reads its expected
    /// values from are separate objects.
    /// </summary>
    private static LevelTemplate Fixture()
    {
        var (level, problems) = LevelFileReader.Parse(k_Level, "kinds.json");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        return new LevelTemplate(level!);
    }

    /// <summary>Runs <paramref name="i_Test"/> with a fixture template for every kind still without one, then puts the registry back.</summary>
    private static void WithEveryKindRegistered(Action i_Test)
    {
        // ToList fixes the answer now. A lazy query would be evaluated again in the finally, when
        // the kinds are registered, and would find nothing to put back.
        var missing = Enum.GetValues<CharacterKind>().Where(k => !CharacterTemplates.IsRegistered(k)).ToList();
        foreach (var kind in missing) CharacterTemplates.Register(kind, new FixtureCharacterTemplate(kind));
        // The test body must run entirely inside the action, since the fixture templates are gone
        // once it returns. Registering null removes them, even after a failed assertion.
        try { i_Test(); }
        finally { foreach (var kind in missing) CharacterTemplates.Register(kind, null); }
    }

    /// <summary>
    /// Objects are named after their id in the file, which is how they are found. A missing object
    /// throws here, while a missing component comes back as null and fails in the caller.
    /// </summary>
    private static T Named<T>(LevelObject i_Level, string i_Name) where T : class =>
        i_Level.Transform.FindDeep(i_Name)!.SceneObject.GetComponent<T>()!;

    [Theory]
    [InlineData(CharacterKind.Player, "player")]
    [InlineData(CharacterKind.ShooterEnemy, "gunner")]
    [InlineData(CharacterKind.Boss, "boss")]
    [InlineData(CharacterKind.Axe, "axe")]
    [InlineData(CharacterKind.Hostage, "hostage")]
    [InlineData(CharacterKind.ShooterHostage, "taker")]
    public void EveryKindIsBuiltFromItsTemplateWhereTheFilePlacesItWithItsSettings(CharacterKind i_Kind, string i_Id)
    {
        WithEveryKindRegistered(() =>
        {
            using var s = new LevelBuildScene();
            var spec = Fixture().Level.Characters.Single(c => c.Id == i_Id);
            var level = s.Build(Fixture());
            s.Host.Step(3);

            var character = Named<CharacterBase>(level, i_Id);
            var o = character.SceneObject;
            // the stand-in has no skin parent: only a template gives one
            Assert.NotNull(character.m_SkinParent);
            // Kinds that have a template of their own carry no marker, so it is asked for only
            // where the fixture was used.
            if (CharacterTemplates.Get(i_Kind) is FixtureCharacterTemplate) Assert.NotNull(o.GetComponent<BuiltByFixture>());
            Assert.Equal("Characters", character.Transform.Parent!.SceneObject.Name);
            Assert.Equal(spec.Position!.Value, character.Transform.LocalPosition);
            // Compared as an angle with a small tolerance, because the rotation has gone from
            // Euler angles to a quaternion in floating point.
            Assert.True(Rotation.Angle(Rotation.Euler(spec.Rotation), character.Transform.LocalRotation) < 0.01f);
            // The axe is the case that counts: the file sets it inactive, yet its settings and
            // path entry must still be filled in.
            Assert.Equal(spec.Active, o.ActiveSelf);
            Assert.Equal(SceneNames.TagCharacter, o.Tag);
            Assert.NotNull(character.m_DamageParticle);
            Assert.NotNull(character.m_DieParticle);
            Assert.False(character.m_DieParticle!.ActiveSelf);

            switch (i_Kind)
            {
                case CharacterKind.Player:
                    Assert.IsType<CharacterPlayer>(character);
                    break;
                case CharacterKind.ShooterEnemy:
                    // Same asks for the very wall built in this level, not merely one with equal
                    // values; the hostage below is checked the same way.
                    Assert.Same(Named<Wall>(level, "w1"), Assert.IsType<CharacterShooterEnemy>(character).m_WallCover);
                    break;
                case CharacterKind.Boss:
                    var boss = Assert.IsType<CharacterBossSimpleShoot>(character);
                    Assert.Equal(7, boss.m_StartHealth);
                    Assert.Equal(["BossBrute"], boss.m_SkinsData.m_Skins);
                    break;
                case CharacterKind.Axe:
                    Assert.Equal(0.5f, Assert.IsType<CharacterAxe>(character).m_AttackOffset);
                    break;
                case CharacterKind.Hostage:
                    Assert.Equal(["Hostage"], Assert.IsType<CharacterHostage>(character).m_SkinsData.m_Skins);
                    break;
                case CharacterKind.ShooterHostage:
                    var taker = Assert.IsType<CharacterShooterHostage>(character);
                    Assert.Equal(2.5f, taker.m_AimData.DelayToShoot);
                    Assert.Same(Named<CharacterHostage>(level, "hostage"), taker.Hostage);
                    break;
            }
            // the path point lists the very characters that were built
            var zone = level.Path!.GetPathPoint(1)!;
            // Point 1 is the second in the file, the one that lists enemies. The player is not in
            // that list and is left out.
            if (i_Kind != CharacterKind.Player) Assert.True(zone.IsHaveEnemy(character));
            Assert.Empty(s.HookFailures);
            Assert.Empty(s.Problems);
        });
    }

    [Fact]
    public void ThePlayerWearsTheStoresSkinHoldsItsGunInTheSkinsHandAndAimsOverTheSights()
    {
        using var s = new LevelBuildScene();
        var level = s.Build(Fixture());
        s.Host.Step(4); // the skin gets ready two frames after it is made

        var player = Named<CharacterPlayer>(level, "player");
        var skin = Assert.IsAssignableFrom<SkinSimple>(player.Skin);
        // The file gives the player no skin, so the name has to come from the configuration.
        Assert.Equal(GameConfig.Instance!.SkinsData.PlayerName, skin.CurrentSkin!.Name);
        Assert.Same(player.m_SkinParent, skin.Transform.Parent);
        var gun = player.m_Weapon!;
        // The gun hangs under the skin's own Pistol transform, so it follows the hand of whichever
        // skin is worn.
        Assert.Same(skin.Pistol, gun.Transform.Parent);
        Assert.NotNull(gun.SceneObject.GetComponent<WeaponPlayer>());
        Assert.Null(gun.WeaponAimRay);
        Assert.NotNull(player.m_AimIKData.AimIK);
        Assert.Equal(PlayerTemplate.k_AimType, player.m_Animator!.GetInteger(nameof(OmbrixSDKSlim.GameConstants.eAnimatorShooterParameters.AimType)));

        // it takes a bullet's damage like every character: the puff is left in the level, not on the player
        player.StartHealth = 3;
        // One point of damage from a health of 3 leaves 2. The hit point lies 1.2 above the
        // player's origin.
        player.Damage(player.Transform.Position + new Vector3(0f, 1.2f, 0f), Vector3.UnitZ, new CharacterBase.DamageData(), 1);
        Assert.Equal(2, player.Health);
        Assert.Contains(level.Transform.FindDeep("Characters")!.Children, t => t.SceneObject.Name == "HitPuff");
        Assert.Empty(s.HookFailures);
        Assert.Empty(s.Problems);
    }

    [Fact]
    public void AKindWhoseTemplateThrowsIsReportedOnceAndStandsInAsTheStandIn()
    {
        // Register returns the template that was there before, and the finally puts it back so
        // that later tests get the real one.
        var previous = CharacterTemplates.Register(CharacterKind.ShooterEnemy, new DelegateTemplate("Broken", root =>
        {
            // One probe sits on the root and one on a child, both added before the throw, so
            // waking any part of the half-built object would show in the counter.
            root.AddComponent<AwakeProbe>();
            root.CreateChild("Half").AddComponent<AwakeProbe>();
            throw new InvalidOperationException("no gun model");
        }));
        try
        {
            using var s = new LevelBuildScene();
            AwakeProbe.s_Awoken = 0;
            var first = s.Build(Fixture());
            s.Host.Step(2);
            first.SceneObject.Destroy();
            // The same broken kind is built a second time so that the single report below proves
            // the message is not repeated for each level.
            var level = s.Build(Fixture());
            s.Host.Step(2);

            var report = Assert.Single(s.Problems);
            Assert.Contains("ShooterEnemy", report, StringComparison.Ordinal);
            Assert.Contains("no gun model", report, StringComparison.Ordinal);
            // the half-built object never woke and is gone; the stand-in keeps its place, its settings and its stop
            Assert.Equal(0, AwakeProbe.s_Awoken);
            // Inactive objects are included, as a leftover that had merely been switched off would
            // otherwise go unnoticed.
            Assert.Empty(s.Host.Scene.FindObjectsOfType<AwakeProbe>(includeInactive: true));
            var gunner = Named<CharacterShooterEnemy>(level, "gunner");
            Assert.Null(gunner.m_SkinParent);
            Assert.Equal(new Vector3(2f, 0f, 13f), gunner.Transform.LocalPosition);
            Assert.Same(Named<Wall>(level, "w1"), gunner.m_WallCover);
            Assert.True(level.Path!.GetPathPoint(1)!.IsHaveEnemy(gunner));
            // Exactly one child may bear the name; a second would be the remains of the failed
            // build.
            Assert.Single(level.Transform.FindDeep("Characters")!.Children, t => t.SceneObject.Name == "gunner");
            Assert.Contains(gunner, level.m_Characters);
            Assert.Empty(s.HookFailures);
        }
        finally
        {
            CharacterTemplates.Register(CharacterKind.ShooterEnemy, previous);
        }
    }

    /// <summary>
    /// Counts the level files and yields 1 up to that count, so three files give 1, 2 and 3. This
    /// relies on numbering without gaps: with level2 missing, its number would still be asked for
    /// and the last level left out.
    /// </summary>
    public static TheoryData<int> ShippedLevels()
    {
        var data = new TheoryData<int>();
        var folder = System.IO.Path.Combine(TestContent.Root, LevelLibrary.FolderName);
        int count = Directory.GetFiles(folder, "level*.json").Length;
        for (int i = 1; i <= count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void EveryShippedLevelBuildsAndStartsWithoutAFailure(int i_Number)
    {
        using var s = new LevelBuildScene();
        var level = s.Build(LevelFileReader.LoadTemplate(TestContent.LevelFile(TestContent.Root, i_Number)));
        // Ten steps carry the level past its creation, so hooks that run in the first frames are
        // covered, including skins that need two frames to get ready.
        s.Host.Step(10);

        Assert.Empty(s.HookFailures);
        Assert.Empty(s.Problems);
        // Requires exactly one player in each shipped level; none or two would fail.
        Assert.Single(level.m_Characters, c => c is CharacterPlayer);
        Assert.All(level.m_Characters, c => Assert.NotNull(c.m_DieParticle));
        // every target came from its template: a trigger for bullets and a solid shape on it
        Assert.All(level.m_Targets, t => Assert.NotNull(t.m_MainCollider));
    }
}
