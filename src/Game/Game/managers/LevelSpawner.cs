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
        LevelNotice.Hide();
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

        var config = GameConfig.Instance;
        if (config is null)
        {
            // the configuration could not be used (its problems are in the log): a notice, not an empty sky
            ShowNotice("no usable configuration");
            yield break;
        }
        var levelData = config.LevelData;
        int firstLevel = levelData.Level;
        int skipsLeft = SkipLimit(config);
        while (true)
        {
            var template = levelData.GetLevel();
            if (template is not null)
            {
                if (TryBuild(template)) yield break;
                levelData.MarkCurrentLevelBroken();
            }
            if (levelData.IsCurrentLevelBroken)
            {
                // reported once by the loader (or by the build above); the player goes on to the next level
                if (skipsLeft-- <= 0)
                {
                    levelData.Level = firstLevel;
                    config.GraphicData.ColorSchemesData.InitNewGame();
                    ShowNotice($"no level from level {firstLevel} on can be built");
                    yield break;
                }
                int broken = levelData.Level;
                levelData.Level = broken + 1;
                // the colours follow the level number that is played
                config.GraphicData.ColorSchemesData.InitNewGame();
                Log.Warning($"level {broken} cannot be built; going on to level {broken + 1}");
                continue;
            }
            yield return null;
        }
    }

    private bool TryBuild(LevelTemplate i_Template)
    {
        SceneObject? root = null;
        try
        {
            root = i_Template.Instantiate(Scene, Transform, Vector3.Zero, Quaternion.Identity);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error($"level '{i_Template.Name}' ({i_Template.File}) failed to build: {ex.GetType().Name}: {ex.Message}");
            Transform.RemoveAllChild();
            return false;
        }
        LevelObject = root.GetComponent<LevelObject>();
        m_SpawnRoutine = null;
        InitCompletedListeners();
        return true;
    }

    // every authored level once more and a full turn of the pool: past that, no level ahead can be built
    private static int SkipLimit(GameConfig i_Config)
    {
        int authored = 0;
        foreach (var world in i_Config.WorldsData.m_Worlds) authored += world.LevelCount;
        return authored + i_Config.WorldsData.m_RandomWorldData.m_LevelRefs.Length + 1;
    }

    private void ShowNotice(string i_Why)
    {
        Log.ErrorOnce("level-notice", $"no level can be shown ({i_Why}); showing a notice instead");
        m_SpawnRoutine = null;
        LevelNotice.Show(Scene);
    }
}
