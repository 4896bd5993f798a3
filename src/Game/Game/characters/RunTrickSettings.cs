using System.Globalization;
using System.Text.Json.Serialization;
using QX.Engine;
using QX.Game.Extensions;

namespace QX.Game.Characters;

/// <summary>The run tricks the player may end a run into a zone with, and how often it does.</summary>
public sealed class RunTrickSettings
{
    public const int k_MaxTricks = 32;

    /// <summary>One trick: the animator index it plays and the final stretch of the run it covers.</summary>
    public sealed class RunTrickData
    {
        /// <summary>Label for the designer.</summary>
        [JsonInclude, JsonPropertyName("name")] public string Name = "";
        [JsonInclude, JsonPropertyName("isWork")] public bool IsWork = true;
        /// <summary>Value written to the animator's trick index.</summary>
        [JsonInclude, JsonPropertyName("index")] public int Index;
        /// <summary>Seconds of the final stretch.</summary>
        [JsonInclude, JsonPropertyName("time")] public float Time = 0.5f;
        /// <summary>Length of the final stretch, units.</summary>
        [JsonInclude, JsonPropertyName("distance")] public float Distance = 2f;
    }

    /// <summary>The chance that a run into a zone ends with a trick.</summary>
    [JsonInclude, JsonPropertyName("trickChance")] public ChanceValue m_TrickChance = new(0f);
    [JsonInclude, JsonPropertyName("tricks")] public RunTrickData[] m_RunTrickData = [];

    /// <summary>
    /// Draws the trick for a final segment of <paramref name="i_Distance"/> units run in <paramref name="i_Time"/> seconds:
    /// none unless the chance comes up; then one at random among the usable tricks shorter than the segment, dropped
    /// when it takes longer than the segment's run.
    /// </summary>
    public RunTrickData? GetTrick(float i_Distance, float i_Time)
    {
        if (!m_TrickChance.Value) return null;
        int count = 0;
        foreach (var t in m_RunTrickData)
            if (IsUsable(t, i_Distance)) count++;
        if (count == 0) return null;
        int pick = RandomSource.Shared.Range(0, count);
        foreach (var t in m_RunTrickData)
        {
            if (!IsUsable(t, i_Distance)) continue;
            if (pick-- == 0) return t.Time > i_Time ? null : t;
        }
        return null;
    }

    private static bool IsUsable(RunTrickData? i_Trick, float i_Distance) => i_Trick is { IsWork: true } && i_Trick.Distance < i_Distance;

    /// <summary>Reports every value a run cannot work with, under <paramref name="i_Path"/>.</summary>
    public void Check(string i_Path, Action<string, string> i_Fault)
    {
        ArgumentNullException.ThrowIfNull(i_Fault);
        if (!(m_TrickChance.Chance is >= 0f and <= 1f)) i_Fault(i_Path + ".trickChance.Chance", "must be between 0 and 1");
        if (m_RunTrickData.Length > k_MaxTricks)
            i_Fault(i_Path + ".tricks", "holds more than " + k_MaxTricks.ToString(CultureInfo.InvariantCulture) + " tricks");
        for (int i = 0; i < m_RunTrickData.Length; i++)
        {
            var t = m_RunTrickData[i];
            string at = $"{i_Path}.tricks[{i.ToString(CultureInfo.InvariantCulture)}]";
            if (!(t.Time is > 0f and <= CharacterPlayer.k_MaxDelay)) i_Fault(at + ".time", "must be above 0 and at most 60 seconds");
            if (!(t.Distance is >= 0f and <= CharacterPlayer.k_MaxVelocity)) i_Fault(at + ".distance", "must be between 0 and 1000 units");
            if (t.Name.Length > 64) i_Fault(at + ".name", "is longer than 64 characters");
        }
    }
}
