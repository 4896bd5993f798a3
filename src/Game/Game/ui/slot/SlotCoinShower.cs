using System.Numerics;
using QX.Engine;

namespace QX.Game.UI;

/// <summary>
/// Coin icons raining down over the element: a burst at first, then a steady drizzle while it is shown. Each coin
/// flips as it falls (its width swings), and the coins are made once and reused.
/// </summary>
public class SlotCoinShower : Component
{
    public Sprite? m_Sprite;
    public int m_Count = 26;
    public Vector2 m_Size = new(96f, 96f);
    public float m_Gravity = 2600f;
    public Vector2 m_StartSpeed = new(300f, 900f);
    public float m_FlipSpeed = 7f;

    private readonly List<Drop> m_Drops = [];
    private bool m_IsPlaying;

    private sealed class Drop
    {
        public RectTransform Rect = null!;
        public Vector2 Position;
        public float Speed;
        public float Phase;
        public float Size;
    }

    public bool IsPlaying => m_IsPlaying;

    public int Visible
    {
        get
        {
            int n = 0;
            foreach (var d in m_Drops) if (d.Rect.SceneObject.ActiveSelf) n++;
            return n;
        }
    }

    public void Play()
    {
        ensureDrops();
        var random = RandomSource.Shared;
        var bounds = area();
        foreach (var d in m_Drops)
        {
            // the first burst starts spread over the upper part, so the rain is already falling on the first frame
            respawn(d, bounds, random);
            d.Position.Y = random.Range(bounds.Y * 0.1f, bounds.Y * 0.5f + d.Size);
            d.Rect.SceneObject.SetActive(true);
        }
        m_IsPlaying = true;
    }

    public void Stop()
    {
        m_IsPlaying = false;
        foreach (var d in m_Drops) d.Rect.SceneObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Stop();
    }

    protected override void Update()
    {
        if (!m_IsPlaying) return;
        float dt = Time.UnscaledDeltaTime;
        var bounds = area();
        var random = RandomSource.Shared;
        foreach (var d in m_Drops)
        {
            d.Speed += m_Gravity * 0.25f * dt;
            d.Position.Y -= d.Speed * dt;
            d.Phase += m_FlipSpeed * dt;
            if (d.Position.Y < -bounds.Y * 0.5f - d.Size) respawn(d, bounds, random);
            d.Rect.AnchoredPosition = d.Position;
            float flip = MathF.Abs(MathF.Cos(d.Phase));
            d.Rect.SizeDelta = new Vector2(d.Size * (0.15f + 0.85f * flip), d.Size);
        }
    }

    private Vector2 area()
    {
        // the rain covers the canvas: an element just switched on has not been laid out yet
        var size = GetComponentInParent<Canvas>()?.Size ?? Vector2.Zero;
        if (size.X < 2f || size.Y < 2f) size = SceneObject.RectTransform?.Rect.Size ?? new Vector2(1080f, 1920f);
        return new Vector2(Math.Max(size.X, 1f), Math.Max(size.Y, 1f));
    }

    private void respawn(Drop i_Drop, Vector2 i_Area, RandomSource i_Random)
    {
        i_Drop.Size = m_Size.X * i_Random.Range(0.7f, 1.15f);
        i_Drop.Position = new Vector2(i_Random.Range(-i_Area.X * 0.5f, i_Area.X * 0.5f), i_Area.Y * 0.5f + i_Drop.Size + i_Random.Range(0f, i_Area.Y * 0.3f));
        i_Drop.Speed = i_Random.Range(m_StartSpeed.X, m_StartSpeed.Y);
        i_Drop.Phase = i_Random.Range(0f, MathF.Tau);
    }

    private void ensureDrops()
    {
        if (m_Drops.Count > 0) return;
        for (int i = 0; i < m_Count; i++)
        {
            var o = new SceneObject(SceneObject.Scene, "Coin", Transform, rectTransform: true);
            var rect = o.RectTransform!;
            rect.SetAnchor(new Vector2(0.5f, 0.5f));
            rect.SizeDelta = m_Size;
            var image = o.AddComponent<Image>();
            image.Sprite = m_Sprite;
            image.RaycastTarget = false;
            o.SetActive(false);
            m_Drops.Add(new Drop { Rect = rect });
        }
    }
}
