/*
 * Keeps a level's stops and counts its zones by asking the points afresh on every read, with no
 * stored totals.
 */
using QX.Engine;

namespace QX.Game.Objects;

/// <summary>The stops of the player in a level, in authoring order.</summary>
public class Path : Component
{
    public PathPoint[]? m_PathPoints;

    /// <summary>-1 when the points were never collected.</summary>
    public int PathPointCount => m_PathPoints?.Length ?? -1;

    public int ZoneCount
    {
        get
        {
            if (m_PathPoints is null) return 0;
            int n = 0;
            foreach (var p in m_PathPoints)
                if (p is not null && p.IsHaveEnemies) n++;
            return n;
        }
    }

    /// <summary>
    /// A dead enemy counts only while switched on: a stop with all enemies switched off and no
    /// targets leaves both counts.
    /// </summary>
    public int ZoneCountCompleted
    {
        get
        {
            if (m_PathPoints is null) return 0;
            int n = 0;
            foreach (var p in m_PathPoints)
                if (p is not null && p.IsHaveEnemies && !p.IsHaveEnemiesLive) n++;
            return n;
        }
    }

    /// <summary>
    /// Null also for an empty slot; with three points, -1 and 3 give null.
    /// </summary>
    public PathPoint? GetPathPoint(int i_Index) =>
        m_PathPoints is null || i_Index < 0 || i_Index >= m_PathPoints.Length ? null : m_PathPoints[i_Index];
}
