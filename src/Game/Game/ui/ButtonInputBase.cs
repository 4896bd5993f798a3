using System.Numerics;
using QX.Engine;

namespace QX.Game.UI;

/// <summary>
/// The touch area's class-wide events: a press with its screen position, a release, and while held a drag per frame
/// in which the finger moved. The player listens to press and release, the aim camera to drags.
/// </summary>
public abstract class ButtonInputBase : Component
{
    public delegate void TapListener(Vector2 i_MouseScreenPosition);
    public delegate void TapUpListener();
    /// <param name="i_Drag">Movement since the previous frame in screen widths, previous minus current.</param>
    /// <param name="i_Power">Always 1.</param>
    /// <param name="i_MouseScreenPosition">The current pointer position in screen pixels.</param>
    public delegate void DragListener(Vector2 i_Drag, float i_Power, Vector2 i_MouseScreenPosition);

    public static event TapListener TapDownListeners = delegate { };
    public static event TapUpListener TapUpListeners = delegate { };
    public static event DragListener DragListeners = delegate { };

    static ButtonInputBase() => StaticState.RegisterClassEvents(typeof(ButtonInputBase));

    protected void sendTapDownEvent(Vector2 i_MouseScreenPosition) => TapDownListeners(i_MouseScreenPosition);

    protected void sendTapUpEvent() => TapUpListeners();

    protected void sendDragEvent(Vector2 i_Drag, float i_Power, Vector2 i_MouseScreenPosition) =>
        DragListeners(i_Drag, i_Power, i_MouseScreenPosition);
}
