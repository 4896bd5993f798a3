using OmbrixSDKSlim;
using QX.Game.Objects;

namespace QX.Game.Managers;

/// <summary>Builds the current level under its own transform, the level root.</summary>
public class LevelSpawner : Singleton<LevelSpawner>
{
    public LevelObject? LevelObject;
}
