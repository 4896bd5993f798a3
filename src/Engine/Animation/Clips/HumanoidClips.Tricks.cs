using static QX.Engine.PoseKit;

namespace QX.Engine;

public static partial class HumanoidClips
{
    // hips height of the default proportions, for clips that place the hips in metres
    private const float ReferenceLegLength = 0.85f;
    private const float ReferenceHipsHeight = 0.93f;

    // Tricks end in the low-cover kneel, so the cover pose takes over without a jump.

    private static void DiveRoll(float t, HumanPose p)
    {
        // dive forward (0–0.25 s), tucked roll over the shoulders (0.25–0.7 s), come up kneeling
        float dive = Ramp(t, 0f, 0.25f);
        float roll = Ramp(t, 0.22f, 0.7f);
        float up = Ramp(t, 0.68f, 0.9f);
        float pitch = 80f * dive + 280f * roll;
        float tuck = Envelope(t, 0.2f, 0.1f, 0.78f, 0.12f);
        Hips(p, pitch + (360f - pitch) * up); // a full turn: upright again
        float legF = 10f + 80f * tuck, legK = 20f + 110f * tuck;
        float lf = legF * (1f - up) + 85f * up, lk = legK * (1f - up) + 100f * up;
        float rf = legF * (1f - up) + 2f * up, rk = legK * (1f - up) + 92f * up;
        Leg(p, true, lf, lk);
        Leg(p, false, rf, rk, 55f * up);
        Torso(p, 10f + 40f * tuck * (1f - up) + 12f * up);
        Head(p, 30f * tuck * (1f - up) - 14f * up);
        Arm(p, true, 120f * dive * (1f - roll) + 60f * tuck + 38f * up, 10f, 60f * tuck + 72f * up);
        Arm(p, false, 120f * dive * (1f - roll) + 60f * tuck + 30f * up, 10f, 60f * tuck + 85f * up);
        // the hips ride the roll: low when tucked upright, highest upside down with the shoulders on the ground
        float metres = 0.36f + 0.32f * (0.5f - 0.5f * MathF.Cos(pitch * MathX.Deg2Rad)) + 0.2f * dive * (1f - roll);
        float rolling = metres / ReferenceLegLength - ReferenceHipsHeight / ReferenceLegLength;
        float standing = LegReach(legF, legK) - 1f;
        rolling = MathF.Max(standing + (rolling - standing) * Ramp(t, 0.1f, 0.28f), LegReach(legF, legK) - 1f); // never sit below the heels
        float kneel = LegReach(85f, 100f) - 1f;
        float y = rolling * (1f - up) + kneel * up;
        float finalPitch = pitch + (360f - pitch) * up;
        if (MathF.Cos(finalPitch * MathX.Deg2Rad) > 0.8f) // upright enough to stand on the feet
            y = MathF.Max(y, MathF.Max(LegReach(lf, lk), LegReach(rf, rk)) - 1f);
        p.HipsOffset = new System.Numerics.Vector3(0f, y, -0.05f * up);
    }

    private static void KneeSlide(float t, HumanPose p)
    {
        // drop onto the knees (0–0.3 s), slide leaning back, straighten into the kneel (0.55–0.8 s)
        float drop = Ramp(t, 0f, 0.3f);
        float settle = Ramp(t, 0.55f, 0.8f);
        float slide = drop * (1f - settle);
        float lf = 12f + 73f * drop, lk = 20f + 80f * drop;
        float rf = 12f - 40f * slide - 10f * drop * settle, rk = 20f + 100f * slide + 72f * drop * settle;
        Leg(p, true, lf, lk, 0f, 10f);
        Leg(p, false, rf, rk, 55f * drop);
        Ground(p, lf, lk, rf, rk, 0f, 0f, -0.05f * settle);
        Torso(p, 10f - 38f * slide + 12f * settle);
        Head(p, -6f + 14f * slide - 8f * settle);
        Arm(p, true, 8f + 50f * slide + 30f * settle, 30f * slide + 6f, 30f + 42f * settle);
        Arm(p, false, 8f + 50f * slide + 22f * settle, 30f * slide - 12f * settle, 30f + 55f * settle);
    }

    private static void Jump(float t, HumanPose p)
    {
        // crouch (0–0.12 s), leap with the knees tucked (peak at 0.4 s), land into the kneel (0.65–0.8 s)
        float crouch = Envelope(t, 0f, 0.1f, 0.2f, 0.08f);
        float air = Envelope(t, 0.12f, 0.1f, 0.62f, 0.15f);
        float land = Ramp(t, 0.6f, 0.8f);
        float height = MathF.Max(0f, MathF.Sin(MathF.PI * MathX.Clamp01((t - 0.12f) / 0.5f))) * 0.45f;
        float legF = 30f * crouch + 60f * air, legK = 60f * crouch + 100f * air;
        float lf = legF * (1f - land) + 85f * land, lk = legK * (1f - land) + 100f * land;
        float rf = (legF - 20f * air) * (1f - land) + 2f * land, rk = (legK + 10f * air) * (1f - land) + 92f * land;
        Leg(p, true, lf, lk, 20f * air);
        Leg(p, false, rf, rk, 20f * air + 55f * land);
        Ground(p, lf, lk, rf, rk, height / ReferenceLegLength * (1f - land), 0f, -0.05f * land);
        Torso(p, 18f * crouch + 8f * air + 22f * land);
        Head(p, -6f - 6f * air - 8f * land);
        Arm(p, true, 10f - 20f * crouch + 150f * air * (1f - land) + 38f * land, 20f * air + 6f, 20f + 10f * air + 52f * land);
        Arm(p, false, 10f - 20f * crouch + 150f * air * (1f - land) + 30f * land, 20f * air - 12f * land, 20f + 10f * air + 65f * land);
    }
}
