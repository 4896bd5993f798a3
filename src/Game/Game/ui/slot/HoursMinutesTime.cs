/*
 * Writes a count of seconds as short text, setting the text object only when the number changes or
 * its content is empty.
 */
using System.Globalization;
using QX.Engine;

namespace QX.Game.UI;

/// <summary>A wait written in its two largest units: "05m:00s", "11m", "01h:30m", "59s".</summary>
public class HoursMinutesTime : Component
{
    public Text? m_Text;
    public bool m_UseText = true;

    private int m_Shown = int.MinValue;

    public void SetSeconds(int i_Seconds)
    {
        if (i_Seconds == m_Shown && m_Text.IsAlive() && m_Text.Content.Length > 0) return;
        m_Shown = i_Seconds;
        if (m_Text.IsAlive()) m_Text.Content = Format(i_Seconds, m_UseText);
    }

    public static string Format(int i_Seconds, bool i_UseText)
    {
        // Negative input counts as 0. Whole days go into the hours, so 90000 gives "25h:00m".
        var span = TimeSpan.FromSeconds(Math.Max(0, i_Seconds));
        int h = (int)span.TotalHours, m = span.Minutes, s = span.Seconds;
        var inv = CultureInfo.InvariantCulture;
        if (h > 0) return string.Format(inv, i_UseText ? "{0:D2}h:{1:D2}m" : "{0:D2}:{1:D2}", h, m);
        // Seconds are dropped from 11 minutes up: 659 gives "10m:59s", 660 gives "11m".
        if (m > 10) return string.Format(inv, i_UseText ? "{0:D2}m" : "{0:D2}", m);
        if (m > 0) return string.Format(inv, i_UseText ? "{0:D2}m:{1:D2}s" : "{0:D2}:{1:D2}", m, s);
        return string.Format(inv, i_UseText ? "{0}s" : "{0}", s);
    }
}
