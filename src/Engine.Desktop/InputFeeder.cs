using System.Numerics;
using Raylib_cs;

namespace QX.Engine.Desktop;

/// <summary>Feeds the mouse (as the finger) and the keyboard into the scene's input before each frame.</summary>
internal static class InputFeeder
{
    private static readonly (Key Key, KeyboardKey Raylib)[] s_keys = BuildKeys();
    // keys raylib queued since the last frame: a press and release within one poll leave no key state behind
    private static readonly HashSet<KeyboardKey> s_queued = [];

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.LeftShift, KeyboardKey.LeftShift),
            (Key.RightShift, KeyboardKey.RightShift), (Key.LeftControl, KeyboardKey.LeftControl),
            (Key.RightControl, KeyboardKey.RightControl), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        ]);
        return [.. list];
    }

    public static void Feed(InputState input)
    {
        if (!input.DevicePointerMuted) FeedPointer(input);
        s_queued.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) s_queued.Add((KeyboardKey)k);
        foreach (var (key, rk) in s_keys)
        {
            bool queued = s_queued.Contains(rk);
            if (Raylib.IsKeyPressed(rk) || queued) input.FeedKeyDown(key);
            // a tap shorter than a frame is a press and a release in the same frame
            if (Raylib.IsKeyReleased(rk) || (queued && !Raylib.IsKeyDown(rk))) input.FeedKeyUp(key);
        }
    }

    private static void FeedPointer(InputState input)
    {
        float h = Raylib.GetScreenHeight();
        Vector2 m = Raylib.GetMousePosition();
        // raylib counts whole pixels from the top-left; the engine takes the pixel's centre, from the bottom-left,
        // so the top row still lands inside a full-screen element
        var p = new Vector2(m.X + 0.5f, h - m.Y - 0.5f);
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (pressed) input.FeedPointerDown(p);
        // a click shorter than a frame brings both; the engine shows the press and the release in one frame
        if (released) input.FeedPointerUp(p);
        if (!pressed && !released) input.FeedPointerMove(p);
    }

    /// <summary>Whether the key went down since the frame before (the window's own keys, such as F11).</summary>
    public static bool WasPressed(KeyboardKey key) => s_queued.Contains(key) || Raylib.IsKeyPressed(key);
}
