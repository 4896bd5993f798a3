/*
 * Checks how damage changes a character's health, which events it raises and how the health
 * displays follow. Tests call Damage directly, with no guns or bullets, and compare the character
 * with the event lists that m_Scene fills. Those lists keep growing, so they are cleared after the
 * setup wherever a test counts the updates of one blow. The display tests also run the host for a
 * moment after a blow, because the bars move to their new value over time.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.SceneContent;
using QX.Game.UI;
using Side = QX.Game.Characters.CharacterBase.eTypeCharacter;

namespace QX.Game.Tests.Combat;

public sealed class CharacterHealthTests : CombatTest
{
    [Theory]
    [InlineData(3, 1, 2, 2f / 3f, false)]
    [InlineData(3, 3, 0, 0f, true)]
    [InlineData(1, 1, 0, 0f, true)]
    [InlineData(3, 999, -996, 0f, true)]
    public void Damage_takes_exactly_the_amount_and_kills_at_zero_or_below(int i_Start, int i_Damage, int i_Health, float i_Progress, bool i_Dead)
    {
        // Health is not limited at zero but progress is: 3 − 999 leaves −996 health and a progress
        // of 0, while 3 − 1 gives 2 / 3.
        var victim = m_Scene.Victim("victim", Side.Enemy, new Vector3(0f, 0f, 4f), i_StartHealth: i_Start);
        m_Scene.Host.Step(3);
        m_Scene.HealthUpdates.Clear();

        victim.Damage(victim.Transform.Position, Vector3.UnitZ, new CharacterBase.DamageData(), i_Damage);

        Assert.Equal(i_Health, victim.Health);
        Assert.Equal(i_Progress, victim.HealthProgress, 5);
        Assert.Equal(i_Dead, victim.IsDie);
        var update = Assert.Single(m_Scene.HealthUpdates);
        Assert.Equal((victim, i_Health), (update.Character as TestCharacter, update.Health));
        Assert.Equal(i_Progress, update.Progress, 5);
        Assert.Equal(i_Damage, Assert.Single(m_Scene.Damages).Damage);
        Assert.Equal(i_Dead ? 1 : 0, m_Scene.Deaths.Count);
        // Death switches the object off within the Damage call itself; no step runs in between.
        Assert.Equal(!i_Dead, victim.SceneObject.ActiveSelf);

        // a dead character ignores everything after
        m_Scene.HealthUpdates.Clear();
        // Only the dead cases get a second blow. It must add no health update and no damage
        // record, so one record remains in every case.
        if (i_Dead) victim.Damage(victim.Transform.Position, Vector3.UnitZ, new CharacterBase.DamageData(), 1);
        if (i_Dead) Assert.Empty(m_Scene.HealthUpdates);
        Assert.Single(m_Scene.Damages);
    }

    [Fact]
    public void Death_events_come_in_order_and_the_skin_stays_behind()
    {
        var victim = m_Scene.Victim("victim", Side.Enemy, new Vector3(0f, 0f, 4f));
        var order = new List<string>();
        CharacterBase.HealthUpdatedListeners += (c, h, p) => order.Add("health");
        CharacterBase.DamageListeners += (d, v, n) => order.Add("damage");
        // Stores whether the victim was still active when the event came. Listeners must find it
        // switched on; it goes off after they have run, but before Damage returns.
        CharacterBase.DieListeners += (v, d) => order.Add("die:" + v.SceneObject.ActiveSelf);
        m_Scene.Host.Step(3);

        victim.Damage(victim.Transform.Position, Vector3.UnitZ, new CharacterBase.DamageData(), 1);

        // The listeners were attached before the host was stepped, so the exact list also shows
        // that those steps raise none of these events.
        Assert.Equal(["health", "damage", "die:True"], order);
        Assert.False(victim.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Writing_StartHealth_refills_without_an_event_and_later_hits_measure_against_it()
    {
        var victim = m_Scene.Victim("victim", Side.Enemy, new Vector3(0f, 0f, 4f));
        m_Scene.Host.Step(2);
        m_Scene.HealthUpdates.Clear();

        // Sets the current health as well as the maximum. The next hit then gives 4 / 5 = 0.8,
        // measured against the new value and not the 1 the victim was made with.
        victim.StartHealth = 5;
        Assert.Equal(5, victim.Health);
        Assert.Empty(m_Scene.HealthUpdates);

        victim.Damage(victim.Transform.Position, Vector3.UnitZ, new CharacterBase.DamageData(), 1);
        Assert.Equal(0.8f, Assert.Single(m_Scene.HealthUpdates).Progress, 5);
    }

    [Fact]
    public void The_HUD_bar_follows_the_player_only_and_starts_full_each_time_it_is_shown()
    {
        // Starts with 4 health, so each later hit for 1 takes a quarter: 3, 2 and finally 1 left.
        var player = m_Scene.Victim("player", Side.Player, new Vector3(0f, 0f, 0f), i_StartHealth: 4);
        var enemy = m_Scene.Victim("enemy", Side.Enemy, new Vector3(0f, 0f, 4f), i_StartHealth: 4);
        var hud = new SceneObject(m_Scene.Scene, "HealthBar", rectTransform: true);
        var image = new SceneObject(m_Scene.Scene, "Fill", hud.Transform, rectTransform: true).AddComponent<Image>();
        image.Type = ImageType.Filled;
        var bar = hud.AddComponent<HealtBar>();
        bar.m_Progression = image;
        m_Scene.Host.Step(2);
        Assert.Equal(1f, image.FillAmount);

        // Takes half of the enemy's health without killing it; the player's bar must not move.
        enemy.Damage(enemy.Transform.Position, Vector3.UnitZ, new CharacterBase.DamageData(), 2);
        m_Scene.Host.RunFor(0.3f);
        Assert.Equal(1f, image.FillAmount);

        player.Damage(player.Transform.Position, Vector3.UnitZ, new CharacterBase.DamageData(enemy), 1);
        m_Scene.Host.Step(3);
        // Three steps after the hit the bar is on its way from 1 to 0.75, so only a range can be
        // checked; the exact value is tested once it has settled.
        Assert.InRange(image.FillAmount, 0.75f, 0.999f);
        m_Scene.Host.RunFor(0.3f);
        Assert.Equal(0.75f, image.FillAmount, 4);

        hud.SetActive(false);
        // This hit falls while the bar is hidden. Shown again, the bar starts at 1 although the
        // player has 2 of 4 left, and it does not catch up later.
        player.Damage(player.Transform.Position, Vector3.UnitZ, new CharacterBase.DamageData(enemy), 1);
        hud.SetActive(true);
        Assert.Equal(1f, image.FillAmount);
        m_Scene.Host.RunFor(0.3f);
        Assert.Equal(1f, image.FillAmount);

        // the level screen hides and shows the bar with every level: that takes no listener off and makes nothing
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            hud.SetActive(false);
            hud.SetActive(true);
        }
        // The bar was already hidden and shown once above, so first-run costs are not part of this
        // count.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        player.Damage(player.Transform.Position, Vector3.UnitZ, new CharacterBase.DamageData(enemy), 1);
        m_Scene.Host.RunFor(0.3f);
        // The player is down to 1 of 4. That the bar reaches 0.25 shows it still listens after
        // being switched off and on repeatedly.
        Assert.Equal(0.25f, image.FillAmount, 4);
    }

    [Fact]
    public void Health_bars_show_their_own_character_only()
    {
        var boss = m_Scene.Victim("boss", Side.Enemy, new Vector3(0f, 0f, 4f), i_StartHealth: 4);
        var other = m_Scene.Victim("other", Side.Enemy, new Vector3(2f, 0f, 4f), i_StartHealth: 4);
        // Both bars belong to the boss and differ only in type; the type Off creates no bar, so
        // the result is null.
        var top = (CharacterHealthBarTop)CharacterParts.HealthBar(boss, CharacterHealthBarBase.eType.Top)!;
        var ring = (CharacterHealthBarCircle)CharacterParts.HealthBar(boss, CharacterHealthBarBase.eType.CircleRadial)!;
        Assert.Null(CharacterParts.HealthBar(boss, CharacterHealthBarBase.eType.Off));
        Assert.Equal(CharacterHealthBarBase.eType.Top, top.Type);
        Assert.Equal(CharacterHealthBarBase.eType.CircleRadial, ring.Type);
        m_Scene.Host.Step(2);
        var material = ring.m_MeshRenderer!.Material;
        // The ring counts the other way round from the top bar: its material value is the share of
        // health lost, 0 at full health.
        Assert.Equal(0f, material.GetFloat(RadialProgress.ProgressProperty));
        Assert.Equal(ring.m_Color1, material.Color);

        // Leaves the other enemy with 1 of 4, a change large enough to show up if the boss's bars
        // listened to the wrong character.
        other.Damage(other.Transform.Position, Vector3.UnitZ, new CharacterBase.DamageData(), 3);
        m_Scene.Host.RunFor(0.2f);
        Assert.Equal(1f, top.m_Progress!.LocalScale.X);
        Assert.Equal(0f, material.GetFloat(RadialProgress.ProgressProperty));

        // Turned and tilted on purpose before the hit, so that the last check can tell whether the
        // ring turns with its character.
        boss.Transform.WorldRotation = Rotation.Euler(0f, 90f, 20f);
        boss.Damage(boss.Transform.Position, Vector3.UnitZ, new CharacterBase.DamageData(), 1);
        m_Scene.Host.RunFor(0.2f);
        // With 3 of 4 health left the top bar shrinks to 0.75 and the ring shows 0.25. The colour
        // runs from m_Color0 at empty to m_Color1 at full, so it is mixed at 0.75.
        Assert.Equal(0.75f, top.m_Progress.LocalScale.X, 5);
        Assert.Equal(0.25f, material.GetFloat(RadialProgress.ProgressProperty), 4);
        Assert.Equal(Color.Lerp(ring.m_Color0, ring.m_Color1, 0.75f), material.Color);
        // A dot product of 1 with the identity means no rotation: the ring stays level in the
        // world while the boss is turned.
        Assert.Equal(1f, Quaternion.Dot(Quaternion.Identity, ring.Transform.WorldRotation), 4);

    }
}
