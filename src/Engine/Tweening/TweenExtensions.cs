using System.Numerics;

namespace QX.Engine;

/// <summary>
/// Tweens of the engine's own objects. Each is made in the scene of its target (or the active scene for targets
/// outside any scene, such as materials), has the target set, and reads its start value when it starts.
/// </summary>
public static class TweenExtensions
{
    // ---- transforms ---------------------------------------------------------------------------

    /// <summary>Moves to a world position.</summary>
    public static ValueTween<Vector3> TweenMove(this Transform transform, Vector3 to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.Scene.Tweens.Make(PropertyAccessors.Position, transform, to, seconds, Vector3Kind.Instance);
    }

    /// <summary>Moves to a position relative to the parent.</summary>
    public static ValueTween<Vector3> TweenLocalMove(this Transform transform, Vector3 to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.Scene.Tweens.Make(PropertyAccessors.LocalPosition, transform, to, seconds, Vector3Kind.Instance);
    }

    public static ValueTween<float> TweenLocalMoveX(this Transform transform, float to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.Scene.Tweens.Make(PropertyAccessors.LocalX, transform, to, seconds, FloatKind.Instance);
    }

    public static ValueTween<float> TweenLocalMoveY(this Transform transform, float to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.Scene.Tweens.Make(PropertyAccessors.LocalY, transform, to, seconds, FloatKind.Instance);
    }

    public static ValueTween<float> TweenLocalMoveZ(this Transform transform, float to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.Scene.Tweens.Make(PropertyAccessors.LocalZ, transform, to, seconds, FloatKind.Instance);
    }

    /// <summary>Turns to a world rotation along the shorter arc.</summary>
    public static ValueTween<Quaternion> TweenRotate(this Transform transform, Quaternion to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.Scene.Tweens.Make(PropertyAccessors.WorldRotation, transform, to, seconds, RotationKind.Instance);
    }

    /// <summary>Turns to world Euler angles (degrees) along the shorter arc.</summary>
    public static ValueTween<Quaternion> TweenRotate(this Transform transform, Vector3 eulerDegrees, float seconds) =>
        transform.TweenRotate(Rotation.Euler(eulerDegrees), seconds);

    /// <summary>Turns to a rotation relative to the parent along the shorter arc.</summary>
    public static ValueTween<Quaternion> TweenLocalRotate(this Transform transform, Quaternion to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.Scene.Tweens.Make(PropertyAccessors.LocalRotation, transform, to, seconds, RotationKind.Instance);
    }

    public static ValueTween<Quaternion> TweenLocalRotate(this Transform transform, Vector3 eulerDegrees, float seconds) =>
        transform.TweenLocalRotate(Rotation.Euler(eulerDegrees), seconds);

    /// <summary>
    /// Turns by Euler degrees added to the current world angles, blending the angles themselves, so a turn of
    /// 180° or more goes the asked way round.
    /// </summary>
    public static ValueTween<Vector3> TweenRotateBy(this Transform transform, Vector3 eulerDegrees, float seconds)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.Scene.Tweens.Make(PropertyAccessors.EulerAngles, transform, eulerDegrees, seconds, Vector3Kind.Instance)
            .SetRelative();
    }

    /// <summary>Turns by Euler degrees added to the current local angles (see <see cref="TweenRotateBy"/>).</summary>
    public static ValueTween<Vector3> TweenLocalRotateBy(this Transform transform, Vector3 eulerDegrees, float seconds)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.Scene.Tweens.Make(PropertyAccessors.LocalEulerAngles, transform, eulerDegrees, seconds, Vector3Kind.Instance)
            .SetRelative();
    }

    /// <summary>Scales to a local scale.</summary>
    public static ValueTween<Vector3> TweenScale(this Transform transform, Vector3 to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.Scene.Tweens.Make(PropertyAccessors.LocalScale, transform, to, seconds, Vector3Kind.Instance);
    }

    /// <summary>Scales to the same local scale on every axis.</summary>
    public static ValueTween<Vector3> TweenScale(this Transform transform, float to, float seconds) =>
        transform.TweenScale(new Vector3(to), seconds);

    // ---- UI rectangles ------------------------------------------------------------------------

    /// <summary>Tweens the size delta.</summary>
    public static ValueTween<Vector2> TweenSize(this RectTransform rect, Vector2 to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.Scene.Tweens.Make(PropertyAccessors.SizeDelta, rect, to, seconds, Vector2Kind.Instance);
    }

    /// <summary>Tweens the anchored position.</summary>
    public static ValueTween<Vector2> TweenAnchorPos(this RectTransform rect, Vector2 to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.Scene.Tweens.Make(PropertyAccessors.AnchoredPosition, rect, to, seconds, Vector2Kind.Instance);
    }

    /// <summary>Tweens the fill amount of a filled image (a bar or a radial timer).</summary>
    public static ValueTween<float> TweenFillAmount(this Image image, float to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(image);
        return image.Scene.Tweens.Make(PropertyAccessors.FillAmount, image, to, seconds, FloatKind.Instance);
    }

    // ---- colours and opacity ------------------------------------------------------------------

    public static ValueTween<Color> TweenColor(this IColored colored, Color to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(colored);
        return ManagerOf(colored).Make(PropertyAccessors.Colour, colored, to, seconds, ColorKind.Instance);
    }

    /// <summary>Tweens the alpha of the colour, leaving red, green and blue as they are each frame.</summary>
    public static ValueTween<float> TweenFade(this IColored colored, float alpha, float seconds)
    {
        ArgumentNullException.ThrowIfNull(colored);
        return ManagerOf(colored).Make(PropertyAccessors.ColorAlpha, colored, alpha, seconds, FloatKind.Instance);
    }

    /// <summary>Tweens the overall opacity.</summary>
    public static ValueTween<float> TweenFade(this IFadable fadable, float alpha, float seconds)
    {
        ArgumentNullException.ThrowIfNull(fadable);
        return ManagerOf(fadable).Make(PropertyAccessors.Alpha, fadable, alpha, seconds, FloatKind.Instance);
    }

    // ---- materials ----------------------------------------------------------------------------

    /// <summary>Tweens a named float property of the material (for example "_Progress").</summary>
    public static ValueTween<float> TweenFloat(this Material material, string property, float to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentException.ThrowIfNullOrEmpty(property);
        return Tweens.Current.To(() => material.GetFloat(property), v => material.SetFloat(property, v), to, seconds).SetTarget(material);
    }

    /// <summary>Tweens the material's main colour.</summary>
    public static ValueTween<Color> TweenColor(this Material material, Color to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(material);
        return Tweens.Current.Make(PropertyAccessors.MaterialColor, material, to, seconds, ColorKind.Instance);
    }

    private static TweenManager ManagerOf(object target) =>
        target is Component c ? c.Scene.Tweens : Tweens.Current;
}
