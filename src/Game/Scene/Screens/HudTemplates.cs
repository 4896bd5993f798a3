using System.Numerics;
using OmbrixSDKSlim.Animation;
using QX.Engine;
using QX.Game.UI;
using QX.Game.UI.CoinEarn;

namespace QX.Game.SceneContent;

/// <summary>One level of the level map: a dark disc with the level's sprite, a pulsing root, and its three markers.</summary>
public sealed class MapLevelIconTemplate : Template
{
    public const float k_Size = 104f;
    /// <summary>The icon sprites are painted at 128 px; on the map they show at this fraction.</summary>
    public const float k_SpriteScale = 0.5f;

    public static readonly MapLevelIconTemplate Instance = new();

    public static readonly Color k_Back = new(0.07f, 0.09f, 0.15f, 0.85f);
    public static readonly Color k_Boss = new(0.86f, 0.2f, 0.18f, 0.95f);
    public static readonly Color k_Gift = new(0.2f, 0.62f, 0.98f, 0.95f);

    public MapLevelIconTemplate() : base("LevelIcon") { }

    protected override bool UsesRectTransform => true;

    protected override void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = new Vector2(k_Size);
        var icon = root.AddComponent<MiniMapLevelIcon>();
        var scaler = root.AddComponent<ScaleAnimation>();
        scaler.m_Scale = 1.12f;
        scaler.m_Time = 0.45f;
        icon.m_Scaler = scaler;

        HudParts.Sprite(root.Transform, "Back", "circle", k_Back, 84f);
        icon.m_Boss = HudParts.Sprite(root.Transform, "Boss", "circle", k_Boss, 84f).SceneObject;
        icon.m_Gift = HudParts.Sprite(root.Transform, "Gift", "circle", k_Gift, 84f).SceneObject;
        icon.m_Current = HudParts.Sprite(root.Transform, "Current", "ring", ScreenParts.k_AccentColor, 100f).SceneObject;
        var image = HudParts.Sprite(root.Transform, "Icon", "lock", Color.White, 128f);
        image.Transform.LocalScale = new Vector3(k_SpriteScale, k_SpriteScale, 1f);
        icon.m_Icon = image;
        icon.m_Sprites =
        [
            new MiniMapLevelIcon.SpriteData { Type = MiniMapLevelIcon.eType.Done, Sprite = ProceduralSprites.Get("check") },
            new MiniMapLevelIcon.SpriteData { Type = MiniMapLevelIcon.eType.Current, Sprite = ProceduralSprites.Get("star") },
            new MiniMapLevelIcon.SpriteData { Type = MiniMapLevelIcon.eType.Next, Sprite = ProceduralSprites.Get("lock") },
            new MiniMapLevelIcon.SpriteData { Type = MiniMapLevelIcon.eType.Boss, Sprite = ProceduralSprites.Get("skull") },
            new MiniMapLevelIcon.SpriteData { Type = MiniMapLevelIcon.eType.Gift, Sprite = ProceduralSprites.Get("gift") },
        ];
        icon.m_Boss.SetActive(false);
        icon.m_Gift.SetActive(false);
        icon.m_Current.SetActive(false);
    }
}

/// <summary>One zone of the zone bar: a ring that fills in when the zone is cleared.</summary>
public sealed class ZoneIconTemplate : Template
{
    public const float k_Size = 56f;

    public static readonly ZoneIconTemplate Instance = new();

    public ZoneIconTemplate() : base("ZoneIcon") { }

    protected override bool UsesRectTransform => true;

    protected override void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = new Vector2(k_Size);
        var zone = root.AddComponent<ZoneIcon>();
        var image = HudParts.Sprite(root.Transform, "Icon", "ring", ScreenParts.k_AccentColor, 128f);
        image.Transform.LocalScale = new Vector3(k_Size / 128f, k_Size / 128f, 1f);
        zone.m_Icon = image;
        zone.m_Idle = image.Sprite;
        zone.m_Completed = ProceduralSprites.Get("circle");
    }
}

