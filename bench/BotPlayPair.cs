using System.Diagnostics;
using System.Globalization;
using QX.Engine;

namespace QX.Bench;

internal static partial class BotPlayProfile
{
    private const int BlockFrames = 300;
    /// <summary>Frames the raw sides run from one copy: bodies made during play (debris, gems, a new level's characters) join them this late at most.</summary>
    private const int DefaultSegment = 30;

    /// <summary>
    /// The frame and its parts side by side in one process, in alternating blocks, the ratio taken block by block. A
    /// block of bot play is cut into segments of <paramref name="segment"/> frames; as each segment starts (untimed,
    /// between two frames) the engine's world and animators are copied as they stand, so the raw sides step the bodies
    /// the engine steps from the same states (a ragdoll falling, debris and gems made during play, join them within a
    /// segment) and sample the clips the animators play then. The engine's phases are clocked by <see cref="PhaseProbe"/>.
    /// Once the block is over, each segment's copy is played for the engine's steps and frames in it: first the bare
    /// side (bare Jitter2 steps, then bare clip sampling for every animator at work), then the raw side doing the same
    /// library work as the frame (<see cref="RawLevelPhysics.SameWork"/>: the same steps frame by frame with their
    /// trigger queries, bones driven from the poses, moving bodies shown, aim solves and aim rays), its parts clocked as
    /// the engine's. The bot's own time is clocked apart: a player's finger costs the frame nothing.
    /// </summary>
    public static void Pair(int blocks, int segment = DefaultSegment)
    {
        if (segment is < 1 or > BlockFrames) throw new ArgumentOutOfRangeException(nameof(segment), segment, $"a segment is 1 to {BlockFrames} frames");
        double toMicros = 1e6 / Stopwatch.Frequency / BlockFrames;
        using var fixture = new BotPlayFixture();
        Warm(fixture);
        var scene = fixture.Host.Scene;
        int engineSteps = 0;
        scene.Physics.JitterWorld.PreStep += _ => engineSteps++;
        var engineClock = new StepClock(scene.Physics.JitterWorld);
        var engineCounts = new StepCounts(scene.Physics.JitterWorld);
        var probe = PhaseProbe.Install(scene);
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
        var ePhysics = new double[blocks];
        var eAnimate = new double[blocks];
        var eLate = new double[blocks];
        var eParts = new double[blocks];
        var eRest = new double[blocks];
        var rPhysics = new double[blocks];
        var rClips = new double[blocks];
        var rAim = new double[blocks];
        var rParts = new double[blocks];
        var ratioPhysics = new double[blocks];
        var ratioAnimate = new double[blocks];
        var ratioLate = new double[blocks];
        var ratioParts = new double[blocks];
        long bytes = 0, enters = 0, rayHits = 0;
        int steadyBlocks = 0, bodies = 0, awake = 0, rigs = 0, constraints = 0;
        double triggers = 0, bullets = 0, followers = 0, shown = 0, aims = 0, crosshair = 0;
        var sideCounts = new StepCounts.Totals[3];
        var steadyCounts = new StepCounts.Totals[3];
        var steady = new List<int>();
        var gcPause = new double[blocks];
        int collections = 0;
        for (int k = 0; k < blocks; k++)
        {
            int steadyFrames = 0;
            var blockCounts = new StepCounts.Totals[3];
            float dt = scene.Time.FixedDeltaTime, frameTime = fixture.Host.FrameTime;
            var segments = new List<Segment>();
            for (int done = 0; done < BlockFrames; done += segment)
            {
                // the copies, as the segment starts (untimed, between two frames); played once the block is over
                var copy = new Segment(scene, Math.Min(segment, BlockFrames - done));
                segments.Add(copy);
                if (done == 0)
                {
                    bodies += copy.Bare.BodyCount;
                    awake += copy.Bare.AwakeAtCopy;
                    constraints += copy.Bare.ConstraintCount;
                    rigs += copy.BareRigs.RigCount;
                    triggers += copy.Same.TriggerCount;
                    bullets += copy.Same.BulletCount;
                    followers += copy.Same.FollowerCount;
                    shown += copy.Same.ShownCount;
                    aims += copy.SameRigs.AimCount;
                    crosshair += copy.Same.CrosshairShown ? 1 : 0;
                }
                var counts0 = engineCounts.Read();
                int steps0 = engineSteps;
                long inSteps = engineClock.Ticks;
                long botTicks = fixture.Bot.BusyTicks;
                long physics0 = probe.PhysicsTicks, animate0 = probe.AnimateTicks, late0 = probe.LateTicks;
                long before = GC.GetAllocatedBytesForCurrentThread();
                var pause0 = GC.GetTotalPauseDuration();
                int gc0 = GC.CollectionCount(0);
                long t0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < copy.Frames; i++)
                {
                    fixture.Frame();
                    if (fixture.Steady) steadyFrames++;
                }
                long t1 = Stopwatch.GetTimestamp();
                gcPause[k] += (GC.GetTotalPauseDuration() - pause0).TotalMicroseconds / BlockFrames;
                collections += GC.CollectionCount(0) - gc0;
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                copy.Steps = engineSteps - steps0;
                blockCounts[0] = Sum(blockCounts[0], engineCounts.Read(), counts0);
                frame[k] += (t1 - t0) * toMicros;
                step[k] += (engineClock.Ticks - inSteps) * toMicros;
                bot[k] += (fixture.Bot.BusyTicks - botTicks) * toMicros;
                ePhysics[k] += (probe.PhysicsTicks - physics0) * toMicros;
                eAnimate[k] += (probe.AnimateTicks - animate0) * toMicros;
                eLate[k] += (probe.LateTicks - late0) * toMicros;
            }

            // bare, each segment from its copy: the steps, then the clips
            foreach (var copy in segments)
                using (copy.Bare)
                {
                    long t2 = Stopwatch.GetTimestamp();
                    for (int i = 0; i < copy.Steps; i++) copy.Bare.Step(dt);
                    long t3 = Stopwatch.GetTimestamp();
                    for (int i = 0; i < copy.Frames; i++) copy.BareRigs.Frame(frameTime);
                    long t4 = Stopwatch.GetTimestamp();
                    bareStep[k] += (t3 - t2) * toMicros;
                    bareClips[k] += (t4 - t3) * toMicros;
                    bare[k] += (t4 - t2) * toMicros;
                    blockCounts[1] = Sum(blockCounts[1], copy.BareCounts.Read(), default);
                }

            // the same work, each segment from its copy, frame by frame
            foreach (var copy in segments)
                using (copy.Same)
                {
                    long t5 = Stopwatch.GetTimestamp();
                    var parts = SameWorkFrames(copy.Same, copy.SameRigs, copy.Frames, copy.Steps, dt, frameTime);
                    long t6 = Stopwatch.GetTimestamp();
                    same[k] += (t6 - t5) * toMicros;
                    sameStep[k] += copy.SameClock.Ticks * toMicros;
                    sameExtra[k] += (copy.Same.SameWorkTicks + copy.SameRigs.SameWorkTicks) * toMicros;
                    rPhysics[k] += parts.Physics * toMicros;
                    rClips[k] += parts.Clips * toMicros;
                    rAim[k] += parts.Aim * toMicros;
                    enters += copy.Same.TriggerEnters;
                    rayHits += copy.Same.RayHits;
                    blockCounts[2] = Sum(blockCounts[2], copy.SameCounts.Read(), default);
                }
            rParts[k] = rPhysics[k] + rClips[k] + rAim[k];
            eParts[k] = ePhysics[k] + eAnimate[k] + eLate[k];
            eRest[k] = frame[k] - eParts[k];
            ratio[k] = frame[k] / bare[k];
            ratioSame[k] = frame[k] / same[k];
            ratioSameNoBot[k] = (frame[k] - bot[k]) / same[k];
            ratioPhysics[k] = ePhysics[k] / rPhysics[k];
            ratioAnimate[k] = eAnimate[k] / rClips[k];
            ratioLate[k] = eLate[k] / rAim[k];
            ratioParts[k] = eParts[k] / rParts[k];
            for (int side = 0; side < 3; side++) sideCounts[side] = Sum(sideCounts[side], blockCounts[side], default);
            if (steadyFrames == BlockFrames)
            {
                for (int side = 0; side < 3; side++) steadyCounts[side] = Sum(steadyCounts[side], blockCounts[side], default);
                steadyBlocks++;
                steady.Add(k);
            }
        }
        int n = blocks * BlockFrames;
        double stepsPerFrame = (double)sideCounts[0].Steps / n;
        Console.WriteLine($"level {BotPlayFixture.Level}, bot playing, {blocks} blocks of {BlockFrames} frames ({steadyBlocks} blocks all steady play): " +
                          $"frame {Median(frame):F1} µs, {(double)bytes / n:F1} B per frame; the bot's own work {Median(bot):F1} µs of it " +
                          $"({Median([.. bot.Zip(frame, (b, f) => 100 * b / f)]):F1} %; a player's finger costs the frame nothing)");
        Console.WriteLine($"  bare Jitter2 steps + clip sampling (as before): {Median(bare):F1} µs (steps {Median(bareStep):F1}, clips {Median(bareClips):F1}); " +
                          $"ratio {Ratios(ratio, steady)}");
        Console.WriteLine($"  raw doing the same work (+ queries of {triggers / blocks:F1} triggers, {followers / blocks:F1} bone bodies driven from the pose, {shown / blocks:F1} bodies shown, " +
                          $"{aims / blocks:F1} aim solves and rays, {crosshair / blocks:F1} crosshair ray: {Median(sameExtra):F1} µs): {Median(same):F1} µs; whole frame ratio {Ratios(ratioSame, steady)}; " +
                          $"the frame less the bot's work: ratio {Ratios(ratioSameNoBot, steady)}");
        Console.WriteLine("  the parts side by side, µs per frame (engine phases clocked through the systems hook; the probes cost " +
                          string.Create(CultureInfo.InvariantCulture, $"{PhaseProbe.CostPerFrame(stepsPerFrame):F2} µs a frame):"));
        Console.WriteLine($"    physics: engine's fixed steps {Median(ePhysics):F1} (inside Jitter2's steps {Median(step):F1}) | raw steps + trigger queries, bones driven, bodies shown {Median(rPhysics):F1} (inside Jitter2's steps {Median(sameStep):F1}): ratio {Ratios(ratioPhysics, steady)}");
        Console.WriteLine($"    animation: engine's animators evaluated {Median(eAnimate):F1} | raw clips sampled, blended, bones written {Median(rClips):F1}: ratio {Ratios(ratioAnimate, steady)}");
        Console.WriteLine($"    late hooks (aim solves and aim rays, with the game's cameras, crosshair, health bars): engine {Median(eLate):F1} | raw aim solves + aim rays {Median(rAim):F1}: ratio {Ratios(ratioLate, steady)}");
        Console.WriteLine($"    the parts: engine {Median(eParts):F1} | raw {Median(rParts):F1}: parts ratio {Ratios(ratioParts, steady)}");
        Console.WriteLine($"    the rest of the frame (game's fixed updates, updates, routines, tweens, interface layout, the bot): {Median(eRest):F1} µs, of it the bot {Median(bot):F1}");
        foreach (var (name, counts) in new[] { ("all blocks", sideCounts), ("steady blocks", steadyCounts) })
            Console.WriteLine($"  per Jitter2 step, engine | bare | same work, {name}: awake bodies {Per(counts, c => c.Awake)} (of them kinematic {Per(counts, c => c.Kinematic)}; and {Per(counts[..1], c => c.Parked)} parked shapeless bodies in the engine); " +
                              $"contacts {Per(counts, c => c.Contacts)}; awake joint constraints {Per(counts, c => c.Constraints)}");
        Console.WriteLine($"  the runtime's collections in the engine's frames: {collections} in all, their pauses {Median(gcPause):F1} µs a frame (median of blocks; in the frame's time)");
        Console.WriteLine($"  raw trigger enters {(double)enters / n:F2}, aim rays hitting {(double)rayHits / n:F2} per frame; the raw sides copied afresh every {segment} frames");
        Console.WriteLine($"  copies held {bodies / blocks} bodies ({awake / blocks} awake at the copy, {bullets / blocks:F1} bullets), " +
                          $"{constraints / blocks} joint constraints, {rigs / blocks} animated rigs on average; {stepsPerFrame:F2} steps per frame");
    }

    /// <summary>The two raw sides copied as a segment of a block starts, and what the engine did in the segment.</summary>
    private sealed class Segment
    {
        public Segment(Scene scene, int frames)
        {
            Frames = frames;
            Bare = new RawLevelPhysics(scene);
            BareRigs = new RawLevelRigs(scene);
            Same = new RawLevelPhysics(scene, sameWork: true);
            SameRigs = new RawLevelRigs(scene, sameWork: true);
            Same.FollowRigs(SameRigs);
            Same.ShowBodiesIn(SameRigs.Scene);
            BareCounts = new StepCounts(Bare.JitterWorld);
            SameCounts = new StepCounts(Same.JitterWorld);
            SameClock = new StepClock(Same.JitterWorld);
        }

        public int Frames { get; }
        /// <summary>The engine's steps in the segment.</summary>
        public int Steps { get; set; }
        public RawLevelPhysics Bare { get; }
        public RawLevelRigs BareRigs { get; }
        public RawLevelPhysics Same { get; }
        public RawLevelRigs SameRigs { get; }
        public StepCounts BareCounts { get; }
        public StepCounts SameCounts { get; }
        public StepClock SameClock { get; }
    }

    private static StepCounts.Totals Sum(StepCounts.Totals sum, StepCounts.Totals now, StepCounts.Totals then) =>
        new(sum.Steps + now.Steps - then.Steps, sum.Awake + now.Awake - then.Awake, sum.Parked + now.Parked - then.Parked,
            sum.Contacts + now.Contacts - then.Contacts, sum.Constraints + now.Constraints - then.Constraints, sum.Kinematic + now.Kinematic - then.Kinematic);

    private static string Per(StepCounts.Totals[] sides, Func<StepCounts.Totals, long> what) =>
        string.Join(" | ", sides.Select(s => ((double)what(s) / Math.Max(1, s.Steps)).ToString("F1", CultureInfo.InvariantCulture)));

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
        SameWorkFrames(physics, rigs, BlockFrames, steps, dt, frameTime);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long inSteps = clock.Ticks, extra = physics.SameWorkTicks + rigs.SameWorkTicks, aimSolves = rigs.SameWorkTicks;
        long[] parts = [.. physics.SameWorkPartTicks];
        var watch = Stopwatch.StartNew();
        for (int done = 0; done < frames; done += BlockFrames) SameWorkFrames(physics, rigs, BlockFrames, steps, dt, frameTime);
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

    /// <summary>
    /// A block of raw frames doing the same work: each frame its share of the block's steps, the clips and aim solves,
    /// the aim rays; the time of each part, as the engine's phases split it.
    /// </summary>
    private static (long Physics, long Clips, long Aim) SameWorkFrames(RawLevelPhysics physics, RawLevelRigs rigs, int frames, int steps, float dt, float frameTime)
    {
        int taken = 0;
        long inPhysics = 0, inFrame = 0, inRays = 0, aim0 = rigs.SameWorkTicks;
        for (int f = 0; f < frames; f++)
        {
            int due = (int)((long)(f + 1) * steps / frames);
            long t0 = Stopwatch.GetTimestamp();
            for (; taken < due; taken++) physics.Step(dt);
            long t1 = Stopwatch.GetTimestamp();
            rigs.Frame(frameTime);
            long t2 = Stopwatch.GetTimestamp();
            physics.CastAimRays(rigs.Muzzles);
            long t3 = Stopwatch.GetTimestamp();
            inPhysics += t1 - t0;
            inFrame += t2 - t1;
            inRays += t3 - t2;
        }
        long aim = rigs.SameWorkTicks - aim0;
        return (inPhysics, inFrame - aim, aim + inRays);
    }

    private static string Ratios(double[] ratios, List<int> steady) =>
        string.Create(CultureInfo.InvariantCulture, $"{Median(ratios):F2} (blocks {ratios.Min():F2}–{ratios.Max():F2}; steady blocks ") +
        (steady.Count > 0 ? Median([.. steady.Select(k => ratios[k])]).ToString("F2", CultureInfo.InvariantCulture) : "none") + ")";
}
