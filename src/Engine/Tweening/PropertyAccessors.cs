/*
 * Pairs a getter with a setter for properties that tweens animate. The extension methods in
 * TweenExtensions pass one of these fields to a tween manager's Make along with the target object.
 * An accessor holds no target of its own: it receives one on every Get and Set, so many tweens can
 * share it at once. The target travels as a plain object, so a field used with the wrong kind of
 * target compiles and fails only at the cast.
 */
using System.Numerics;

namespace QX.Engine;

/// <summary>The engine's tweened properties, one shared accessor each, so starting a tween of one makes no closure.</summary>
internal static class PropertyAccessors
{
    public static readonly ValueAccessor<Vector3> Position = new Of<Transform, Vector3>(static t => t.Position, static (t, v) => t.Position = v);
    public static readonly ValueAccessor<Vector3> LocalPosition = new Of<Transform, Vector3>(static t => t.LocalPosition, static (t, v) => t.LocalPosition = v);
    /// <summary>
    /// Setting re-reads the whole vector and replaces one axis, so X, Y and Z tweens can run
    /// together on one transform: writing 5 over (1, 2, 3) gives (5, 2, 3).
    /// </summary>
    public static readonly ValueAccessor<float> LocalX = new Of<Transform, float>(static t => t.LocalPosition.X, static (t, v) => t.LocalPosition = t.LocalPosition with { X = v });
    public static readonly ValueAccessor<float> LocalY = new Of<Transform, float>(static t => t.LocalPosition.Y, static (t, v) => t.LocalPosition = t.LocalPosition with { Y = v });
    public static readonly ValueAccessor<float> LocalZ = new Of<Transform, float>(static t => t.LocalPosition.Z, static (t, v) => t.LocalPosition = t.LocalPosition with { Z = v });
    public static readonly ValueAccessor<Quaternion> WorldRotation = new Of<Transform, Quaternion>(static t => t.WorldRotation, static (t, q) => t.WorldRotation = q);
    public static readonly ValueAccessor<Quaternion> LocalRotation = new Of<Transform, Quaternion>(static t => t.LocalRotation, static (t, q) => t.LocalRotation = q);
    /// <summary>
    /// Angles are handled as a plain vector, which lets TweenRotateBy turn 180° or more; the
    /// quaternion accessors serve the shorter-arc turns.
    /// </summary>
    public static readonly ValueAccessor<Vector3> EulerAngles = new Of<Transform, Vector3>(static t => t.EulerAngles, static (t, e) => t.EulerAngles = e);
    public static readonly ValueAccessor<Vector3> LocalEulerAngles = new Of<Transform, Vector3>(static t => t.LocalEulerAngles, static (t, e) => t.LocalEulerAngles = e);
    public static readonly ValueAccessor<Vector3> LocalScale = new Of<Transform, Vector3>(static t => t.LocalScale, static (t, v) => t.LocalScale = v);
    public static readonly ValueAccessor<Vector2> SizeDelta = new Of<RectTransform, Vector2>(static r => r.SizeDelta, static (r, v) => r.SizeDelta = v);
    public static readonly ValueAccessor<Vector2> AnchoredPosition = new Of<RectTransform, Vector2>(static r => r.AnchoredPosition, static (r, v) => r.AnchoredPosition = v);
    public static readonly ValueAccessor<float> FillAmount = new Of<Image, float>(static i => i.FillAmount, static (i, v) => i.FillAmount = v);
    public static readonly ValueAccessor<Color> Colour = new Of<IColored, Color>(static c => c.Color, static (c, v) => c.Color = v);
    /// <summary>
    /// A colour tween on the same object writes alpha too, so the later write in a frame decides
    /// it.
    /// </summary>
    public static readonly ValueAccessor<float> ColorAlpha = new Of<IColored, float>(static c => c.Color.A, static (c, a) => c.Color = c.Color.WithAlpha(a));
    public static readonly ValueAccessor<float> Alpha = new Of<IFadable, float>(static f => f.Alpha, static (f, a) => f.Alpha = a);
    public static readonly ValueAccessor<Color> MaterialColor = new Of<Material, Color>(static m => m.Color, static (m, c) => m.Color = c);

    // static lambdas are made once; each accessor only casts the target back to its type
    private sealed class Of<TTarget, T>(Func<TTarget, T> get, Action<TTarget, T> set) : ValueAccessor<T> where TTarget : class
    {
        /// <summary>
        /// The delegate argument is ignored because the getter was fixed at construction.
        /// </summary>
        public override T Get(object target, Delegate? _) => get((TTarget)target);
        /// <summary>
        /// The value stays typed as T, so writing a float or vector does not box it.
        /// </summary>
        public override void Set(object target, Delegate? _, T value) => set((TTarget)target, value);
    }
}
