using QX.Engine;

namespace QX.Game.SceneContent;

/// <summary>A level template read from a level file; building it makes the level's object tree.</summary>
public sealed class LevelTemplate(string i_Guid, string i_Name) : Template(i_Name)
{
    public string Guid { get; } = i_Guid;

    protected override void Build(SceneObject root) => root.AddComponent<QX.Game.Objects.LevelObject>();
}
