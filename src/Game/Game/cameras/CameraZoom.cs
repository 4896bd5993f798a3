using QX.Engine;

namespace QX.Game.Cameras;

/// <summary>Pulls the camera back along its view while the player runs between zones.</summary>
public partial class CameraZoom : Component;