/// <summary>A flying coin: the coin sprite on a root the flights move and scale.</summary>
public sealed class CoinIconTemplate : Template
{
    public const float k_Size = 84f;

    public static readonly CoinIconTemplate Instance = new();

    public CoinIconTemplate() : base("CoinEarnIcon") { }

    protected override bool UsesRectTransform => true;

    protected override void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = new Vector2(k_Size);
        var image = root.AddComponent<Image>();
        image.Sprite = ProceduralSprites.Get("coin");
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        root.AddComponent<CoinEarnIcon>().RootRectTransform = root.RectTransform;
    }
}

/// <summary>The counter's burst when coins come in: a gold ring that swells and fades.</summary>
public sealed class CoinBurstTemplate : Template
{
    public static readonly CoinBurstTemplate Instance = new();

    public CoinBurstTemplate() : base("CoinBurst") { }

    protected override bool UsesRectTransform => true;

    protected override void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = new Vector2(CoinIconTemplate.k_Size);
        var image = root.AddComponent<Image>();
        image.Sprite = ProceduralSprites.Get("ring");
        image.Color = ScreenParts.k_AccentColor;
        image.RaycastTarget = false;
        root.AddComponent<Burst>();
    }

    /// <summary>
    /// Swells from the coin's size to twice it while fading out, on real time, then removes itself; a pooled one goes
    /// back to its pool and plays again from the start, at full colour, when it is handed out.
    /// </summary>
    public sealed class Burst : Component, IPoolReuse
    {
        public const float k_Time = 0.3f;

        private Image? m_Image;
        private Color m_FreshColor;
        private bool m_PlayOnEnable;
        private Action? m_Done;

        protected override void Awake()
        {
            base.Awake();
            m_Image = GetComponent<Image>();
            if (m_Image is not null) m_FreshColor = m_Image.Color;
        }

        protected override void Start()
        {
            base.Start();
            play();
        }

        protected override void OnEnable()
        {
            base.OnEnable();
            if (!m_PlayOnEnable) return;
            m_PlayOnEnable = false;
            play();
        }

        bool IPoolReuse.ReadyForReuse => true;

        void IPoolReuse.OnReuse() => m_PlayOnEnable = true;

        private void play()
        {
            Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
            Transform.TweenScale(new Vector3(2f, 2f, 1f), k_Time).SetEase(Ease.OutQuad).SetRealTime().SetRecyclable();
            if (m_Image is null) return;
            m_Image.Color = m_FreshColor;
            m_Image.TweenFade(0f, k_Time).SetEase(Ease.InQuad).SetRealTime().OnComplete(m_Done ??= done).SetRecyclable();
        }

        private void done()
        {
            if (SceneObject.IsAlive()) TemplatePool.Release(SceneObject);
        }
    }
}

/// <summary>Small pieces of the HUD: images that never take the pointer, so touches reach the play field.</summary>
internal static class HudParts
{
    public static Image Sprite(Transform i_Parent, string i_Name, string i_Sprite, Color i_Color, float i_Size)
    {
        var o = new SceneObject(i_Parent.SceneObject.Scene, i_Name, i_Parent, rectTransform: true);
        o.RectTransform!.SizeDelta = new Vector2(i_Size);
        var image = o.AddComponent<Image>();
        image.Sprite = ProceduralSprites.Get(i_Sprite);
        image.Color = i_Color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A box anchored at a point of its parent, its pivot on the same point, offset by <paramref name="i_Offset"/>.</summary>
    public static SceneObject Anchored(Transform i_Parent, string i_Name, Vector2 i_Anchor, Vector2 i_Offset, Vector2 i_Size)
    {
        var o = new SceneObject(i_Parent.SceneObject.Scene, i_Name, i_Parent, rectTransform: true);
        var rect = o.RectTransform!;
        rect.SetAnchor(i_Anchor);
        rect.Pivot = i_Anchor;
        rect.AnchoredPosition = i_Offset;
        rect.SizeDelta = i_Size;
        return o;
    }
}
