using System.Numerics;

namespace QX.Engine;

public delegate void FedInputHandler(in FedInput input);

/// <summary>What was fed to the input since the last frame, as the next frame takes it (read it during the call only).</summary>
public readonly struct FedInput(Vector2 position, bool pointerDown, bool pointerUp, IReadOnlyCollection<Key> keysDown, IReadOnlyCollection<Key> keysUp)
{
    public Vector2 Position { get; } = position;
    public bool PointerDown { get; } = pointerDown;
    public bool PointerUp { get; } = pointerUp;
    public IReadOnlyCollection<Key> KeysDown { get; } = keysDown;
    public IReadOnlyCollection<Key> KeysUp { get; } = keysUp;
}
