using System.Globalization;
using System.Numerics;
using QX.Engine;
using QX.Game.Data;

namespace QX.Game.SceneContent;

/// <summary>
/// Checks that the player can deal with everything a stop lists from that stop's cover: each listed character and
/// target is within reach of the aim point and seen from it along a line that no wall or solid scenery cuts.
/// The aim point is where the player's eyes are while aiming: at the stop (moved to its wall's cover depth),
/// stepped out sideways from high cover as the player does, at standing eye height.
/// </summary>
public static class LevelSightLines
{
    /// <summary>Eye height of the aiming player above the stop; the player rises over low cover to aim.</summary>
    public const float k_AimHeight = 1.7f;
    /// <summary>How far the player steps out sideways from high cover to aim.</summary>
    public const float k_StepOut = 0.5f;
    /// <summary>The farthest a listed object may be from the aim point.</summary>
    public const float k_Reach = 45f;

    // points on a character and on a target that the player may aim at: head, chest, hips; top and middle
    private static readonly float[] s_CharacterHeights = [1.6f, 1.2f, 0.8f];
    private static readonly float[] s_TargetHeights = [0.8f, 0.4f];

    private readonly record struct Blocker(string What, Vector3 Centre, Quaternion Rotation, Vector3 HalfSize);

    /// <summary>Problems for a level whose references are sound (run after <see cref="LevelFileChecker"/> found none).</summary>
    public static List<ContentProblem> Check(LevelFile i_Level, string i_File)
    {
        ArgumentNullException.ThrowIfNull(i_Level);
        var problems = new List<ContentProblem>();
        var blockers = Blockers(i_Level);
        var walls = new Dictionary<string, WallSpec>(StringComparer.Ordinal);
        foreach (var w in i_Level.Walls) if (w.Id is not null) walls[w.Id] = w;
        var characters = new Dictionary<string, CharacterSpec>(StringComparer.Ordinal);
        foreach (var c in i_Level.Characters) if (c.Id is not null) characters[c.Id] = c;
        var targets = new Dictionary<string, TargetSpec>(StringComparer.Ordinal);
        foreach (var t in i_Level.Targets) if (t.Id is not null) targets[t.Id] = t;

        for (int p = 0; p < i_Level.Path.Count; p++)
        {
            var point = i_Level.Path[p];
            var eye = AimPoint(point, point.Wall is null ? null : walls.GetValueOrDefault(point.Wall));
            for (int i = 0; i < point.Enemies.Count; i++)
                if (characters.TryGetValue(point.Enemies[i], out var c) && c.Position is { } at)
                    See(eye, at, s_CharacterHeights, point.Enemies[i], $"$.path[{p}].enemies[{i}]");
            for (int i = 0; i < point.Targets.Count; i++)
                if (targets.TryGetValue(point.Targets[i], out var t) && t.Position is { } at)
                    See(eye, at, s_TargetHeights, point.Targets[i], $"$.path[{p}].targets[{i}]");
        }
        return problems;

        void See(Vector3 i_Eye, Vector3 i_Foot, float[] i_Heights, string i_Id, string i_Path)
        {
            float distance = Vector3.Distance(i_Eye, i_Foot + new Vector3(0f, i_Heights[^1], 0f));
            if (distance > k_Reach)
            {
                problems.Add(new ContentProblem(i_File, i_Path, string.Create(CultureInfo.InvariantCulture,
                    $"'{i_Id}' is {distance:0.#} units from the aim point {Text(i_Eye)} of this stop; at most {k_Reach} are within reach")));
                return;
            }
            string? blockedBy = null;
            foreach (float h in i_Heights)
            {
                blockedBy = FirstBlocker(i_Eye, i_Foot + new Vector3(0f, h, 0f), blockers);
                if (blockedBy is null) return;
            }
            problems.Add(new ContentProblem(i_File, i_Path,
                $"'{i_Id}' cannot be seen from the aim point {Text(i_Eye)} of this stop: {blockedBy} blocks the line"));
        }
    }

    /// <summary>Where the player's eyes are while aiming from <paramref name="i_Point"/>.</summary>
    public static Vector3 AimPoint(PathPointSpec i_Point, WallSpec? i_Wall)
    {
        ArgumentNullException.ThrowIfNull(i_Point);
        var at = i_Point.Position ?? Vector3.Zero;
        if (i_Wall?.Position is { } wallAt)
        {
            var cover = wallAt + Vector3.Transform(i_Wall.CoverOffset, Rotation.Euler(i_Wall.Rotation));
            at.Z = cover.Z;
            if (i_Wall.Size.Y > Objects.Wall.k_HighWallHeight) at.X += wallAt.X < at.X ? k_StepOut : -k_StepOut;
        }
        return at + new Vector3(0f, k_AimHeight, 0f);
    }

    private static List<Blocker> Blockers(LevelFile i_Level)
    {
        var list = new List<Blocker>();
        for (int i = 0; i < i_Level.Walls.Count; i++)
        {
            var w = i_Level.Walls[i];
            if (w.Position is not { } at) continue;
            var r = Rotation.Euler(w.Rotation);
            list.Add(new Blocker($"wall '{w.Id}' ($.walls[{i}])", at + Vector3.Transform(new Vector3(0f, w.Size.Y * 0.5f, 0f), r), r, w.Size * 0.5f));
        }
        for (int i = 0; i < i_Level.Scenery.Count; i++)
            foreach (var box in SceneryTemplates.SolidBoxes(i_Level.Scenery[i]))
                list.Add(new Blocker($"the {i_Level.Scenery[i].Kind} at $.scenery[{i}]", box.Centre, box.Rotation, box.HalfSize));
        return list;
    }

    private static string? FirstBlocker(Vector3 i_From, Vector3 i_To, List<Blocker> i_Blockers)
    {
        foreach (var b in i_Blockers)
            if (SegmentHitsBox(i_From, i_To, b)) return b.What;
        return null;
    }

    /// <summary>Slab test of the segment in the box's own frame; touching the surface does not count.</summary>
    private static bool SegmentHitsBox(Vector3 i_From, Vector3 i_To, Blocker i_Box)
    {
        var inverse = Quaternion.Conjugate(i_Box.Rotation);
        var o = Vector3.Transform(i_From - i_Box.Centre, inverse);
        var d = Vector3.Transform(i_To - i_From, inverse);
        var h = i_Box.HalfSize - new Vector3(1e-3f);
        float enter = 0f, leave = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float origin = o[axis], dir = d[axis], half = h[axis];
            if (MathF.Abs(dir) < 1e-7f)
            {
                if (origin <= -half || origin >= half) return false;
                continue;
            }
            float t1 = (-half - origin) / dir, t2 = (half - origin) / dir;
            if (t1 > t2) (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            leave = MathF.Min(leave, t2);
            if (enter >= leave) return false;
        }
        return true;
    }

    private static string Text(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"[{v.X:0.##}, {v.Y:0.##}, {v.Z:0.##}]");
}
