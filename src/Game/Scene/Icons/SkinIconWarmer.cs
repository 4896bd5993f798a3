using QX.Engine;
using QX.Game.Data;

namespace QX.Game.SceneContent;

/// <summary>
/// Renders the store's icons ahead of the store, a few each frame once the game runs, so the first frame is not kept
/// waiting for them and the store opens with every picture ready. Only where a back end can render; headless, the
/// icons are painted when first asked for.
/// </summary>
internal sealed class SkinIconWarmer : Component
{
    // one icon costs a few milliseconds on a software renderer: two a frame keep the frame inside its budget
    private const int k_PerFrame = 2;
    private readonly Queue<Func<Sprite?>> m_Pending = new();

    protected override void Start()
    {
        if (IconRendering.Current is null) { Enabled = false; return; }
        var catalogue = GameConfig.Instance?.SkinsData;
        if (catalogue is null) { Enabled = false; return; }
        foreach (var skin in catalogue.SkinsPlayer.m_Skins)
        {
            string name = skin.Name;
            m_Pending.Enqueue(() => catalogue.GetIcon(SkinsData.eRewardType.Skin, name));
        }
        foreach (var gun in catalogue.SkinsGun.m_Skins)
        {
            string name = gun.Name;
            m_Pending.Enqueue(() => catalogue.GetIcon(SkinsData.eRewardType.Weapon, name));
        }
    }

    protected override void Update()
    {
        for (int i = 0; i < k_PerFrame && m_Pending.TryDequeue(out var next); i++) next();
        if (m_Pending.Count == 0) Enabled = false;
    }

    /// <summary>Icons still to render.</summary>
    public int Pending => m_Pending.Count;
}
