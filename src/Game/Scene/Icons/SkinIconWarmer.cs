using System.Diagnostics;
using System.Globalization;
using QX.Engine;
using QX.Game.Data;

namespace QX.Game.SceneContent;

/// <summary>
/// Renders the store's icons ahead of the store, one each frame once the game shows, so the first frame is not kept
/// waiting for them and the store opens with every picture ready. Only where a back end can render; headless, the
/// icons are painted when first asked for.
/// </summary>
internal sealed class SkinIconWarmer : Component
{
    // one icon costs about 5 ms on a software renderer: one a frame keeps the frame inside its budget
    private const int k_PerFrame = 1;
    private readonly Queue<Func<Sprite?>> m_Pending = new();
    private readonly Stopwatch m_Spent = new();
    private int m_Made;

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
        // the launch's unseen start-up frames and the first frame shown run in zero time: the icons wait for the
        // frames after them, so the first frame is not delayed
        if (Time.UnscaledDeltaTime <= 0f) return;
        m_Spent.Start();
        for (int i = 0; i < k_PerFrame && m_Pending.TryDequeue(out var next); i++, m_Made++) next();
        m_Spent.Stop();
        if (m_Pending.Count > 0) return;
        Enabled = false;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"store icons: {m_Made} ready, {m_Spent.Elapsed.TotalMilliseconds:0} ms spent over {(m_Made + k_PerFrame - 1) / k_PerFrame} frames"));
    }

    /// <summary>Icons still to render.</summary>
    public int Pending => m_Pending.Count;
}
