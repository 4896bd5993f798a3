using QX.Engine;

namespace QX.Game.SceneContent;

/// <summary>
/// The scene's part of models inside the interface: the object that renders the store icons ahead of the store, and
/// the one that keeps the screen's cameras off the interface models' layer.
/// </summary>
internal static class IconsSetup
{
    public static void Build(Scene i_Scene)
    {
        var o = new SceneObject(i_Scene, "InterfaceModels");
        o.AddComponent<SkinIconWarmer>();
        o.AddComponent<InterfaceModelLayer>();
    }
}
