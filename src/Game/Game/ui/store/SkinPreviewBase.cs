using System.Collections;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Data;
using QX.Game.Extensions;

namespace QX.Game.UI;

/// <summary>
/// A character model shown in an interface panel: the skin template for a name is built under the parent, told its
/// look with the preview's animator, and the subclass hears when the model starts building and, a frame later, when
/// it stands ready.
/// </summary>
public class SkinPreviewBase : Component
{
    public Transform? m_SkinParent;
    public Animator? m_Animator;
    public string m_SkinName = "";

    private Routine? m_CompleteRoutine;

    /// <summary>The model now shown, or null.</summary>
    public SkinBase? Skin { get; private set; }

    public void init(string i_SkinName, bool i_SetUILayer)
    {
        m_SkinName = i_SkinName ?? "";
        Skin = null;
        if (m_SkinParent is null) return;
        m_SkinParent.RemoveAllChild();
        var template = GameConfigDev.Instance?.SkinsCharacterDev.GetSkin(m_SkinName);
        if (template is null) return;
        var root = template.Instantiate(Scene, m_SkinParent);
        if (i_SetUILayer)
        {
            int ui = Layers.NameToLayer(nameof(eLayers.UI));
            if (ui >= 0) setLayer(root.Transform, ui);
        }
        Skin = root.GetComponent<SkinBase>();
        Skin?.SetSkinName(m_SkinName, m_Animator);

        onInitStart();
        StopRoutine(m_CompleteRoutine);
        m_CompleteRoutine = null;
        // switched off, no routine runs: the model is finished at once
        if (SceneObject.ActiveInHierarchy) m_CompleteRoutine = StartRoutine(completeNextFrame());
        else onInitComplete();
    }

    private IEnumerator completeNextFrame()
    {
        yield return null;
        m_CompleteRoutine = null;
        onInitComplete();
    }

    protected virtual void onInitStart() { }

    protected virtual void onInitComplete() { }

    internal static void setLayer(Transform i_Root, int i_Layer)
    {
        i_Root.SceneObject.Layer = i_Layer;
        foreach (var child in i_Root.Children) setLayer(child, i_Layer);
    }
}
