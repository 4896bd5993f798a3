/*
 * Checks that static events registered with StaticState lose their handlers when a host shuts
 * down, so one run's subscribers do not leak into the next. Target registers itself from its
 * static constructor; disposing a GameHost or calling ResetAll then puts its events back to an
 * empty handler. The other nested classes have event shapes that registration must refuse.
 */
using QX.Engine;

namespace QX.Engine.Tests.Core;

public sealed class ClassEventTests
{
    /// <summary>A class with class-wide events in the game's own form.</summary>
    private sealed class Target
    {
        public delegate void DieListener(string i_Victim, int i_Damage);
        public delegate void UpdateEvent();

        /// <summary>
        /// The empty delegate keeps the event from being null, so raising it needs no test.
        /// Registration demands this starting value, because a reset returns to it.
        /// </summary>
        public static event DieListener DieListeners = delegate { };
        public static event UpdateEvent UpdateListeners = delegate { };
        /// <summary>
        /// Private, to show that the reset also covers events that are not public.
        /// </summary>
        private static event UpdateEvent HiddenListeners = delegate { };

        /// <summary>
        /// Static field initialisers run before this body, so the empty handlers are in place when
        /// the events are registered.
        /// </summary>
        static Target() => StaticState.RegisterClassEvents(typeof(Target));

        // raising needs no null test
        public static void Die(string i_Victim, int i_Damage) => DieListeners(i_Victim, i_Damage);
        public static void Update() => UpdateListeners();
        public static void Hidden() => HiddenListeners();
        public static void SubscribeHidden(UpdateEvent i_Handler) => HiddenListeners += i_Handler;
    }

    private sealed class NoHandlerAtStart
    {
        /// <summary>
        /// Starts as null, with no handler to go back to, so registration refuses it.
        /// </summary>
        public static event Action? Listeners;
        public static void Raise() => Listeners?.Invoke();
    }

    private sealed class CustomAccessors
    {
        /// <summary>
        /// Custom accessors get no compiler-made field, and this one does not bear the event's
        /// name, so registration cannot tie it to the event.
        /// </summary>
        private static Action? s_Handlers = delegate { };
        public static event Action Listeners { add => s_Handlers += value; remove => s_Handlers -= value; }
    }

    private sealed class NoEvents;

    [Fact]
    public void HandlersRunInSubscriptionOrderAndAreGoneOnceTheHostShutsDown()
    {
        var log = new List<string>();
        var host = new GameHost();
        // Kept in a variable because -= needs an equal delegate; a second lambda with the same
        // text would not remove it.
        Target.DieListener first = (v, d) => log.Add($"first {v} {d}");
        Target.DieListeners += first;
        Target.DieListeners += (v, d) => log.Add($"second {v} {d}");
        Target.UpdateListeners += () => log.Add("update");
        Target.SubscribeHidden(() => log.Add("hidden"));
        Target.Die("e1", 1);
        Target.DieListeners -= first;
        Target.Die("e2", 999);
        Target.Update();
        Target.Hidden();
        Assert.Equal(["first e1 1", "second e1 1", "second e2 999", "update", "hidden"], log);

        // Shutdown performs the reset. The raises that follow must reach no handler and must not
        // fail on a null event either.
        host.Dispose();
        log.Clear();
        Target.Die("e3", 1);
        Target.Update();
        Target.Hidden();
        Assert.Empty(log);

        // the next run subscribes afresh and the events work as before
        using var next = new GameHost();
        Target.DieListeners += (v, _) => log.Add(v);
        Target.Die("e4", 1);
        Assert.Equal(["e4"], log);
    }

    [Fact]
    public void RegisteringAnOwnerTwiceResetsItOnce()
    {
        // typeof does not run Target's static constructor, but the += below does if nothing has
        // yet. Either way the owner is registered both here and there, and the second time must be
        // harmless.
        StaticState.RegisterClassEvents(typeof(Target));
        int calls = 0;
        Target.UpdateListeners += () => calls++;
        StaticState.ResetAll();
        Target.Update();
        Assert.Equal(0, calls);
    }

    [Theory]
    [InlineData(typeof(NoHandlerAtStart), "NoHandlerAtStart.Listeners must start with exactly one empty handler")]
    [InlineData(typeof(CustomAccessors), "CustomAccessors.Listeners has no field of its own")]
    [InlineData(typeof(NoEvents), "NoEvents declares no class-wide event")]
    public void AnOwnerWhoseEventsCannotGoBackToAnEmptyHandlerIsRefusedByName(Type owner, string message)
    {
        // The exception has to name the class, and the event where there is one, so that the
        // faulty declaration can be found from the message.
        var ex = Assert.Throws<InvalidOperationException>(() => StaticState.RegisterClassEvents(owner));
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }
}
