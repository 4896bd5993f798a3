using static QX.Engine.PoseKit;

namespace QX.Engine;

public static partial class HumanoidClips
{
    private static void CoverLow(float t, HumanPose p)
    {
        const float L = 2f;
        float breath = Wave(t, L);
        // kneeling on the right knee behind the wall, gun held close
        Leg(p, true, 85f, 100f, 0f, 10f);
        Leg(p, false, 2f, 92f, 55f, 4f);
        Ground(p, 85f, 100f, 2f, 92f, 0f, 0f, -0.05f);
        Hips(p, 0f, -8f);
        Torso(p, 22f + breath * 1.5f, 8f);
        Head(p, -14f, Wave(t, L, 1, 0.3f) * 6f);
        Arm(p, false, 38f, 6f, 72f, -10f);
        Arm(p, true, 30f, -12f, 85f);
    }

    /// <summary>Standing beside a high wall that is on the character's left: shoulder to the wall, gun raised.</summary>
    private static void CoverHighWallLeft(float t, HumanPose p)
    {
        const float L = 2.2f;
        float breath = Wave(t, L);
        Leg(p, true, 3f, 6f, 0f, 5f, 6f);
        Leg(p, false, -4f, 10f, 0f, 8f, 12f);
        Ground(p, 3f, 6f, -4f, 10f, 0f, 0.04f);
        Hips(p, 0f, -18f, 3f);
        Torso(p, 2f + breath, -10f, -6f);
        Head(p, -4f, 30f + Wave(t, L, 1, 0.2f) * 6f);
        // gun up by the face, barrel to the sky
        Arm(p, false, 20f, 12f, 128f, 0f, -8f);
        Arm(p, true, 40f, -25f, 95f);
    }

    private static void AimPistol(float t, HumanPose p)
    {
        const float L = 1.6f;
        float sway = Wave(t, L);
        Leg(p, true, 14f, 12f, 0f, 6f, -8f);
        Leg(p, false, -8f, 8f, 0f, 6f, 10f);
        Ground(p, 14f, 12f, -8f, 8f);
        Hips(p, 0f, 6f);
        Torso(p, 4f + sway * 1.2f, -6f, sway * 0.6f);
        Head(p, 0f, 0f, 4f);
        // both hands on the grip, right arm straight along the sight line
        Arm(p, false, 88f, 0f, 2f, 0f, 0f);
        Arm(p, true, 84f, -30f, 22f, 0f, 0f);
        Shoulder(p, false, 3f, 4f);
    }

    private static void AimRifle(float t, HumanPose p)
    {
        const float L = 1.6f;
        float sway = Wave(t, L);
        Leg(p, true, 18f, 16f, 0f, 8f, -16f);
        Leg(p, false, -10f, 10f, 0f, 8f, 14f);
        Ground(p, 18f, 16f, -10f, 10f);
        Hips(p, 0f, 14f);
        Torso(p, 6f + sway * 1.2f, -14f, sway * 0.6f);
        Head(p, 4f, 2f, 8f);
        // stock at the right shoulder, elbow out; the left hand forward under the barrel
        Arm(p, false, 55f, 20f, 50f, -15f, -10f);
        Arm(p, true, 82f, -22f, 22f);
        Shoulder(p, false, 4f);
    }

    private static void HitReaction(float t, HumanPose p)
    {
        // an additive jolt: thrown back at once, recovering smoothly
        float k = Envelope(t, 0f, 0.06f, 0.45f, 0.34f);
        Torso(p, -22f * k, 10f * k, 6f * k);
        Head(p, -18f * k, -8f * k, -6f * k);
        Shoulder(p, true, 8f * k);
        Shoulder(p, false, 8f * k);
        p.Set(HumanBone.LeftUpperArm, 0f, 0f, -12f * k);
        p.Set(HumanBone.RightUpperArm, 0f, 0f, 12f * k);
    }

