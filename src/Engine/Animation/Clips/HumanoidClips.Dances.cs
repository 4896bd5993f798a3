/*
 * Pose functions for the looping dance and hostage clips, which HumanoidClips.Create hands to an
 * AnimationClip as delegates. Sample resets the pose and wraps the playback time, so each function
 * receives a local time within one loop and writes the pose from scratch, keeping no state between
 * calls. Each one derives a few oscillators from that time with Wave and Bounce, then feeds them
 * to the PoseKit helpers for legs, ground, torso, head and arms. The local constant L has to equal
 * the length given in Create, or the motion jumps at the loop seam.
 */
using static QX.Engine.PoseKit;

namespace QX.Engine;

public static partial class HumanoidClips
{
    /// <summary>
    /// Runs from 0 to 1 and back once per beat, starting at 0. With length 1.2 and 2 beats it is 0
    /// at 0 s, 1 at 0.3 s and 0 again at 0.6 s. Keep beats a whole number so that the value at the
    /// end of the loop matches the start.
    /// </summary>
    private static float Bounce(float t, float length, float beats) => 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * beats * t / length);

    /// <summary>Both arms pumping over the head on little hops.</summary>
    private static void DanceCheer(float t, HumanPose p)
    {
        const float L = 1.2f;
        float b = Bounce(t, L, 2f);
        float bend = 8f + 18f * b;
        Leg(p, true, bend, bend * 2f, 0f, 8f, -6f);
        Leg(p, false, bend, bend * 2f, 0f, 8f, -6f);
        // Ground takes the same first two angles as each Leg call, left pair then right, so change
        // them together. The lift is 0.06 when the knees are straightest (b = 0) and 0 at the
        // deepest bend (b = 1), which turns the bounce into a hop.
        Ground(p, bend, bend * 2f, bend, bend * 2f, 0.06f * (1f - b));
        Torso(p, -6f + 6f * b);
        Head(p, -12f + 8f * b, 0f, 6f * Wave(t, L));
        float pump = Wave(t, L, 2f);
        Arm(p, true, 150f + 20f * pump, 22f, 20f + 30f * b);
        Arm(p, false, 150f - 20f * pump, 22f, 20f + 30f * b);
    }

    /// <summary>Hips swaying side to side, arms rolling in front.</summary>
    private static void DanceSway(float t, HumanPose p)
    {
        const float L = 1.6f;
        // The sway runs at half the count of the knee bounce, so the knees dip twice for each full
        // swing of the hips.
        float s = Wave(t, L, 2f);
        float b = Bounce(t, L, 4f);
        Leg(p, true, 6f + 6f * s, 12f + 10f * b, 0f, 8f + 4f * s);
        Leg(p, false, 6f - 6f * s, 12f + 10f * b, 0f, 8f - 4f * s);
        Ground(p, 6f + 6f * s, 12f + 10f * b, 6f - 6f * s, 12f + 10f * b, 0f, 0.06f * s);
        Hips(p, 0f, 8f * s, 8f * s);
        Torso(p, 4f, -10f * s, -12f * s);
        Head(p, -4f, 10f * s, 6f * s);
        float roll = Wave(t, L, 4f);
        Arm(p, true, 50f + 20f * roll, 10f, 95f + 15f * roll, -20f);
        Arm(p, false, 50f - 20f * roll, 10f, 95f - 15f * roll, -20f);
    }

    /// <summary>Pointing up to one side and down across the body, on the beat.</summary>
    private static void DanceDisco(float t, HumanPose p)
    {
        const float L = 1.6f;
        float s = Wave(t, L, 2f);
        // Remaps s from -1..1 to a 0..1 weight that blends two poses: the right arm's first angle
        // goes from 60 to 170 while the head's goes from 20 to -20.
        float up = Smooth(0.5f + 0.5f * s);
        float b = Bounce(t, L, 4f);
        Leg(p, true, 4f, 10f + 16f * b, 0f, 10f, -10f);
        Leg(p, false, 10f + 12f * up, 16f + 16f * b + 20f * up, 20f * up, 10f, 10f);
        Ground(p, 4f, 10f + 16f * b, 10f + 12f * up, 16f + 16f * b + 20f * up);
        Hips(p, 0f, -10f * s, 6f * s);
        Torso(p, 2f, 12f * s, -10f * s);
        Head(p, -20f * up + 20f * (1f - up), 20f * s);
        Arm(p, false, 60f + 110f * up, 40f * up - 20f * (1f - up), 4f);
        Arm(p, true, 20f, 18f, 100f, -20f);
        p.Set(HumanBone.LeftHand, 0f, 0f, 0f);
    }

    /// <summary>Stiff robot moves: elbows at right angles, forearms ticking, head snapping round.</summary>
    private static void DanceRobot(float t, HumanPose p)
    {
        const float L = 1.6f;
        // Eases the wave as a 0..1 value, then stretches it back to -1..1 so it can drive both
        // directions.
        float tick = Smooth(0.5f + 0.5f * Wave(t, L, 2f)) * 2f - 1f;
        float snap = Smooth(0.5f + 0.5f * Wave(t, L, 1f, 0.125f)) * 2f - 1f;
        float b = Bounce(t, L, 4f);
        Leg(p, true, 6f, 12f + 14f * b, 0f, 10f);
        Leg(p, false, 6f, 12f + 14f * b, 0f, 10f);
        Ground(p, 6f, 12f + 14f * b, 6f, 12f + 14f * b);
        Torso(p, 0f, 20f * snap);
        Head(p, 0f, 35f * snap);
        // The arms get complementary weights: a tick of 1 passes 1 to Smooth here and 0 for the
        // right arm. The tick was already eased once, so this second pass makes the change
        // sharper.
        Arm(p, true, 10f + 80f * Smooth(0.5f + 0.5f * tick), 30f, 90f, 0f);
        Arm(p, false, 10f + 80f * Smooth(0.5f - 0.5f * tick), 30f, 90f, 0f);
    }

    /// <summary>Flapping elbows with quick alternating knees.</summary>
    private static void DanceChicken(float t, HumanPose p)
    {
        const float L = 1.0f;
        float s = Wave(t, L, 2f);
        float flap = Bounce(t, L, 4f);
        // Clamping s and -s at zero lets just one knee rise at a time. At s = 0.5 the left knee is
        // 35 and the right stays at 20.
        float kl = 20f + 30f * MathF.Max(0f, s), kr = 20f + 30f * MathF.Max(0f, -s);
        Leg(p, true, 10f + 20f * MathF.Max(0f, s), kl, 10f * MathF.Max(0f, s), 12f, -20f);
        Leg(p, false, 10f + 20f * MathF.Max(0f, -s), kr, 10f * MathF.Max(0f, -s), 12f, -20f);
        Ground(p, 10f + 20f * MathF.Max(0f, s), kl, 10f + 20f * MathF.Max(0f, -s), kr);
        Hips(p, 6f, 0f, 6f * s);
        Torso(p, 14f, 0f, -6f * s);
        Head(p, -10f + 16f * flap, 0f);
        Arm(p, true, 10f, 30f + 40f * flap, 140f, 60f);
        Arm(p, false, 10f, 30f + 40f * flap, 140f, 60f);
    }

    /// <summary>A side-step groove for the store preview: weight shifting foot to foot, arms swinging across.</summary>
    private static void StoreDance(float t, HumanPose p)
    {
        const float L = 2f;
        float s = Wave(t, L, 2f);
        float b = Bounce(t, L, 4f);
        // The left leg bends on negative s and the right on positive s, while the opposite leg
        // spreads wider. At s = -0.5 the left knee is 22 and the right stays at 10.
        float lk = 10f + 24f * MathF.Max(0f, -s), rk = 10f + 24f * MathF.Max(0f, s);
        Leg(p, true, 4f + 10f * MathF.Max(0f, -s), lk, 8f * MathF.Max(0f, -s), 10f + 8f * MathF.Max(0f, s));
        Leg(p, false, 4f + 10f * MathF.Max(0f, s), rk, 8f * MathF.Max(0f, s), 10f + 8f * MathF.Max(0f, -s));
        Ground(p, 4f + 10f * MathF.Max(0f, -s), lk, 4f + 10f * MathF.Max(0f, s), rk, 0.02f * b, 0.08f * s);
        Hips(p, 0f, -6f * s, 10f * s);
        Torso(p, 4f + 4f * b, 14f * s, -10f * s);
        Head(p, -6f + 6f * b, -14f * s, 8f * s);
        Shoulder(p, true, 6f * MathF.Max(0f, s));
        Shoulder(p, false, 6f * MathF.Max(0f, -s));
        Arm(p, true, 40f + 30f * s, 14f - 24f * s, 90f, -10f);
        Arm(p, false, 40f - 30f * s, 14f + 24f * s, 90f, -10f);
    }

    /// <summary>Kneeling with the hands on the head, trembling.</summary>
    private static void HostageFear(float t, HumanPose p)
    {
        const float L = 1.2f;
        // Nine shakes per loop against one breath; both counts are whole so the loop closes. The
        // legs and arms stay fixed, and the tremble reaches only the torso, head and shoulders.
        float shake = Wave(t, L, 9f);
        float breath = Wave(t, L, 1f);
        Leg(p, true, 88f, 110f, 0f, 12f);
        Leg(p, false, 0f, 95f, 55f, 8f);
        Ground(p, 88f, 110f, 0f, 95f, 0f, 0f, -0.04f);
        Torso(p, 28f + 2f * breath, 2f * shake);
        Head(p, 22f + 2f * shake, 4f * shake);
        Arm(p, true, 140f, 42f, 140f, 20f);
        Arm(p, false, 140f, 42f, 140f, 20f);
        Shoulder(p, true, 6f + 1.5f * shake);
        Shoulder(p, false, 6f - 1.5f * shake);
    }

    /// <summary>Jumping for joy with both arms waving over the head.</summary>
    private static void HostageCheer(float t, HumanPose p)
    {
        const float L = 0.8f;
        float b = Bounce(t, L, 2f);
        float wave = Wave(t, L, 1f);
        float bend = 10f + 20f * b;
        Leg(p, true, bend, bend * 2f, 15f * (1f - b), 8f);
        Leg(p, false, bend, bend * 2f, 15f * (1f - b), 8f);
        // The lift peaks at 0.12 as b reaches 0 and vanishes at the deepest crouch, at 0.2 s and
        // 0.6 s.
        Ground(p, bend, bend * 2f, bend, bend * 2f, 0.12f * (1f - b));
        Torso(p, -8f, 0f, 8f * wave);
        Head(p, -16f, 0f, -6f * wave);
        Arm(p, true, 160f, 30f + 15f * wave, 20f);
        Arm(p, false, 160f, 30f - 15f * wave, 20f);
    }
}
