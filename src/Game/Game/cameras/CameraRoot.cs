using QX.Engine;

namespace QX.Game.Cameras;

/// <summary>The camera rig of a level: follows the player and moves between the configured poses.</summary>
public partial class CameraRoot : Component;
