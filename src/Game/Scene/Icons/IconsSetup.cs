using QX.Engine;

namespace QX.Game.SceneContent;

/// <summary>The scene's part of the store icons: the object that renders them ahead of the store.</summary>
internal static class IconsSetup
{
    public static void Build(Scene i_Scene) => new SceneObject(i_Scene, nameof(SkinIconWarmer)).AddComponent<SkinIconWarmer>();
}
