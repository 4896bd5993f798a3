using System.Diagnostics;
using Jitter2;

namespace QX.Bench;

/// <summary>Time spent inside a Jitter2 world's steps, from its own step events, to split a frame's cost.</summary>
internal sealed class StepClock
{
    private long _start;

    public StepClock(World world)
    {
        world.PreStep += _ => _start = Stopwatch.GetTimestamp();
        world.PostStep += _ => Ticks += Stopwatch.GetTimestamp() - _start;
    }

    public long Ticks { get; private set; }
}
