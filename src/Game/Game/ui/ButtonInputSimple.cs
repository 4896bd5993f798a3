using System.Collections;
using System.Numerics;
using QX.Engine;

namespace QX.Game.UI;

/// <summary>
/// The invisible touch area over the play field: the interface's pointer-down and pointer-up on it become the press
/// and release events, and while it is held each frame in which the primary pointer moved becomes one drag.
/// </summary>
public class ButtonInputSimple : ButtonInputBase, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Smallest movement in pixels, on either axis, that counts as a drag.</summary>
    public const float k_DragThreshold = 0.01f;

    /// <summary>The finger is held on the area.</summary>
    public bool m_IsDown;
    /// <summary>Pointer position in screen pixels at the end of the previous frame.</summary>
    public Vector3 m_OldMousePosition;

    private Routine? m_HeldAtActivation;

    private InputState Input => Scene.Input;

    protected override void OnEnable()
    {
        m_IsDown = false;
        // a component switched off and on again keeps its routine running: one finger is one press
        StopRoutine(m_HeldAtActivation);
        m_HeldAtActivation = StartRoutine(heldAtActivationRoutine());
    }

    public void OnPointerDown(PointerEventData eventData) => press();

    public void OnPointerUp(PointerEventData eventData) => release();

    protected override void Update()
    {
        Vector2 now = Input.PointerPosition;
        if (m_IsDown)
        {
            float dx = m_OldMousePosition.X - now.X, dy = m_OldMousePosition.Y - now.Y;
            if (MathF.Abs(dx) > k_DragThreshold || MathF.Abs(dy) > k_DragThreshold)
            {
                // both axes in screen widths, so a unit of drag is the same distance either way on any screen shape
                float width = Input.ScreenSize.X;
                if (width > 0f) sendDragEvent(new Vector2(dx / width, dy / width), 1f, now);
            }
        }
        m_OldMousePosition = new Vector3(now, 0f);
    }

    private void press()
    {
        m_IsDown = true;
        Vector2 now = Input.PointerPosition;
        m_OldMousePosition = new Vector3(now, 0f);
        sendTapDownEvent(now);
    }

    private void release()
    {
        m_IsDown = false;
        sendTapUpEvent();
    }

    /// <summary>A finger already on the screen when the area comes on (the touch that started the level) acts as a press.</summary>
    private IEnumerator heldAtActivationRoutine()
    {
        if (!Input.PointerHeld) yield break;
        press();
        while (!Input.PointerReleasedThisFrame) yield return null;
        release();
    }
}