    private static void AxeSwingOverhead(float t, HumanPose p)
    {
        // wind up over the head (0–0.35 s), chop down through the impact (0.45 s), recover
        float up = Ramp(t, 0f, 0.35f) * (1f - Ramp(t, 0.35f, 0.47f));
        float down = Ramp(t, 0.35f, 0.47f) * (1f - Ramp(t, 0.6f, 1f));
        float rest = 1f - Ramp(t, 0f, 0.2f) + Ramp(t, 0.6f, 1f);
        rest = MathX.Clamp01(rest) * (1f - up) * (1f - down);
        Leg(p, true, 14f + 14f * down, 18f + 14f * down, 0f, 8f, -10f);
        Leg(p, false, -6f - 10f * down, 10f + 6f * down, 0f, 8f, 10f);
        Ground(p, 14f + 14f * down, 18f + 14f * down, -6f - 10f * down, 10f + 6f * down);
        Hips(p, 0f, 12f * rest);
        Torso(p, 8f * rest - 14f * up + 34f * down, -10f * rest);
        Head(p, -8f * rest + 8f * up - 22f * down);
        Arm(p, false, 35f * rest + 175f * up + 70f * down, 14f * rest + 10f * up, 75f * rest + 70f * up + 8f * down, -20f * rest);
        Arm(p, true, 25f * rest + 160f * up + 60f * down, 4f * rest - 10f * up - 20f * down, 45f * rest + 60f * up + 20f * down);
    }

    private static void AxeSwingSide(float t, HumanPose p)
    {
        // wind up to the right, sweep across to the left through the impact (0.5 s), recover
        float wind = Ramp(t, 0f, 0.38f) * (1f - Ramp(t, 0.38f, 0.52f));
        float sweep = Ramp(t, 0.38f, 0.52f) * (1f - Ramp(t, 0.62f, 1f));
        float rest = MathX.Clamp01(1f - wind - sweep);
        Leg(p, true, 14f + 8f * sweep, 18f + 10f * sweep, 0f, 10f, -10f);
        Leg(p, false, -6f, 12f, 0f, 10f, 10f);
        Ground(p, 14f + 8f * sweep, 18f + 10f * sweep, -6f, 12f);
        Hips(p, 0f, 12f * rest + 30f * wind - 25f * sweep);
        Torso(p, 8f * rest + 4f * wind + 16f * sweep, -10f * rest + 40f * wind - 45f * sweep);
        Head(p, -8f, -30f * wind + 35f * sweep);
        Arm(p, false, 35f * rest + 70f * wind + 85f * sweep, 14f * rest + 80f * wind - 30f * sweep, 75f * rest + 90f * wind + 10f * sweep, -20f * rest - 60f * wind);
        Arm(p, true, 25f * rest + 30f * wind + 70f * sweep, 4f * rest - 30f * wind + 10f * sweep, 45f * rest + 80f * wind + 30f * sweep);
    }

    private static void AxeSwingRising(float t, HumanPose p)
    {
        // drop low to the right, swing up and across through the impact (0.42 s), recover
        float low = Ramp(t, 0f, 0.3f) * (1f - Ramp(t, 0.3f, 0.44f));
        float rise = Ramp(t, 0.3f, 0.44f) * (1f - Ramp(t, 0.56f, 0.9f));
        float rest = MathX.Clamp01(1f - low - rise);
        float bend = 14f + 24f * low;
        Leg(p, true, bend, bend * 1.4f, 0f, 10f, -10f);
        Leg(p, false, -6f + 10f * low, 10f + 30f * low, 0f, 10f, 10f);
        Ground(p, bend, bend * 1.4f, -6f + 10f * low, 10f + 30f * low, 0.02f * rise);
        Hips(p, 0f, 12f * rest + 20f * low - 20f * rise);
        Torso(p, 8f * rest + 30f * low - 8f * rise, -10f * rest + 30f * low - 30f * rise, 10f * low);
        Head(p, -8f * rest + 10f * low - 10f * rise);
        Arm(p, false, 35f * rest + 10f * low + 150f * rise, 14f * rest + 20f * low - 10f * rise, 75f * rest + 10f * low + 20f * rise, -20f * rest);
        Arm(p, true, 25f * rest + 20f * low + 110f * rise, 4f * rest - 10f * low, 45f * rest + 20f * low + 30f * rise);
    }
}
