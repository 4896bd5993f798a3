using System.Globalization;
using QX.Engine;
using QX.Game.Data;

namespace QX.Game.UI;

/// <summary>The level number in a text: the format's "{0}" becomes the level played plus <see cref="m_AddLevel"/>.</summary>
public class LevelText : Component
{
    public Text? m_Text;
    /// <summary>Added to the level before it is shown: 0 shows the level played, 1 the next one.</summary>
    public int m_AddLevel;
    /// <summary>A format with one "{0}"; empty takes the text's own first content as the format.</summary>
    public string m_TextFormat = "";
    private readonly ResetWhileShown m_Reset;

    public LevelText() => m_Reset = new ResetWhileShown(this, Refresh);

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!m_Text.IsAlive()) m_Text = GetComponent<Text>();
        if (string.IsNullOrEmpty(m_TextFormat) && m_Text.IsAlive()) m_TextFormat = m_Text.Content;
        Refresh();
        m_Reset.Listen();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        m_Reset.Forget();
    }

    public void Refresh()
    {
        if (!m_Text.IsAlive()) return;
        int level = (GameConfig.Instance?.LevelData.Level ?? 1) + m_AddLevel;
        try
        {
            m_Text.Content = string.Format(CultureInfo.InvariantCulture, m_TextFormat, level);
        }
        catch (FormatException)
        {
            // a format with a stray brace is authoring damage: show the number rather than nothing
            Log.Warning($"LevelText '{Name}': the format \"{m_TextFormat}\" is not a composite format with one {{0}}");
            m_TextFormat = "{0}";
            m_Text.Content = level.ToString(CultureInfo.InvariantCulture);
        }
    }
}
