/*
 * Checks that an event's listener list may change while the event is being invoked: listeners can
 * remove themselves or others, add new ones, or throw. Each test logs the calls, then looks at the
 * listener count or invokes again to see that the list is still consistent.
 */
using QX.Engine;

namespace QX.Engine.Tests.UI;

public sealed class UIEventTests
{
    [Fact]
    public void AListenerRemovingItselfOrAnotherDuringInvokeSkipsNoOne()
    {
        var e = new UIEvent();
        var log = new List<string>();
        // Declared before it is assigned so that the lambda can refer to itself when it
        // unsubscribes.
        Action once = null!, later = () => log.Add("later");
        once = () => { log.Add("once"); e.RemoveListener(once); };
        e.AddListener(once);
        e.AddListener(() => { log.Add("remover"); e.RemoveListener(later); });
        e.AddListener(() => log.Add("last"));
        // Registered after the listener that removes it, so it must be gone before its turn comes.
        e.AddListener(later);
        e.Invoke();
        Assert.Equal(["once", "remover", "last"], log);
        Assert.Equal(2, e.ListenerCount);

        log.Clear();
        e.Invoke();
        Assert.Equal(["remover", "last"], log);
    }

    [Fact]
    public void ListenersAddedDuringInvokeRunAndAThrowingListenerLeavesTheListUsable()
    {
        var e = new UIEvent<int>();
        var log = new List<int>();
        // The count check adds the second listener just once; it runs within the same Invoke and
        // logs 1 × 10.
        e.AddListener(v => { log.Add(v); if (log.Count == 1) e.AddListener(w => log.Add(w * 10)); });
        e.Invoke(1);
        Assert.Equal([1, 10], log);

        var f = new UIEvent();
        Action bad = null!;
        bad = () => { f.RemoveListener(bad); throw new InvalidOperationException("boom"); };
        f.AddListener(bad);
        f.AddListener(() => log.Add(99));
        // The listener unsubscribes before throwing and the exception reaches the caller, yet the
        // removal must still hold, leaving one listener.
        Assert.Throws<InvalidOperationException>(f.Invoke);
        Assert.Equal(1, f.ListenerCount);
        f.Invoke();
        Assert.Equal(99, log[^1]);
    }
}
