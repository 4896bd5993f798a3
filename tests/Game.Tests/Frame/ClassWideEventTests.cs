/*
 * Checks that static events declared in the game assembly do not carry subscribers from one run
 * into the next. Reflection lists the events and reads their backing fields to count handlers; a
 * do-nothing delegate is added to each while a GameHost is alive, and disposing the host must
 * bring the count back to one. A second test shows the same through real deaths in two consecutive
 * hosts.
 */
using System.Linq.Expressions;
using System.Reflection;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Managers;
using QX.Game.Objects;

namespace QX.Game.Tests.Frame;

public sealed class ClassWideEventTests
{
    private const BindingFlags k_Declared = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Types with open generic parameters are left out because their static members cannot be read
    /// or invoked without type arguments.
    /// </summary>
    private static IEnumerable<(Type Owner, EventInfo Event)> GameEvents() =>
        from type in typeof(GameManager).Assembly.GetTypes()
        where !type.ContainsGenericParameters
        from e in type.GetEvents(k_Declared)
        select (type, e);

    /// <summary>
    /// Relies on a field-like event having a backing field of the same name. A missing field or a
    /// null delegate counts as 0 handlers.
    /// </summary>
    private static int Handlers((Type Owner, EventInfo Event) i_Event) =>
        (i_Event.Owner.GetField(i_Event.Event.Name, k_Declared)?.GetValue(null) as Delegate)?.GetInvocationList().Length ?? 0;

    private static Delegate Stale(Type i_DelegateType)
    {
        // The parameter list is copied from the delegate's Invoke method, so one helper fits
        // events of different signatures; the empty body returns void.
        var parameters = i_DelegateType.GetMethod("Invoke")!.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
        return Expression.Lambda(i_DelegateType, Expression.Empty(), parameters).Compile();
    }

    [Fact]
    public void EveryClassWideEventOfTheGameStartsWithOneHandlerAndGoesBackToItWhenTheHostShutsDown()
    {
        var events = GameEvents().ToList();
        // Without a known event in the list, a broken search would return nothing and both loops
        // would pass unrun.
        Assert.Contains(events, e => e.Owner == typeof(CharacterBase) && e.Event.Name == nameof(CharacterBase.DieListeners));
        using (new GameHost())
        {
            foreach (var e in events)
            {
                Assert.True(Handlers(e) == 1, $"{e.Owner.Name}.{e.Event.Name} does not start with one handler");
                e.Event.GetAddMethod(nonPublic: true)!.Invoke(null, [Stale(e.Event.EventHandlerType!)]);
                Assert.Equal(2, Handlers(e));
            }
        }
        foreach (var e in events)
            Assert.True(Handlers(e) == 1, $"{e.Owner.Name}.{e.Event.Name} keeps a subscriber of a finished run");
    }

    [Fact]
    public void ADieListenerOfOneRunIsNotCalledByTheNext()
    {
        var victims = new List<string>();
        using (var first = new GameHost())
        {
            CharacterBase.DieListeners += (i_Victim, _) => victims.Add(i_Victim.Name);
            TargetBase.DieListeners += (i_Target, _) => victims.Add(i_Target.Name);
            GameManager.PreLevelCompletedListeners += () => victims.Add("won");
        }

        // The second host starts only after the first is disposed, so a name in victims could only
        // come from a handler that outlived its run.
        using var next = new GameHost();
        var enemy = new SceneObject(next.Scene, "enemy").AddComponent<CharacterShooterEnemy>();
        var barrel = new SceneObject(next.Scene, "barrel").AddComponent<Barrel>();
        next.Launch();
        var seen = new List<string>();
        CharacterBase.DieListeners += (i_Victim, _) => seen.Add(i_Victim.Name);
        TargetBase.DieListeners += (i_Target, _) => seen.Add(i_Target.Name);
        enemy.Die(new CharacterBase.DamageData());
        barrel.Die(new TargetBase.DamageData());
        Assert.Equal(["enemy", "barrel"], seen);
        Assert.Empty(victims);
    }
}
