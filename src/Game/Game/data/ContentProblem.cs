namespace QX.Game.Data;

/// <summary>One fault found in a content file: the file, the JSON path inside it, and what is wrong.</summary>
public sealed record ContentProblem(string File, string JsonPath, string Message)
{
    private const int k_MaxQuoted = 60;

    public override string ToString() => $"{File}: {JsonPath}: {Message}";

    /// <summary>A value from the file as a message shows it: in quotes, cut short when long.</summary>
    public static string Quote(string? i_Text) =>
        i_Text is null ? "null" : i_Text.Length <= k_MaxQuoted ? $"'{i_Text}'" : $"'{i_Text[..k_MaxQuoted]}…' ({i_Text.Length} characters)";
}
