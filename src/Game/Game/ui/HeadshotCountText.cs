/*
 * Shows the stored headshot count on a label and can hide a root object while that count is zero.
 * Enabling refreshes first and then subscribes, and each counter update while enabled runs the
 * same refresh.
 */
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Managers;

namespace QX.Game.UI;

/// <summary>Shows the headshot count; with <see cref="m_HideIfNull"/> it stays hidden while the count is 0.</summary>
public class HeadshotCountText : Component
{
    public Text? m_Text;
    public SceneObject? m_Root;
    public bool m_HideIfNull;

    protected override void OnEnable()
    {
        refresh();
        HeadshotCounter.UpdateListeners += updateCallback;
    }

    protected override void OnDisable() => HeadshotCounter.UpdateListeners -= updateCallback;

    private void updateCallback(int i_Count) => refresh();

    private void refresh()
    {
        // The count is read from storage, so the number passed by the event is ignored.
        int count = StorageManager.Instance.HeadshotCount;
        if (m_Root.IsAlive()) m_Root.SetActive(!(m_HideIfNull && count == 0));
        if (m_Text.IsAlive()) m_Text.Content = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
