namespace QX.Engine;

public sealed partial class Scene
{
    // game-time countdowns owned by the scene, so nothing done to the object short of destroying it stops them
    private readonly List<(SceneObject Target, double Due)> _timedDestroys = [];

    // frame times are floats: 200 frames of 0.02 s add up to a hair under 4 s
    private const double TimedDestroyTolerance = 1e-5;

    /// <summary>
    /// Destroys the object and its children at the end of the frame in which <paramref name="seconds"/> of game time
    /// have passed. The countdown is the scene's: switching the object off, stopping its routines or killing every
    /// tween leaves it running; it pauses while the time scale is 0 and ends only with the object's destruction.
    /// Each call counts on its own, so the earliest wins; 0 or less destroys at the end of this frame.
    /// </summary>
    public void Destroy(SceneObject? o, float seconds)
    {
        if (float.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a delay must be a number of seconds");
        if (o is null || o.IsDestroyQueued) return;
        if (seconds <= 0f) { Destroy(o); return; }
        _timedDestroys.Add((o, Time.TimeSinceStart + seconds));
    }

    /// <summary>Objects waiting on a timed destruction (for tests and diagnostics).</summary>
    public int TimedDestroyCount => _timedDestroys.Count;

    private void RunTimedDestroys()
    {
        if (_timedDestroys.Count == 0) return;
        double now = Time.TimeSinceStart + TimedDestroyTolerance;
        int kept = 0;
        for (int i = 0; i < _timedDestroys.Count; i++)
        {
            var entry = _timedDestroys[i];
            if (entry.Target.IsDestroyQueued) continue; // destroyed some other way: the countdown goes with it
            if (now >= entry.Due) { Destroy(entry.Target); continue; }
            _timedDestroys[kept++] = entry;
        }
        _timedDestroys.RemoveRange(kept, _timedDestroys.Count - kept);
    }
}
