using QX.Engine;

namespace QX.Game.Characters;

/// <summary>One rig holding several looks; shows the look whose name is chosen (the first when none matches).</summary>
public class SkinSimple : SkinBase
{
    /// <summary>One look: its name in the skin catalogue, the rig description the animator uses, store icon and preview scale, and its parts.</summary>
    public sealed class SkinData
    {
        public string Name = "";
        public Avatar? Avatar;
        /// <summary>Paints the icon on first use; icons are drawn lazily so building a skin costs no painting.</summary>
        public Func<Sprite?>? IconSource;
        public float ScaleUI = 1f;
        public List<SceneObject> Parts = [];
        /// <summary>Dresses the look's parts the first time it is shown (when its parts list is still empty).</summary>
        public Action<SkinData>? PartsBuilder;

        private Sprite? m_Icon;
        private bool m_IconMade;

        public Sprite? Icon
        {
            get
            {
                if (!m_IconMade)
                {
                    m_IconMade = true;
                    m_Icon ??= IconSource?.Invoke();
                }
                return m_Icon;
            }
            set { m_Icon = value; m_IconMade = true; }
        }
    }

    public List<SkinData> m_SkinDatas = [];

    private Routine? m_RebindRoutine;

    public override IReadOnlyList<string> SkinNames
    {
        get
        {
            var names = new string[m_SkinDatas.Count];
            for (int i = 0; i < names.Length; i++) names[i] = m_SkinDatas[i].Name;
            return names;
        }
    }

    /// <summary>The look now shown; null before the first choice or without looks.</summary>
    public SkinData? CurrentSkin { get; private set; }

    public override void SetSkinName(string i_Name, Animator? i_Animator)
    {
        foreach (var look in m_SkinDatas) Show(look, false);
        SkinData? chosen = Find(i_Name) ?? (m_SkinDatas.Count > 0 ? m_SkinDatas[0] : null);
        CurrentSkin = chosen;
        if (chosen is null) return;
        if (chosen.PartsBuilder is { } build)
        {
            chosen.PartsBuilder = null;
            build(chosen);
        }
        Show(chosen, true);
        if (i_Animator is null) return;
        i_Animator.Avatar = chosen.Avatar;
        if (SceneObject.ActiveInHierarchy && Enabled)
        {
            StopRoutine(m_RebindRoutine);
            m_RebindRoutine = StartRoutine(rebindAtEndOfFrame(i_Animator));
        }
    }

    public override Sprite? GetSkinIcon(string i_Name) => Find(i_Name)?.Icon;

    public override float GetSkinUIScale(string i_Name) => Find(i_Name)?.ScaleUI ?? 1f;

    private SkinData? Find(string i_Name)
    {
        foreach (var look in m_SkinDatas)
            if (string.Equals(look.Name, i_Name, StringComparison.Ordinal)) return look;
        return null;
    }

    private static void Show(SkinData i_Look, bool i_On)
    {
        foreach (var part in i_Look.Parts)
            if (part.IsAlive()) part.SetActive(i_On);
    }

    private static IEnumerator<object?> rebindAtEndOfFrame(Animator i_Animator)
    {
        yield return Wait.EndOfFrame;
        // the bones are found again for the new look; the animator's state and parameters carry on
        if (i_Animator.IsAlive()) i_Animator.Rebind(keepState: true);
    }
}
