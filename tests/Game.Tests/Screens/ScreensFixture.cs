using OmbrixSDKSlim;
using OmbrixSDKSlim.MenuManagerV1;
using QX.Engine;
using QX.Game.SceneContent;
using QX.Game.UI;

namespace QX.Game.Tests.Screens;

/// <summary>A screen made for the tests, one element under its content with a show and a hide animation.</summary>
public sealed class ProbeScreen : MenuScreenBaseV2
{
    public MenuObject? Element;
}

public sealed class TwinScreen : MenuScreenBase;

/// <summary>
/// The real scene with a probe screen added to the registry's canvas before the launch, and the fade and the
/// welcome screen at hand; waits until the first level is built and the fade has cleared.
/// </summary>
public sealed class ScreensFixture : IDisposable
{
    public ScreensFixture(Action<ProbeScreen>? i_Configure = null, bool i_WaitForClear = true, Action<Scene>? i_BeforeLaunch = null)
    {
        m_DataFolder = Path.Combine(Path.GetTempPath(), "qx-screens-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_DataFolder);
        Host = new GameHost(new GameHostOptions { DataFolder = m_DataFolder, Seed = 5 });
        // no studio splash: it would lie over the screens for its first seconds
        GameScene.Build(Host.Scene, new GameScene.Options { ShowSplash = false });
        {
            var scene = Host.Scene;
            var canvas = scene.FindObjectOfType<MenuScreensRefs>(includeInactive: true)!.SceneObject;
            var screenObject = new SceneObject(scene, "Probe", canvas.Transform, rectTransform: true);
            var root = new SceneObject(scene, "Root", screenObject.Transform, rectTransform: true);
            var element = new SceneObject(scene, "Element", root.Transform, rectTransform: true);
            element.AddComponent<Image>();
            var probe = screenObject.AddComponent<ProbeScreen>();
            probe.m_Root = root;
            probe.Element = element.AddComponent<MenuObject>();
            probe.Element.m_ShowAnimation = new MenuObject.AnimationData { Type = MenuObject.AnimationData.eType.Scale, Time = 1f };
            probe.Element.m_HideAnimation = new MenuObject.AnimationData { Type = MenuObject.AnimationData.eType.Fade, Time = 0.8f, Delay = 0.2f };
            root.SetActive(false);
            i_Configure?.Invoke(probe);
            i_BeforeLaunch?.Invoke(scene);
        }
        Host.Launch();
        Probe = Scene.FindObjectOfType<ProbeScreen>(includeInactive: true)!;
        Fade = Scene.FindObjectOfType<CanvasFade>(includeInactive: true)!;
        Welcome = Scene.FindObjectOfType<Screen_Welcome>(includeInactive: true)!;
        if (i_WaitForClear) Assert.True(Host.RunUntil(() => !Fade.IsCovering, 10f), "the fade never cleared after the launch");
    }

    private readonly string m_DataFolder;
    public GameHost Host { get; }
    public Scene Scene => Host.Scene;
    public GameManager Game => GameManager.Instance;
    public MenuManagerBase Menus => MenuManagerBase.Instance;
    public ProbeScreen Probe { get; }
    public CanvasFade Fade { get; }
    public Screen_Welcome Welcome { get; }
    public bool ProbeShown => Probe.m_Root!.ActiveSelf;

    /// <summary>A faded reset, run until the next level is built and the fade has cleared again.</summary>
    public void ResetAndWait()
    {
        Game.ResetGame();
        Assert.True(Host.RunUntil(() => Fade.IsCovering, 2f));
        Assert.True(Host.RunUntil(() => !Fade.IsCovering, 10f), "the fade never cleared after the reset");
    }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(m_DataFolder, recursive: true);
    }
}
