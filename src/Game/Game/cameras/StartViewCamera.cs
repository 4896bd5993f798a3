using System.Numerics;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Managers;

namespace QX.Game.Cameras;

/// <summary>
/// Places the main camera behind and above the player whenever a level has been built, looking down the path.
/// The camera rig with its poses and swings takes over from this.
/// </summary>
public class StartViewCamera : Component
{
    public Vector3 m_Offset = new(0f, 3.6f, -5.2f);
    public Vector3 m_LookAhead = new(0f, 0.9f, 7f);

    protected override void OnEnable() => LevelSpawner.InitCompletedListeners += levelBuiltCallback;
    protected override void OnDisable() => LevelSpawner.InitCompletedListeners -= levelBuiltCallback;

    private void levelBuiltCallback()
    {
        var level = LevelSpawner.IsInstanceNull ? null : LevelSpawner.Instance.LevelObject;
        var player = level?.GetComponentInChildren<CharacterPlayer>();
        if (player is null) return;
        var anchor = player.Transform;
        Transform.Position = anchor.Position + anchor.TransformDirection(m_Offset);
        Transform.LookAt(anchor.Position + anchor.TransformDirection(m_LookAhead));
    }
}
