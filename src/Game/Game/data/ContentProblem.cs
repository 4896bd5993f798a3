namespace QX.Game.Data;

/// <summary>One fault found in a content file: the file, the JSON path inside it, and what is wrong.</summary>
public sealed record ContentProblem(string File, string JsonPath, string Message)
{
    public override string ToString() => $"{File}: {JsonPath}: {Message}";
}
