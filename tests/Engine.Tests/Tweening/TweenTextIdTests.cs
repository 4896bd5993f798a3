/*
 * Checks that tweens can be found and killed by a text id, and that text and number ids stay apart
 * even when they read the same. Each test starts tweens through Counted, gives them ids, and
 * checks the count returned by Kill together with the state of the tweens or the shared Log. Log
 * entries carry the host time, 0.1 s a step, so they also show the order and moment of each
 * callback.
 */
using QX.Engine;

namespace QX.Engine.Tests.Tweening;

public sealed class TweenTextIdTests : TweenFixture
{
    private ValueTween<float> Counted(string name, float seconds = 1f) =>
        Tweens.Float(0f, 1f, seconds, _ => { }).OnComplete(Mark(name + " complete")).OnKill(Mark(name + " kill"));

    [Fact]
    public void KillByTextIdMatchesByValueAndLeavesOtherIdsAlone()
    {
        // The three ids are near misses: "12341234" contains "1234", and 1234 is the same digits
        // as a number. A search by substring or by printed form would kill too many.
        var fade = Counted("fade").SetId("1234");
        var twice = Counted("twice").SetId("12341234");
        var number = Counted("number").SetId(1234);
        Host.Step(2);

        // the text is built anew, as a button builds its ids from its object's number
        string id = 1234.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(Tweens.IsTweening(id));
        Assert.Equal(1, Tweens.Kill(id));
        Assert.False(fade.IsActive);
        Assert.False(Tweens.IsTweening("1234"));
        Assert.True(twice.IsActive && number.IsActive);
        Assert.True(Tweens.IsTweening(1234));

        Assert.Equal(1, Tweens.Kill("12341234", complete: true));
        Assert.True(twice.IsCompleted);
        Assert.Equal(1, Tweens.Kill(1234));
        Assert.Equal(0, Tweens.Kill("1234"));
        // A plain kill raises only the kill callback, while one with completion raises complete
        // first. Everything reads 0.2 because no step runs between the kills.
        Assert.Equal(["fade kill@0.2", "twice complete@0.2", "twice kill@0.2", "number kill@0.2"], Log);
    }

    [Fact]
    public void DelayedCallKeyedByTextCompletesWhenKilledWithCompletion()
    {
        int calls = 0;
        Tweens.DelayedCall(5f, () => calls++, realTime: true).SetId("delay");
        Host.Step();
        Assert.Equal(1, Tweens.Kill("delay", complete: true));
        Assert.Equal(1, calls);
        // Sixty steps go past the 5 s delay, so a call still pending would raise the count to 2.
        Host.Step(60);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ATweenHasOneIdTheLastOneGiven()
    {
        var t = Counted("t").SetId(7).SetId("seven");
        Assert.Null(t.Id);
        Assert.Equal("seven", t.TextId);
        Assert.Equal(0, Tweens.Kill(7));

        t.SetId(7);
        Assert.Null(t.TextId);
        Assert.Equal(0, Tweens.Kill("seven"));
        Assert.Equal(1, Tweens.Kill(7));
    }

    [Fact]
    public void KillAllExceptKeepsOnlyListedNumbersSoTextIdsGo()
    {
        var text = Counted("text").SetId("5");
        var kept = Counted("kept").SetId(5);
        // The list holds numbers, so the 5 in it does not protect the text id "5".
        Assert.Equal(1, Tweens.KillAllExcept([5]));
        Assert.False(text.IsActive);
        Assert.True(kept.IsActive);
    }

    [Fact]
    public void NullTextIdIsRefusedByName()
    {
        var t = Counted("t");
        // The cast selects the text overload for a bare null.
        Assert.Equal("id", Assert.Throws<ArgumentNullException>(() => t.SetId((string)null!)).ParamName);
        Assert.Equal("id", Assert.Throws<ArgumentNullException>(() => Tweens.Kill((string)null!)).ParamName);
        Assert.Equal("id", Assert.Throws<ArgumentNullException>(() => Tweens.IsTweening((string)null!)).ParamName);
    }
}
