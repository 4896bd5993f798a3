/*
 * Runs the content validator over a content root, writes one line per problem and then a summary
 * line, and returns the outcome as 0 or 1 for the caller to pass on.
 */
using System.Globalization;

namespace QX.Game.SceneContent;

/// <summary>The <c>validate</c> command: prints every content problem as "file: $.json.path: problem".</summary>
public static class ValidateCommand
{
    /// <summary>0 when all content is valid, 1 otherwise.</summary>
    public static int Run(TextWriter i_Out, string i_ContentRoot)
    {
        ArgumentNullException.ThrowIfNull(i_Out);
        var problems = ContentValidator.Validate(i_ContentRoot);
        foreach (var p in problems) i_Out.WriteLine(p.ToString());
        // Counted whether or not problems were found, since both summary lines report it.
        int levels = LevelLibrary.LevelFiles(i_ContentRoot).Length;
        if (problems.Count == 0)
        {
            i_Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"All content is valid ({levels} levels)."));
            return 0;
        }
        i_Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{problems.Count} problem{(problems.Count == 1 ? "" : "s")} found in {i_ContentRoot} ({levels} levels)."));
        return 1;
    }
}
