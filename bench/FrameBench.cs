/*
 * Measures the steady per-frame cost of components and tweens, in time and allocated bytes. Setup
 * builds one scene, gives each object a Bobber and one tween or sequence, launches it and warms it
 * up. Both benchmarks then advance that same scene, so its state carries over between calls; the
 * endless loops keep the tween load from running out.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using QX.Engine;

namespace QX.Bench;

/// <summary>
/// One headless frame of a scene with 1,000 components doing a little per-frame work and 1,000 looping tweens
/// (moves, scales, rotations, floats and two-step sequences), after a warm-up. The goal is 0 B allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class FrameBench
{
    private const float FrameTime = 1f / 60f;
    private const int Components = 1000;
    private const int TweenCount = 1000;

    private Scene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene("bench");
        var objects = new Transform[Components];
        for (int i = 0; i < Components; i++)
        {
            var o = _scene.CreateObject($"o{i}");
            o.AddComponent<Bobber>();
            objects[i] = o.Transform;
        }

        for (int i = 0; i < TweenCount; i++)
        {
            var t = objects[i % Components];
            // Seven lengths from 0.5 s to 2 s keep the loops from all ending on the same frame; i
            // = 8 gives 0.75 s and, by 8 % 5 = 3, a float tween.
            float seconds = 0.5f + (i % 7) * 0.25f;
            switch (i % 5)
            {
                case 0:
                    t.TweenLocalMove(new Vector3(i % 10, 1, 0), seconds).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
                    break;
                case 1:
                    t.TweenScale(1.5f, seconds).SetLoops(-1).SetEase(Ease.OutBack);
                    break;
                case 2:
                    t.TweenLocalRotate(new Vector3(0, 170, 0), seconds).SetLoops(-1, LoopType.Yoyo).SetRealTime();
                    break;
                case 3:
                {
                    var bobber = t.SceneObject.GetComponent<Bobber>()!;
                    // The delegate for SetWeight is created here, once per tween, so the measured
                    // frames do not pay for it.
                    _scene.Tweens.Float(0f, 1f, seconds, bobber.SetWeight).SetTarget(bobber).SetLoops(-1, LoopType.Yoyo).SetId(i);
                    break;
                }
                default:
                    _scene.Tweens.Sequence()
                        .Append(t.TweenLocalMoveY(2f, seconds * 0.5f))
                        .AppendCallback(Bobber.Nothing)
                        .Append(t.TweenLocalMoveY(0f, seconds * 0.5f).SetEase(Ease.OutBounce))
                        .SetLoops(-1);
                    break;
            }
        }

        _scene.Launch();
        // 240 steps are about 4 s, twice the longest 2 s pass, so the first loop turns fall
        // outside the measurement.
        for (int i = 0; i < 240; i++) _scene.Step(FrameTime);
    }

    [Benchmark(Description = "frame: 1,000 components + 1,000 tweens")]
    public void Frame() => _scene.Step(FrameTime);

    /// <summary>
    /// Bypasses the scene step, so Bobber updates are left out.
    /// </summary>
    [Benchmark(Description = "tweens phase only: 1,000 tweens")]
    public void TweensPhase() => _scene.Tweens.Update(FrameTime, FrameTime);

    /// <summary>A component with a little per-frame work.</summary>
    public sealed class Bobber : Component
    {
        private float _phase;
        private float _weight;

        public static readonly Action Nothing = static () => { };

        public float Weight => _weight;

        public void SetWeight(float value) => _weight = value;

        protected internal override void Update()
        {
            _phase += Time.DeltaTime;
            // Subtracting 1 rather than resetting to 0 keeps the remainder: 1.01 becomes 0.01.
            if (_phase > 1f) _phase -= 1f;
        }
    }
}
