using QX.Engine;

namespace QX.Game.Objects;

/// <summary>Stops bullets and crushes any character that touches it.</summary>
public class SpikeBall : Component;
