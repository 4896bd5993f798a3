using System.Numerics;

namespace QX.Engine;

/// <summary>Keys the game and the developer tools read.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab, LeftShift, RightShift, LeftControl, RightControl,
    Left, Right, Up, Down, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>
/// Pointer (the primary finger or the mouse) and keyboard state for the current frame.
/// Screen coordinates are pixels with the origin at the bottom-left, y up.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _pressed = [];
    private readonly HashSet<Key> _released = [];
    private readonly HashSet<Key> _pendingDown = [];
    private readonly HashSet<Key> _pendingUp = [];
    private bool _pendingPointerDown, _pendingPointerUp;
    private Vector2 _pendingPosition;

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }

    /// <summary>
    /// Set while something inside the game plays through the pointer feeds (the autoplay bot): platform back ends then
    /// leave the pointer alone, so the real mouse never fights it. Keys still come from the device.
    /// </summary>
    public bool DevicePointerMuted { get; set; }

    /// <summary>Screen size in pixels, as the window (or the headless host) reports it.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    public bool GetKey(Key key) => _held.Contains(key);
    public bool GetKeyDown(Key key) => _pressed.Contains(key);
    public bool GetKeyUp(Key key) => _released.Contains(key);

    // Feeding: platform back ends and the headless host call these between frames.
    public void FeedPointerDown(Vector2 position) { _pendingPosition = position; _pendingPointerDown = true; }
    public void FeedPointerMove(Vector2 position) => _pendingPosition = position;
    public void FeedPointerUp(Vector2 position) { _pendingPosition = position; _pendingPointerUp = true; }

    /// <summary>
    /// Ends a press the device will not finish (the window lost the focus, as a phone cancels a touch when its app
    /// goes away): the next frame shows a release where the pointer is, so nothing stays held when the focus returns.
    /// </summary>
    public void CancelPointer()
    {
        if (PointerHeld || _pendingPointerDown) _pendingPointerUp = true;
    }
    public void FeedKeyDown(Key key) => _pendingDown.Add(key);

    /// <summary>
    /// Raised as a frame takes what was fed since the last one, before applying it, when anything was fed: recorders
    /// see exactly what the frame will see, whoever fed it (the device, the bot, a test).
    /// </summary>
    public event FedInputHandler? FrameInputTaken;
    public void FeedKeyUp(Key key) => _pendingUp.Add(key);

    /// <summary>Applies what was fed since the last frame; a press and release in one frame both show.</summary>
    internal void BeginFrame()
    {
        if (FrameInputTaken is { } taken && (_pendingPointerDown || _pendingPointerUp || _pendingPosition != PointerPosition
            || _pendingDown.Count > 0 || _pendingUp.Count > 0))
            taken(new FedInput(_pendingPosition, _pendingPointerDown, _pendingPointerUp, _pendingDown, _pendingUp));
        PointerDelta = _pendingPosition - PointerPosition;
        PointerPosition = _pendingPosition;
        PointerPressedThisFrame = _pendingPointerDown && !PointerHeld;
        PointerReleasedThisFrame = _pendingPointerUp && (PointerHeld || _pendingPointerDown);
        if (_pendingPointerDown) PointerHeld = true;
        if (_pendingPointerUp) PointerHeld = false;
        _pendingPointerDown = _pendingPointerUp = false;

        _pressed.Clear();
        _released.Clear();
        foreach (var k in _pendingDown)
            if (_held.Add(k)) _pressed.Add(k);
        foreach (var k in _pendingUp)
            if (_held.Remove(k) || _pressed.Contains(k)) _released.Add(k);
        _pendingDown.Clear();
        _pendingUp.Clear();
    }
}
