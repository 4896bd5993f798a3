using System.Numerics;
using QX.Engine;
using QX.Game.Managers;
using QX.Game.Objects;

namespace QX.Game.SceneContent;

/// <summary>
/// The scene's combat bookkeeping and effects: headshot counting, the headshot badge on its own canvas and the slowed
/// final kill.
/// </summary>
public static class CombatEffectsSetup
{
    /// <summary>Above the level's interface, below full-screen notices.</summary>
    public const int k_BadgeSortOrder = 50;

    public static SceneObject Build(Scene i_Scene)
    {
        ArgumentNullException.ThrowIfNull(i_Scene);
        var root = new SceneObject(i_Scene, "CombatEffects");
        root.AddComponent<HeadshotCounter>();
        root.AddComponent<FinalKillSlowMotion>();

        var canvasObject = new SceneObject(i_Scene, "BadgeCanvas", root.Transform, rectTransform: true);
        canvasObject.AddComponent<Canvas>().SortOrder = k_BadgeSortOrder;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        canvasObject.AddComponent<QX.Game.UI.DynamicCanvasScaler>().m_CanvasScaler = scaler;
        var spawner = root.AddComponent<EffectsSpawner>();
        spawner.m_Templates.RewardEffectV4 = HeadshotBadgeTemplate.Instance;
        spawner.m_HeadshotData.Scale = 1f;
        spawner.m_ParentUI = canvasObject.Transform;
        return root;
    }
}
