using System.Collections;
using QX.Engine;
using QX.Game.Data;
using QX.Game.Extensions;

namespace QX.Game.UI;

/// <summary>
/// The level map: the current world's levels as a row of icons, the current one pulsing, bosses and gifts ahead
/// marked. Built again whenever it is switched on and at every game reset.
/// </summary>
public class MiniMap : Component
{
    private const int k_FramesBeforeBuild = 3;

    public sealed class SpaceData
    {
        public HorizontalLayoutGroup? HorizontalLayoutGroup;
        /// <summary>Left and right margin of the row for a world of fewer than <see cref="MaxLevel"/> steps.</summary>
        public int MinSpace;
        /// <summary>Left and right margin for a longer world.</summary>
        public int MaxSpace;
        public int MaxLevel;
    }

    public sealed class TemplatesData
    {
        public Template? LevelIcon;
        public Template? DownIcon;
        public Template? LeftIcon;
        public Template? RightIcon;
    }

    public SpaceData m_SpaceData = new();
    public TemplatesData m_Templates = new();

    private readonly ResetWhileShown m_Reset;

    public MiniMap() => m_Reset = new ResetWhileShown(this, rebuild);

    protected override void OnEnable()
    {
        base.OnEnable();
        rebuild();
        m_Reset.Listen();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        m_Reset.Forget();
    }

    private void rebuild()
    {
        StopAllRoutines();
        StartRoutine(buildRoutine());
    }

    private IEnumerator buildRoutine()
    {
        // switched off first, so the row never shows the old icons beside the new ones before they go
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.SetActive(false);
        Transform.RemoveAllChild();
        yield return Wait.Frames(k_FramesBeforeBuild);
        Build();
    }

    /// <summary>Fills the row at once (the build routine calls it after its wait).</summary>
    public void Build()
    {
        create(m_Templates.DownIcon);
        create(m_Templates.LeftIcon);
        create(m_Templates.RightIcon);

        var config = GameConfig.Instance;
        if (config is null) return;
        var worlds = config.WorldsData;
        int start = worlds.WorldLevelStart;
        int finish = worlds.WorldLevelFinish;
        int current = config.LevelData.Level;
        if (m_SpaceData.HorizontalLayoutGroup.IsAlive())
        {
            var group = m_SpaceData.HorizontalLayoutGroup;
            int space = finish - start < m_SpaceData.MaxLevel ? m_SpaceData.MinSpace : m_SpaceData.MaxSpace;
            group.Padding = group.Padding with { Left = space, Right = space };
        }

        for (int level = start; level <= finish; level++)
        {
            if (create(m_Templates.LevelIcon)?.GetComponent<MiniMapLevelIcon>() is not { } icon) continue;
            icon.Current = icon.Gift = icon.Boss = false;
            if (level == current)
            {
                icon.StartScaleAnimation();
                icon.Current = true;
            }
            else icon.StopScaleAnimation();

            if (level >= current)
            {
                var entry = worlds.GetLevel(level);
                bool boss = worlds.LevelHaveBoss(level);
                icon.Gift = entry.IsGift;
                icon.Boss = entry.IsBossLevel;
                icon.Type = boss ? MiniMapLevelIcon.eType.Boss
                    : entry.IsGift ? MiniMapLevelIcon.eType.Gift
                    : level == current ? MiniMapLevelIcon.eType.Current
                    : MiniMapLevelIcon.eType.Next;
            }
            else icon.Type = MiniMapLevelIcon.eType.Done;
        }
    }

    private SceneObject? create(Template? i_Template) =>
        i_Template?.Instantiate(Scene, Transform);
}
