using System.Numerics;
using QX.Engine;

namespace OmbrixSDKSlim.Animation;

/// <summary>
/// A sprite that takes the place and size of one interface rectangle and flies to another, growing or shrinking to
/// the target's size on the way. Its tweens carry the component as their target and stop when it is switched off.
/// </summary>
public class SpriteLerpAnim : Component
{
    public RectTransform? rectTransform;

    protected RectTransform Rect => rectTransform ??= SceneObject.RectTransform
        ?? throw new InvalidOperationException($"'{Name}' needs an object made with rectTransform: true");

    protected override void OnDisable()
    {
        base.OnDisable();
        Scene.Tweens.KillTarget(this);
    }

    public virtual void Animate(RectTransform i_Source, RectTransform i_Target, TweenData i_Data, Action<SpriteLerpAnim>? i_Callback)
    {
        ArgumentNullException.ThrowIfNull(i_Source);
        ArgumentNullException.ThrowIfNull(i_Target);
        CopyFrom(i_Source);
        Fly(i_Target, i_Data, i_Callback);
    }

    /// <summary>Puts this sprite where <paramref name="i_Source"/> is, at its size and scale.</summary>
    protected void CopyFrom(RectTransform i_Source)
    {
        var rect = Rect;
        rect.SetScreenPosition(i_Source.ScreenPosition);
        rect.SetSize(i_Source.Size);
        rect.LocalScale = i_Source.LocalScale;
    }

    /// <summary>The flight to the target's world position, sizing to the target's size times its scale.</summary>
    protected Tween Fly(RectTransform i_Target, TweenData i_Data, Action<SpriteLerpAnim>? i_Callback)
    {
        var rect = Rect;
        var target = i_Target;
        float time = Math.Max(i_Data.Duration, 0f);
        Vector3 from = rect.Position;
        Vector2 sizeFrom = rect.Size;
        Vector2 sizeTo = target.Size * new Vector2(target.LocalScale.X, target.LocalScale.Y);
        // the target's position is read each step: it may move (a counter that pops) while the sprite flies
        var move = Scene.Tweens.Float(0f, 1f, time, t =>
        {
            if (!target.SceneObject.IsAlive()) return;
            rect.SetScreenPosition(Vector2.Lerp(new Vector2(from.X, from.Y), target.ScreenPosition, t));
            rect.SetSize(Vector2.Lerp(sizeFrom, sizeTo, t));
        }).SetEase(i_Data.Ease).SetTarget(this);
        move.OnComplete(() => i_Callback?.Invoke(this));
        return move;
    }
}
