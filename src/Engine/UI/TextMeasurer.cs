namespace QX.Engine;

/// <summary>Glyph advances of the font the back end draws with; the layout of texts is computed with it.</summary>
public interface ITextMeasurer
{
    /// <summary>Horizontal advance of one character at a font size (canvas units), spacing included.</summary>
    float Advance(char c, float fontSize);
}

/// <summary>A fixed-proportion stand-in for headless runs: close to a bold sans font.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float Advance(char c, float fontSize) => c switch
    {
        ' ' => 0.32f,
        'i' or 'l' or 'j' or '.' or ',' or '!' or '\'' or ':' or ';' or '|' => 0.3f,
        'm' or 'w' or 'M' or 'W' => 0.9f,
        _ when char.IsUpper(c) => 0.7f,
        _ => 0.6f,
    } * fontSize;
}

/// <summary>The measurer texts use; the desktop back end installs its font's.</summary>
public static class TextMeasurer
{
    private static ITextMeasurer s_current = ApproximateTextMeasurer.Instance;

    public static ITextMeasurer Current
    {
        get => s_current;
        set { s_current = value ?? ApproximateTextMeasurer.Instance; Generation++; }
    }

    /// <summary>Bumped when the measurer changes, so cached layouts are rebuilt.</summary>
    public static int Generation { get; private set; }
}
