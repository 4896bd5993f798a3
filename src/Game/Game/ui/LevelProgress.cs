using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Extensions;
using QX.Game.Managers;

namespace QX.Game.UI;

/// <summary>The zone bar: one icon per zone of the running level, filled from the left as zones are cleared.</summary>
public class LevelProgress : Component
{
    public Template? ZoneIcon;
    public QX.Game.Objects.Path? m_Path;
    public List<ZoneIcon> m_ZoneIcons = [];

    /// <summary>The running level's path: the one kept, or the level's own when none is kept or it is gone.</summary>
    public QX.Game.Objects.Path? Path
    {
        get
        {
            if (!m_Path.IsAlive() && !LevelSpawner.IsInstanceNull) m_Path = LevelSpawner.Instance.LevelObject?.Path;
            return m_Path.IsAlive() ? m_Path : null;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.SetActive(false);
        Transform.RemoveAllChild();
        m_ZoneIcons = [];
        if (Path is { } path && ZoneIcon is not null)
        {
            int zones = path.ZoneCount;
            for (int i = 0; i < zones; i++)
            {
                var icon = ZoneIcon.Instantiate(Scene, Transform)
                    .GetComponent<ZoneIcon>();
                if (icon is not null) m_ZoneIcons.Add(icon);
            }
        }
        CharacterPlayer.ClearCurrentZoneListeners += clearCurrentZoneCallback;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        CharacterPlayer.ClearCurrentZoneListeners -= clearCurrentZoneCallback;
    }

    private void clearCurrentZoneCallback(CharacterPlayer i_CharacterPlayer)
    {
        if (Path is not { } path) return;
        int completed = Math.Min(path.ZoneCountCompleted, m_ZoneIcons.Count);
        for (int i = 0; i < completed; i++)
            if (m_ZoneIcons[i].IsAlive()) m_ZoneIcons[i].SetCompleted();
    }
}
