using System.Numerics;
using QX.Engine;

namespace QX.Game.UI;

/// <summary>
/// One element of a screen that shows and hides itself with a fade, a slide from an anchored position, a scale
/// from zero, or by switching another object; every animation runs on real time, so a stopped game still plays it.
/// </summary>
public class MenuObject : Component
{
    public sealed class AnimationData
    {
        public enum eType
        {
            Fade = 0,
            MoveAnchor = 1,
            Scale = 2,
            EnableGO = 3,
            DisableGO = 4,
        }

        public eType Type;
        public float Time = 0.25f;
        public float Delay;
        public Ease Ease = Ease.OutSine;
        /// <summary>An anchored position: where a slide starts on show and ends on hide.</summary>
        public Vector2 Position;
        /// <summary>The object switched by <see cref="eType.EnableGO"/> and <see cref="eType.DisableGO"/>.</summary>
        public SceneObject? GameObject;

        public bool IsEnableDisableGO => Type is eType.EnableGO or eType.DisableGO;
        public float FullTime => Time + Delay;
    }

    public sealed class DefaultData
    {
        public Image? Image;
        public Text? Text;
        public RectTransform? Rect;
        public float Alpha = 1f;
        public Vector2 Position;
        public Vector3 Scale = Vector3.One;
    }

    public bool m_ShowAnimationOnEnable;
    public AnimationData m_ShowAnimation = new();
    public AnimationData m_HideAnimation = new();
    public Tween? m_Tween;
    private readonly Action m_TweenKilled;

    // made with the object, so its first use in play makes nothing
    public MenuObject() => m_TweenKilled = tweenKilled;
    public DefaultData? m_DefaultData;

    public float FullTimeShow => m_ShowAnimation.FullTime;
    public float FullTimeHide => m_HideAnimation.FullTime;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (m_ShowAnimationOnEnable) StartShowAnimation();
    }

    public void StartShowAnimation() => startAnimation(m_ShowAnimation, i_IsShow: true);

    public void StartHideAnimation() => startAnimation(m_HideAnimation, i_IsShow: false);

    private void startAnimation(AnimationData i_Data, bool i_IsShow)
    {
        var defaults = m_DefaultData ??= captureDefaults();
        m_Tween?.Kill();
        m_Tween = null;
        if (i_IsShow) restore(defaults);
        IColored? colored = defaults.Image is not null ? defaults.Image : defaults.Text;
        Tween? tween = null;
        switch (i_Data.Type)
        {
            case AnimationData.eType.Fade when colored is not null:
                if (i_IsShow) colored.Color = colored.Color.WithAlpha(0f);
                tween = colored.TweenFade(i_IsShow ? defaults.Alpha : 0f, i_Data.Time);
                break;
            case AnimationData.eType.MoveAnchor when defaults.Rect is not null:
                if (i_IsShow) defaults.Rect.AnchoredPosition = i_Data.Position;
                tween = defaults.Rect.TweenAnchorPos(i_IsShow ? defaults.Position : i_Data.Position, i_Data.Time);
                break;
            case AnimationData.eType.Scale:
                if (i_IsShow) Transform.LocalScale = Vector3.Zero;
                tween = Transform.TweenScale(i_IsShow ? defaults.Scale : Vector3.Zero, i_Data.Time);
                break;
            case AnimationData.eType.EnableGO:
                i_Data.GameObject?.SetActive(true);
                break;
            case AnimationData.eType.DisableGO:
                i_Data.GameObject?.SetActive(false);
                break;
        }
        if (tween is null) return;
        // reused once killed: the handle is dropped by its kill
        m_Tween = tween.SetDelay(i_Data.Delay).SetEase(i_Data.Ease).SetRealTime().SetRecyclable().OnKill(m_TweenKilled);
    }

    private void tweenKilled()
    {
        if (m_Tween is { IsActive: false }) m_Tween = null;
    }

    private DefaultData captureDefaults()
    {
        var image = GetComponent<Image>();
        var text = GetComponent<Text>();
        return new DefaultData
        {
            Image = image,
            Text = text,
            Rect = SceneObject.RectTransform,
            Alpha = text?.Color.A ?? image?.Color.A ?? 1f,
            Position = SceneObject.RectTransform?.AnchoredPosition ?? Vector2.Zero,
            Scale = Transform.LocalScale,
        };
    }

    private void restore(DefaultData i_Defaults)
    {
        // the graphic a fade works on: the image when there is one, else the text
        IColored? colored = i_Defaults.Image is not null ? i_Defaults.Image : i_Defaults.Text;
        if (colored is not null) colored.Color = colored.Color.WithAlpha(i_Defaults.Alpha);
        Transform.LocalScale = i_Defaults.Scale;
        if (i_Defaults.Rect is not null) i_Defaults.Rect.AnchoredPosition = i_Defaults.Position;
    }
}
