namespace QX.Engine;

/// <summary>Whether the player's data is reaching the disk.</summary>
public enum SaveStatus
{
    /// <summary>Every save so far has landed (or nothing needed saving).</summary>
    Saved,
    /// <summary>The last save failed; it is retried with growing pauses.</summary>
    Retrying,
    /// <summary>The file on disk could not be read, so it is never written over: this session lives in memory only.</summary>
    NotSaving,
}

/// <summary>A store that can tell the game, in plain words, that progress is not reaching the disk.</summary>
public interface IPreferenceSaveStatus
{
    SaveStatus SaveStatus { get; }

    /// <summary>One line for the player while <see cref="SaveStatus"/> is not <see cref="SaveStatus.Saved"/>; null otherwise.</summary>
    string? SaveProblem { get; }

    /// <summary>Raised on the main thread when <see cref="SaveStatus"/> or <see cref="SaveProblem"/> changes.</summary>
    event Action? SaveStatusChanged;
}
