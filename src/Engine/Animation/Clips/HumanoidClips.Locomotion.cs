/*
 * Computes standing and running poses, plain and with an axe, from a clip time in seconds, writing
 * joint angles in degrees into the given pose and keeping no state. RunLegs poses the lower body
 * for both runs and hands back its swing, which they use to time torso, head and arms. Leg angles
 * are passed again to Ground, which sets the hips' height from them, so both must agree.
 */
using static QX.Engine.PoseKit;

namespace QX.Engine;

public static partial class HumanoidClips
{
    /// <summary>
    /// Seconds for a full stride of both legs, shared so the two runs keep the same cadence.
    /// </summary>
    private const float RunLength = 0.66f;

    private static void Idle(float t, HumanPose p)
    {
        const float L = 2.4f;
        float breath = Wave(t, L);
        Torso(p, 2f + breath * 1.2f, Wave(t, L, 1, 0.25f) * 2f);
        Head(p, -2f - breath, Wave(t, L, 1, 0.1f) * 4f);
        Shoulder(p, true, breath * 1.5f);
        Shoulder(p, false, breath * 1.5f);
        Arm(p, true, 4f + breath, 9f + breath * 1.5f, 14f);
        Arm(p, false, 4f + breath, 9f + breath * 1.5f, 14f);
        Leg(p, true, 1f, 2f, 0f, 3f, -4f);
        Leg(p, false, 1f, 2f, 0f, 3f, -4f);
        Hips(p, 0f, Wave(t, L, 1, 0.25f) * 2f);
        Ground(p, 1f, 2f, 1f, 2f, 0f, Wave(t, L, 1, 0.25f) * 0.01f);
    }

    private static void RunLegs(float t, HumanPose p, float length, out float swing)
    {
        float phase = 2f * MathF.PI * t / length;
        swing = MathF.Sin(phase);
        for (int s = 0; s < 2; s++)
        {
            bool left = s == 0;
            float ph = left ? phase : phase + MathF.PI;
            float forward = 12f + 38f * MathF.Sin(ph);
            // Peaks at 100 degrees just after the thigh passes mid-swing going forward, lifting
            // the foot clear.
            float knee = 18f + 82f * MathF.Max(0f, MathF.Cos(ph - 0.35f));
            float toe = 12f * MathF.Max(0f, MathF.Cos(ph - 0.2f));
            Leg(p, left, forward, knee, toe, 2f);
        }
        // Repeats the loop's formulas, so change both together or the feet float or sink. At t = 0
        // the right leg reaches 0.99, the left 0.52, so the right carries.
        float fl = 12f + 38f * MathF.Sin(phase), fr = 12f + 38f * MathF.Sin(phase + MathF.PI);
        float kl = 18f + 82f * MathF.Max(0f, MathF.Cos(phase - 0.35f)), kr = 18f + 82f * MathF.Max(0f, MathF.Cos(phase + MathF.PI - 0.35f));
        // a little flight in the middle of each stride
        float flight = 0.015f * MathF.Abs(MathF.Sin(2f * phase));
        const float hipsPitch = 4f; // tips the legs back as well
        Ground(p, fl - hipsPitch, kl, fr - hipsPitch, kr, flight);
        Hips(p, hipsPitch, 9f * swing);
    }

    private static void Run(float t, HumanPose p)
    {
        RunLegs(t, p, RunLength, out float swing);
        Torso(p, 12f, -16f * swing);
        // At swing 1, hips 9, torso -16 and head 6 sum to -1, keeping the gaze nearly ahead.
        Head(p, -10f, 6f * swing);
        Arm(p, true, 8f - 42f * swing, 12f, 88f + 10f * swing);
        Arm(p, false, 8f + 42f * swing, 12f, 88f - 10f * swing);
    }

    private static void AxeIdle(float t, HumanPose p)
    {
        const float L = 2f;
        float breath = Wave(t, L);
        Leg(p, true, 14f, 18f, 0f, 8f, -10f);
        Leg(p, false, -6f, 10f, 0f, 8f, 10f);
        // The left leg reaches further, 0.984 against 0.978, and sets the height.
        Ground(p, 14f, 18f, -6f, 10f);
        Hips(p, 0f, 12f);
        Torso(p, 8f + breath * 1.5f, -10f);
        Head(p, -8f, -4f);
        // axe held up across the body, ready
        Arm(p, false, 35f + breath * 2f, 14f, 75f, -20f);
        Arm(p, true, 25f, 4f, 45f);
    }

    private static void AxeRun(float t, HumanPose p)
    {
        RunLegs(t, p, RunLength, out float swing);
        Torso(p, 16f, -12f * swing);
        Head(p, -12f, 5f * swing);
        // the axe arm stays raised; the free arm pumps
        Arm(p, false, 45f + 10f * swing, 18f, 80f, -15f);
        // Opposes the left leg: 37 degrees back when that thigh is 50 forward.
        Arm(p, true, 8f - 45f * swing, 14f, 85f);
    }
}
