/*
 * Checks which kills raise the stored headshot count, what the counter's listeners hear, and how
 * the badge and the count text follow. The tests skip bullets and physics: they put bare
 * characters in the frame host's scene, call Damage on a victim directly, and then read storage,
 * listeners and scene objects. The test framework builds a new instance for each test case, so
 * each case starts with its own frame host and disposes it at the end.
 */
using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Managers;
using QX.Game.Tests.Frame;
using QX.Game.UI;

namespace QX.Game.Tests.Objects;

/// <summary>Headshot counting and the badge in the real scene.</summary>
public sealed class HeadshotTests : IDisposable
{
    private readonly FrameHost _frame = new();
    public void Dispose() => _frame.Dispose();

    /// <summary>
    /// The object gets no body or collider, so nothing in the scene can hit it by contact; the
    /// health set here decides how many points of damage kill it.
    /// </summary>
    private T Character<T>(int i_Health) where T : CharacterBase, new()
    {
        var character = new SceneObject(_frame.Scene, typeof(T).Name).AddComponent<T>();
        character.StartHealth = i_Health;
        return character;
    }

    /// <summary>
    /// A null dealer describes damage with no character behind it, which the barrel blast case
    /// relies on.
    /// </summary>
    private static CharacterBase.DamageData Shot(CharacterBase? i_Dealer, bool i_IsHeadshot) => new(i_Dealer) { IsHeadshot = i_IsHeadshot };

    private int Badges => _frame.Scene.FindObjectsOfType<RewardEffectV4>().Count;

    [Fact]
    public void AHeadshotKillIsCountedOnceAndPopsOneBadge()
    {
        _frame.Host.Step();
        var player = Character<TestPlayer>(4);
        var enemy = Character<TestEnemy>(1);
        var heard = new List<int>();
        HeadshotCounter.UpdateListeners += heard.Add;

        // two bullets in one frame: the second finds the enemy dead
        enemy.Damage(Vector3.Zero, Vector3.UnitZ, Shot(player, true), 1);
        // The enemy had 1 health, so the first call already killed it; this one must leave the
        // count at 1 and raise no second event.
        enemy.Damage(Vector3.Zero, Vector3.UnitZ, Shot(player, true), 1);
        _frame.Host.Step();

        Assert.Equal(1, _frame.Storage.HeadshotCount);
        Assert.Equal([1], heard);
        Assert.Equal(1, Badges);
        var badge = _frame.Scene.FindObjectOfType<RewardEffectV4>()!;
        Assert.True(badge.IsSprite);
        Assert.False(badge.IsText);
        Assert.Equal(1f, badge.Scale);
        Assert.Equal("BadgeCanvas", badge.Transform.Parent!.SceneObject.Name);

        // the badge pops and then removes itself
        _frame.Host.RunFor(badge.m_ScaleAnimationArrayData.FullTime + 0.1f);
        Assert.Equal(0, Badges);
    }

    /// <summary>
    /// The strings are matched literally by the two switches in the test. A misspelt one would fall
    /// through both to a lethal player headshot on an enemy, which does count, so the case would
    /// fail.
    /// </summary>
    public static TheoryData<string> NotCounted =>
    [
        "non-lethal headshot on a boss", "lethal headshot on a hostage", "lethal body shot", "barrel blast", "enemy's headshot on an enemy",
    ];

    [Theory]
    [MemberData(nameof(NotCounted))]
    public void OnlyThePlayersHeadshotKillsOfEnemiesCount(string i_Case)
    {
        _frame.Host.Step();
        var player = Character<TestPlayer>(4);
        var other = Character<TestEnemy>(1);
        // Each shot deals 1 damage: the boss with 3 health survives with 2, while the hostage and
        // the ordinary enemy die.
        CharacterBase victim = i_Case switch
        {
            "non-lethal headshot on a boss" => Character<TestEnemy>(3),
            "lethal headshot on a hostage" => Character<TestHostage>(1),
            _ => Character<TestEnemy>(1),
        };
        // The boss and hostage cases take the default, a genuine player headshot, so there the
        // victim alone is the reason for not counting.
        var data = i_Case switch
        {
            "lethal body shot" => Shot(player, false),
            "barrel blast" => Shot(null, true),
            "enemy's headshot on an enemy" => Shot(other, true),
            _ => Shot(player, true),
        };
        var heard = new List<int>();
        HeadshotCounter.UpdateListeners += heard.Add;

        victim.Damage(Vector3.Zero, Vector3.UnitZ, data, 1);
        _frame.Host.Step();

        Assert.Equal(0, _frame.Storage.HeadshotCount);
        Assert.Empty(heard);
        Assert.Equal(0, Badges);
    }

    [Fact]
    public void TheCountBelongsToTheGameAndItsTextHidesWhileItIsZero()
    {
        var root = new SceneObject(_frame.Scene, "HeadshotRoot");
        var label = new SceneObject(_frame.Scene, "Label", root.Transform, rectTransform: true).AddComponent<Text>();
        var host = new SceneObject(_frame.Scene, "HeadshotCount");
        var text = host.AddComponent<HeadshotCountText>();
        text.m_Text = label;
        text.m_Root = root;
        text.m_HideIfNull = true;
        // The component was added before its fields were set. Switching the object off and on
        // makes it refresh with the label and root in place.
        host.SetActive(false);
        host.SetActive(true);
        _frame.Host.Step();
        Assert.False(root.ActiveSelf);

        var player = Character<TestPlayer>(4);
        // The text is checked without a step in between, so it has to follow the count within the
        // Damage call itself.
        Character<TestEnemy>(1).Damage(Vector3.Zero, Vector3.UnitZ, Shot(player, true), 1);
        Assert.True(root.ActiveSelf);
        Assert.Equal("1", label.Content);
        Character<TestEnemy>(1).Damage(Vector3.Zero, Vector3.UnitZ, Shot(player, true), 1);
        Assert.Equal("2", label.Content);

        var heard = new List<int>();
        HeadshotCounter.UpdateListeners += heard.Add;
        _frame.Game.ResetGame();
        _frame.Host.RunFor(1f);
        Assert.Equal(0, _frame.Storage.HeadshotCount);
        Assert.Empty(heard); // a reset raises nothing
        Assert.True(root.ActiveSelf); // until the next refresh
        // Enabling is the refresh: it reads the count of 0 again, writes it to the label and hides
        // the root.
        host.SetActive(false);
        host.SetActive(true);
        Assert.False(root.ActiveSelf);
        Assert.Equal("0", label.Content);
    }
}
