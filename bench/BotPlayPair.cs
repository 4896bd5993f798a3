using System.Diagnostics;
using System.Globalization;

namespace QX.Bench;

internal static partial class BotPlayProfile
{
    private const int BlockFrames = 300;

    /// <summary>
    /// The frame and its parts side by side in one process, in alternating blocks, the ratio taken block by block: a
    /// block of bot play; then, from copies of the engine's world as that block left it (made between the timed
    /// parts), the bare side (as many bare Jitter2 steps as the engine took in the block, then as many frames of bare
    /// clip sampling for every animator at work) and the raw side doing the same library work as the frame
    /// (<see cref="RawLevelPhysics.SameWork"/>: the same steps frame by frame with their trigger queries, bones driven
    /// from the poses, moving bodies shown, aim solves and aim rays). The bot's own time is clocked apart: a player's
    /// finger costs the frame nothing.
    /// </summary>
    public static void Pair(int blocks)
    {
        using var fixture = new BotPlayFixture();
        Warm(fixture);
        var scene = fixture.Host.Scene;
        int engineSteps = 0;
        scene.Physics.JitterWorld.PreStep += _ => engineSteps++;
        var engineClock = new StepClock(scene.Physics.JitterWorld);
        var frame = new double[blocks];
        var bot = new double[blocks];
        var step = new double[blocks];
        var bare = new double[blocks];
        var bareStep = new double[blocks];
        var bareClips = new double[blocks];
        var same = new double[blocks];
        var sameStep = new double[blocks];
        var sameExtra = new double[blocks];
        var ratio = new double[blocks];
        var ratioSame = new double[blocks];
        var ratioSameNoBot = new double[blocks];
        long bytes = 0, enters = 0, rayHits = 0;
        int steadyBlocks = 0, bodies = 0, awake = 0, engineAwake = 0, rigs = 0, constraints = 0;
        double triggers = 0, bullets = 0, followers = 0, shown = 0, aims = 0, crosshair = 0;
        var steady = new List<int>();
        for (int k = 0; k < blocks; k++)
        {
            int steps0 = engineSteps, steadyFrames = 0;
            long inSteps = engineClock.Ticks;
            long botTicks = fixture.Bot.BusyTicks;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < BlockFrames; i++)
            {
                fixture.Frame();
                if (fixture.Steady) steadyFrames++;
            }
            long t1 = Stopwatch.GetTimestamp();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            engineAwake += scene.Physics.JitterWorld.RigidBodies.ActiveCount;
            int steps = engineSteps - steps0;
            inSteps = engineClock.Ticks - inSteps;
            botTicks = fixture.Bot.BusyTicks - botTicks;
            float dt = scene.Time.FixedDeltaTime, frameTime = fixture.Host.FrameTime;
            double toMicros = 1e6 / Stopwatch.Frequency / BlockFrames;

            // bare: the steps, then the clips
            using (var physics = new RawLevelPhysics(scene))
            {
                var rigsNow = new RawLevelRigs(scene);
                bodies += physics.BodyCount;
                awake += physics.AwakeCount;
                constraints += physics.ConstraintCount;
                rigs += rigsNow.RigCount;
                long t2 = Stopwatch.GetTimestamp();
                for (int i = 0; i < steps; i++) physics.Step(dt);
                long t3 = Stopwatch.GetTimestamp();
                for (int i = 0; i < BlockFrames; i++) rigsNow.Frame(frameTime);
                long t4 = Stopwatch.GetTimestamp();
                bareStep[k] = (t3 - t2) * toMicros;
                bareClips[k] = (t4 - t3) * toMicros;
                bare[k] = (t4 - t2) * toMicros;
            }

            // the same work, frame by frame
            using (var physics = new RawLevelPhysics(scene, sameWork: true))
            {
                var rigsNow = new RawLevelRigs(scene, sameWork: true);
                physics.FollowRigs(rigsNow);
                physics.ShowBodiesIn(rigsNow.Scene);
                triggers += physics.TriggerCount;
                bullets += physics.BulletCount;
                followers += physics.FollowerCount;
                shown += physics.ShownCount;
                aims += rigsNow.AimCount;
                crosshair += physics.CrosshairShown ? 1 : 0;
                var rawClock = new StepClock(physics.JitterWorld);
                long t5 = Stopwatch.GetTimestamp();
                SameWorkFrames(physics, rigsNow, steps, dt, frameTime);
                long t6 = Stopwatch.GetTimestamp();
                same[k] = (t6 - t5) * toMicros;
                sameStep[k] = rawClock.Ticks * toMicros;
                sameExtra[k] = (physics.SameWorkTicks + rigsNow.SameWorkTicks) * toMicros;
                enters += physics.TriggerEnters;
                rayHits += physics.RayHits;
            }

            frame[k] = (t1 - t0) * toMicros;
            step[k] = inSteps * toMicros;
            bot[k] = botTicks * toMicros;
            ratio[k] = frame[k] / bare[k];
            ratioSame[k] = frame[k] / same[k];
            ratioSameNoBot[k] = (frame[k] - bot[k]) / same[k];
            if (steadyFrames == BlockFrames)
            {
                steadyBlocks++;
                steady.Add(k);
            }
        }
        int n = blocks * BlockFrames;
        Console.WriteLine($"level {BotPlayFixture.Level}, bot playing, {blocks} blocks of {BlockFrames} frames ({steadyBlocks} blocks all steady play): " +
                          $"frame {Median(frame):F1} µs, {(double)bytes / n:F1} B per frame; the bot's own work {Median(bot):F1} µs of it " +
                          $"({Median([.. bot.Zip(frame, (b, f) => 100 * b / f)]):F1} %; a player's finger costs the frame nothing)");
        Console.WriteLine($"  bare Jitter2 steps + clip sampling (as before): {Median(bare):F1} µs (steps {Median(bareStep):F1}, clips {Median(bareClips):F1}); " +
                          $"ratio {Ratios(ratio, steady)}");
        Console.WriteLine($"  raw doing the same work (+ queries of {triggers / blocks:F1} triggers, {followers / blocks:F1} bone bodies driven from the pose, {shown / blocks:F1} bodies shown, " +
                          $"{aims / blocks:F1} aim solves and rays, {crosshair / blocks:F1} crosshair ray: {Median(sameExtra):F1} µs): {Median(same):F1} µs; ratio {Ratios(ratioSame, steady)}; " +
                          $"the frame less the bot's work: ratio {Ratios(ratioSameNoBot, steady)}");
        Console.WriteLine($"  inside Jitter2's steps {Median(step):F1} µs engine, {Median(bareStep):F1} bare, {Median(sameStep):F1} same work; " +
                          $"engine frame outside them {Median([.. frame.Zip(step, (f, s) => f - s)]):F1} µs; " +
                          $"raw trigger enters {(double)enters / n:F2}, aim rays hitting {(double)rayHits / n:F2} per frame");
        Console.WriteLine($"  copies held {bodies / blocks} bodies ({awake / blocks} awake at the copy, {engineAwake / blocks} in the engine, {bullets / blocks:F1} bullets), " +
                          $"{constraints / blocks} joint constraints, {rigs / blocks} animated rigs on average");
    }

    /// <summary>
    /// The raw side doing the same work alone, from one copy taken in steady play, for a sampling profiler to set beside
    /// <see cref="Run"/>: as many frames as asked, the engine's step count per frame kept.
    /// </summary>
    public static void RunRaw(int frames)
    {
        using var fixture = new BotPlayFixture();
        Warm(fixture);
        var scene = fixture.Host.Scene;
        int engineSteps = 0;
        scene.Physics.JitterWorld.PreStep += _ => engineSteps++;
        for (int i = 0; i < BlockFrames; i++) fixture.Frame();
        int steps = engineSteps;
        float dt = scene.Time.FixedDeltaTime, frameTime = fixture.Host.FrameTime;
        using var physics = new RawLevelPhysics(scene, sameWork: true);
        var rigs = new RawLevelRigs(scene, sameWork: true);
        physics.FollowRigs(rigs);
        physics.ShowBodiesIn(rigs.Scene);
        var clock = new StepClock(physics.JitterWorld);
        SameWorkFrames(physics, rigs, steps, dt, frameTime);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long inSteps = clock.Ticks, extra = physics.SameWorkTicks + rigs.SameWorkTicks, aimSolves = rigs.SameWorkTicks;
        long[] parts = [.. physics.SameWorkPartTicks];
        var watch = Stopwatch.StartNew();
        for (int done = 0; done < frames; done += BlockFrames) SameWorkFrames(physics, rigs, steps, dt, frameTime);
        watch.Stop();
        int played = (frames + BlockFrames - 1) / BlockFrames * BlockFrames;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        double perFrame = 1e6 / Stopwatch.Frequency / played;
        Console.WriteLine($"raw same work, {played} frames ({steps} steps per {BlockFrames} frames, {physics.TriggerCount} triggers, {physics.FollowerCount} bone bodies driven, " +
                          $"{physics.ShownCount} bodies shown, {rigs.AimCount} aim solves, {rigs.RigCount} rigs): {watch.Elapsed.TotalMilliseconds * 1000.0 / played:F1} µs per frame, " +
                          $"inside Jitter2's steps {(clock.Ticks - inSteps) * perFrame:F1} µs, the added work {(physics.SameWorkTicks + rigs.SameWorkTicks - extra) * perFrame:F1} µs; " +
                          $"{(double)bytes / played:F1} B per frame; {physics.AwakeCount} awake");
        string[] names = ["bones driven", "start poses noted", "bodies shown", "trigger queries", "aim rays"];
        Console.WriteLine("  the added work by part, µs per frame: " + string.Join(", ", names.Select((name, i) => string.Create(CultureInfo.InvariantCulture, $"{name} {(physics.SameWorkPartTicks[i] - parts[i]) * perFrame:F1}"))) +
                          string.Create(CultureInfo.InvariantCulture, $", aim solves {(rigs.SameWorkTicks - aimSolves) * perFrame:F1}"));
    }

    /// <summary>A block of raw frames doing the same work: each frame its share of the block's steps, the clips and aim solves, the aim rays.</summary>
    private static void SameWorkFrames(RawLevelPhysics physics, RawLevelRigs rigs, int steps, float dt, float frameTime)
    {
        int taken = 0;
        for (int f = 0; f < BlockFrames; f++)
        {
            int due = (int)((long)(f + 1) * steps / BlockFrames);
            for (; taken < due; taken++) physics.Step(dt);
            rigs.Frame(frameTime);
            physics.CastAimRays(rigs.Muzzles);
        }
    }

    private static string Ratios(double[] ratios, List<int> steady) =>
        string.Create(CultureInfo.InvariantCulture, $"{Median(ratios):F2} (blocks {ratios.Min():F2}–{ratios.Max():F2}; steady blocks ") +
        (steady.Count > 0 ? Median([.. steady.Select(k => ratios[k])]).ToString("F2", CultureInfo.InvariantCulture) : "none") + ")";
}
