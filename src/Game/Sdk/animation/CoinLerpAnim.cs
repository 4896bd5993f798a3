/*
 * Chains a coin's size, drift and size tweens into one sequence after copying the source's pose,
 * then hands over to the inherited flight, whose completion invokes the caller's callback.
 */
using System.Numerics;
using QX.Engine;

namespace OmbrixSDKSlim.Animation;

/// <summary>A coin that swells, drifts by an offset, settles to its last size and then flies to its target.</summary>
public class CoinLerpAnim : SpriteLerpAnim
{
    public CoinLerpAnimData m_LerpData;
    public RectTransform? m_TargetTransform;
    public Action<SpriteLerpAnim>? m_Callback;

    public void Animate(RectTransform i_Source, RectTransform i_Target, CoinLerpAnimData i_LerpData, Action<SpriteLerpAnim>? i_Callback)
    {
        ArgumentNullException.ThrowIfNull(i_Source);
        ArgumentNullException.ThrowIfNull(i_Target);
        m_LerpData = i_LerpData;
        m_TargetTransform = i_Target;
        m_Callback = i_Callback;
        CopyFrom(i_Source);

        var rect = Rect;
        var data = i_LerpData;
        var sequence = Scene.Tweens.Sequence().SetTarget(this);
        sequence.Append(rect.TweenSize(Vector2.One * data.InitialSizeDeltaAmount, data.InitialSizeDeltaDuration).SetEase(data.InitialSizeDeltaEase).SetTarget(this));
        // Relative, so the offset adds to the anchored position: (10, 20) with offset (0, 50) ends
        // at (10, 70); Z is dropped.
        sequence.Append(Scene.Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v,
            new Vector2(data.MoveOffset.X, data.MoveOffset.Y), data.MoveDuration).SetRelative().SetEase(data.MoveEase).SetTarget(this));
        sequence.Append(rect.TweenSize(Vector2.One * data.FinalSizeDeltaAmount, data.FinalSizeDeltaDuration).SetEase(data.FinalSizeDeltaEase).SetTarget(this));
        // Fly reads its starting position and size when called, so it must wait until the drift
        // and last resize are over.
        sequence.AppendCallback(() =>
        {
            // A target gone by now means no flight and no callback.
            if (m_TargetTransform is { } target && target.SceneObject.IsAlive()) Fly(target, data.FinalAnimData, m_Callback);
        });
    }
}
