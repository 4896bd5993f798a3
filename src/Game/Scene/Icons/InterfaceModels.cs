using QX.Engine;

namespace QX.Game.SceneContent;

/// <summary>
/// Models shown inside screens (the store's preview, the machine's coins, a prize's skin) live on the game's "UI"
/// layer: a screen's own camera draws that layer into the picture its raw image shows, and the cameras that draw on
/// the screen leave it out (<see cref="InterfaceModelLayer"/> sees to that at start).
/// </summary>
internal static class InterfaceModels
{
    public static int Layer => SceneNames.LayerUI;

    /// <summary>A camera drawing the models' layer into <paramref name="i_Image"/>, transparent around them; aim it at the model.</summary>
    public static Camera Show(RawImage i_Image, Transform? i_CameraParent = null, (int Width, int Height)? i_Pixels = null) =>
        ModelView.Show(i_Image, Layer, i_CameraParent, i_Pixels);

    /// <summary>Puts a model (all of it) on the layer only the screens' cameras draw.</summary>
    public static void Place(SceneObject i_Model) => ModelView.SetLayer(i_Model.Transform, Layer);
}

/// <summary>
/// Takes the interface models' layer out of every camera that draws the world on the screen (one that sees the
/// default layer); a panel's own model camera, whose picture is given to it later, keeps its layers.
/// </summary>
internal sealed class InterfaceModelLayer : Component
{
    protected override void Start()
    {
        foreach (var camera in Scene.FindObjectsOfType<Camera>(true))
            if (camera.TargetTexture is null && !camera.IsUICamera && camera.DrawsLayer(0)) ModelView.Exclude(camera, InterfaceModels.Layer);
    }
}
