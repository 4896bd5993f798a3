using System.Collections;
using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Data;
using QX.Game.Extensions;
using QX.Game.Objects;
using QX.Game.SceneContent;

namespace QX.Game.Managers;

/// <summary>
/// Builds the current level under its own transform, the level root, at start and again at every game reset.
/// Everything that belongs to the running level lives under that root, so the next build removes it.
/// </summary>
public class LevelSpawner : Singleton<LevelSpawner>
{
    public delegate void InitCompletedListener();

    /// <summary>Raised after every build.</summary>
    public static event InitCompletedListener InitCompletedListeners = delegate { };

    private static Transform? s_Root;

    static LevelSpawner() => StaticState.Register(static () =>
    {
        InitCompletedListeners = delegate { };
        s_Root = null;
    });

    /// <summary>The level root: the spawner's own transform.</summary>
    public static Transform? Root => s_Root;

    /// <summary>The level built last; null until the first build completes, then kept until the next one replaces it.</summary>
    public LevelObject? LevelObject;

    private Routine? m_SpawnRoutine;

    /// <summary>True while a build waits for its template.</summary>
    public bool IsBuilding => m_SpawnRoutine is { IsRunning: true };

    protected override void OnAwakeEvent()
    {
        base.OnAwakeEvent();
        s_Root = Transform;
    }

    protected override void Start()
    {
        base.Start();
        StopSpawnRoutine();
        Spawn();
        GameManagerBase.OnGameReset += gameResetCallback;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        GameManagerBase.OnGameReset -= gameResetCallback;
    }

    private void gameResetCallback()
    {
        StopSpawnRoutine();
        Spawn();
    }

    /// <summary>Removes the running level and builds the current one (over the next frames).</summary>
    public void Spawn()
    {
        Transform.RemoveAllChild();
        // a second build started while one waits would leave two copies
        StopSpawnRoutine();
        if (Scene.IsLaunched && SceneObject.ActiveInHierarchy)
            m_SpawnRoutine = StartRoutine(spawnRoutine());
    }

    private void StopSpawnRoutine()
    {
        m_SpawnRoutine?.Stop();
        m_SpawnRoutine = null;
    }

    private IEnumerator spawnRoutine()
    {
        Transform.RemoveAllChild();
        yield return null; // the removed objects are gone at the end of the frame

        LevelTemplate? template;
        while ((template = GameConfig.Instance?.LevelData.GetLevel()) is null)
            yield return null;

        var root = template.Instantiate(Scene, Transform, Vector3.Zero, Quaternion.Identity);
        LevelObject = root.GetComponent<LevelObject>();
        m_SpawnRoutine = null;
        InitCompletedListeners();
    }
}
