using System.Numerics;
using Raylib_cs;

namespace QX.Engine.Desktop;

/// <summary>Feeds the mouse (as the finger) and the keyboard into the scene's input before each frame.</summary>
internal static class InputFeeder
{
    private static readonly (Key Key, KeyboardKey Raylib)[] s_keys = BuildKeys();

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
        float h = Raylib.GetScreenHeight();
        Vector2 m = Raylib.GetMousePosition();
        var p = new Vector2(m.X, h - m.Y); // raylib's origin is top-left, the engine's bottom-left
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.FeedPointerDown(p);
        else if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.FeedPointerUp(p);
        else input.FeedPointerMove(p);
        foreach (var (key, rk) in s_keys)
        {
            if (Raylib.IsKeyPressed(rk)) input.FeedKeyDown(key);
            if (Raylib.IsKeyReleased(rk)) input.FeedKeyUp(key);
        }
    }
}
