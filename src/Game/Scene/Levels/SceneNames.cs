namespace QX.Game.SceneContent;

/// <summary>The tag and layer names the level's objects carry.</summary>
internal static class SceneNames
{
    public const string TagCharacter = "Character";
    public const string TagGround = "Ground";
    public const string TagTarget = "Target";

    public const int LayerCharacter = 0;
    public const int LayerGround = 1;
    public const int LayerTarget = 2;
}
