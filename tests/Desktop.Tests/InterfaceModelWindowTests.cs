using System.Numerics;
using QX.Engine;
using QX.Engine.Desktop;
using QX.Game.Data;
using QX.Game.SceneContent;

namespace QX.Desktop.Tests;

/// <summary>
/// 3D inside the interface, drawn in the real window: a cube seen by a camera that draws into a render texture,
/// shown by a raw image inside a masked panel; interface elements turned and scaled about their pivots; a store
/// icon rendered from a skin's model. With $QX_SHOTS naming a folder the pictures are saved there, to be looked at.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class InterfaceModelWindowTests(WindowFixture fixture)
{
    private const int PreviewLayer = 5;
    private static readonly Color Sky = new(0.2f, 0.2f, 0.25f);
    private static readonly Color Panel = new(0.1f, 0.3f, 0.9f);
    private readonly string? _shots = Environment.GetEnvironmentVariable("QX_SHOTS") is { Length: > 0 } s ? s : null;

    private string? Shot(string name) => _shots is null ? null : Path.Combine(_shots, name);

    private Scene NewScene(out Camera main)
    {
        var scene = new Scene();
        scene.Input.ScreenSize = new Vector2(fixture.Window.Width, fixture.Window.Height);
        scene.RenderSettings.Fog = false;
        Scene.Active = scene;
        main = new SceneObject(scene, "cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        main.ClearColor = Sky;
        return scene;
    }

    private static RectTransform Element(Scene scene, Transform parent, string name, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(scene, name, parent, rectTransform: true);
        var rt = o.RectTransform!;
        rt.SetAnchor(new Vector2(0.5f, 0.5f));
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    private static Transform Canvas(Scene scene)
    {
        var o = new SceneObject(scene, "Canvas", rectTransform: true);
        o.AddComponent<Canvas>();
        return o.Transform;
    }

    private static bool IsRed(Color c) => c.R > 0.7f && c.G < 0.25f && c.B < 0.25f;
    private static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) < 0.06f && MathF.Abs(a.G - b.G) < 0.06f && MathF.Abs(a.B - b.B) < 0.06f;

    /// <summary>A pixel by screen point with y up from the bottom, as the interface places things.</summary>
    private static Color At(FramePixels f, float x, float yUp) => f.GetPixel((int)x, f.Height - 1 - (int)yUp);

    [WindowFact]
    public void ACubeSeenByAPreviewCameraShowsInsideTheMaskedPanelAndNowhereElse()
    {
        var scene = NewScene(out var main);
        // the cube stands in front of both cameras; only the preview camera's mask has its layer
        main.CullingMask = ~(1 << PreviewLayer);
        var cube = new SceneObject(scene, "Cube") { Layer = PreviewLayer };
        cube.Transform.Position = new Vector3(0, 0, 4);
        cube.Transform.LocalEulerAngles = new Vector3(20, 30, 0);
        cube.AddComponent<MeshRenderer>().Material = new Material(Color.Red) { Unlit = true };
        var texture = new RenderTexture(200, 200);
        var preview = new SceneObject(scene, "PreviewCam").AddComponent<Camera>();
        preview.CullingMask = 1 << PreviewLayer;
        preview.TargetTexture = texture;
        preview.ClearColor = new Color(0, 0, 0, 0);
        preview.Transform.Position = new Vector3(0, 0, 1.5f);

        // a 240 × 240 panel at the centre, its raw image 300 × 300 reaching 120 px past the mask on the right
        var canvas = Canvas(scene);
        var panel = Element(scene, canvas, "Panel", Vector2.Zero, new Vector2(240, 240));
        panel.SceneObject.AddComponent<Image>().Color = Panel;
        panel.SceneObject.AddComponent<Mask>();
        var view = Element(scene, panel, "View", new Vector2(90, 0), new Vector2(300, 300));
        view.SceneObject.AddComponent<RawImage>().Texture = texture;
        scene.Launch();

        FramePixels f = fixture.Window.RenderFrame(scene, savePath: Shot("ui3d-preview.png"));
        float cx = f.Width / 2f, cy = f.Height / 2f;
        // the image's centre (the cube) lies 90 px right of the panel's centre
        Assert.True(IsRed(At(f, cx + 90, cy)), $"the image's centre is {At(f, cx + 90, cy)}");
        // inside the mask, where the cube is not: the transparent clear shows the panel
        Assert.True(Near(At(f, cx - 100, cy + 100), Panel), $"panel corner is {At(f, cx - 100, cy + 100)}");
        // the image continues right of the panel's edge (x + 120), but the mask cuts it: the sky is there
        Assert.True(Near(At(f, cx + 180, cy), Sky), $"past the mask is {At(f, cx + 180, cy)}");
        // the main camera left the cube out: above the panel, in line with the cube, the sky
        Assert.True(Near(At(f, cx, cy + 200), Sky), $"above the panel is {At(f, cx, cy + 200)}");
        int red = 0;
        for (int y = 0; y < f.Height; y += 2)
            for (int x = 0; x < f.Width; x += 2)
                if (IsRed(f.GetPixel(x, y)))
                {
                    red++;
                    float xu = x - cx, yu = f.Height - 1 - y - cy;
                    Assert.True(MathF.Abs(xu) <= 121 && MathF.Abs(yu) <= 121, $"red at ({x}, {y}) outside the panel");
                }
        Assert.True(red > 500, $"only {red} red samples");
        Assert.Equal(1, fixture.Window.World.Targets.Count);
    }

    [WindowFact]
    public void ATargetTextureIsFreedWhenReleasedAndWhenItsSceneIsNoLongerDrawn()
    {
        var scene = NewScene(out _);
        var texture = new RenderTexture(64, 64);
        var cam = new SceneObject(scene, "PreviewCam").AddComponent<Camera>();
        cam.TargetTexture = texture;
        scene.Launch();
        fixture.Window.RenderFrame(scene);
        Assert.Equal(1, fixture.Window.World.Targets.Count);
        // a new size is a new picture, not a second one
        texture.Resize(96, 48);
        fixture.Window.RenderFrame(scene);
        Assert.Equal(1, fixture.Window.World.Targets.Count);
        texture.Release();
        fixture.Window.RenderFrame(scene);
        Assert.Equal(0, fixture.Window.World.Targets.Count);

        texture.Resize(64, 64);
        fixture.Window.RenderFrame(scene);
        Assert.Equal(1, fixture.Window.World.Targets.Count);
        var next = NewScene(out _);
        next.Launch();
        fixture.Window.RenderFrame(next);
        Assert.Equal(0, fixture.Window.World.Targets.Count);
    }

    [WindowFact]
    public void TurnedAndScaledElementsAreDrawnAboutTheirPivotWithTheirChildren()
    {
        var scene = NewScene(out _);
        var canvas = Canvas(scene);
        // a white bar 300 × 40 turned a quarter: it stands upright; its red child 100 px along it ends up above
        var bar = Element(scene, canvas, "Bar", Vector2.Zero, new Vector2(300, 40));
        bar.SceneObject.AddComponent<Image>().Color = Color.White;
        bar.LocalEulerAngles = new Vector3(0, 0, 90);
        var tip = Element(scene, bar, "Tip", new Vector2(100, 0), new Vector2(30, 30));
        tip.SceneObject.AddComponent<Image>().Color = Color.Red;
        // a green square of 100 scaled to half about a pivot at its left edge: it spans 50 px to the right of the pivot
        var half = Element(scene, canvas, "Half", new Vector2(-200, -300), new Vector2(100, 100));
        half.Pivot = new Vector2(0f, 0.5f);
        half.SceneObject.AddComponent<Image>().Color = Color.Green;
        half.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // a sliced panel with a label, turned 30°: drawn at all (the turned path of sprites and text)
        var badge = Element(scene, canvas, "Badge", new Vector2(0, 320), new Vector2(260, 90));
        var badgeImage = badge.SceneObject.AddComponent<Image>();
        badgeImage.Sprite = ProceduralSprites.Get("panel");
        badgeImage.Type = ImageType.Sliced;
        badgeImage.Color = new Color(0.95f, 0.7f, 0.1f);
        badge.LocalEulerAngles = new Vector3(0, 0, 30);
        // a radial fill of one half (from the top, clockwise: the right half), turned a quarter: the top half
        var dial = Element(scene, canvas, "Dial", new Vector2(150, -300), new Vector2(100, 100));
        var dialImage = dial.SceneObject.AddComponent<Image>();
        dialImage.Type = ImageType.Filled;
        dialImage.FillAmount = 0.5f;
        dialImage.Color = Color.Blue;
        dial.LocalEulerAngles = new Vector3(0, 0, 90);
        var label = Element(scene, badge, "Label", Vector2.Zero, new Vector2(240, 80));
        var text = label.SceneObject.AddComponent<Text>();
        text.Content = "PRIZE!";
        text.FontSize = 48;
        text.Alignment = TextAnchor.MiddleCenter;
        scene.Launch();

        FramePixels f = fixture.Window.RenderFrame(scene, savePath: Shot("ui3d-turned.png"));
        float cx = f.Width / 2f, cy = f.Height / 2f;
        Assert.True(Near(At(f, cx, cy + 60), Color.White), $"above the pivot is {At(f, cx, cy + 60)}");
        Assert.True(Near(At(f, cx + 120, cy), Sky), $"where the unturned bar would be: {At(f, cx + 120, cy)}");
        Assert.True(IsRed(At(f, cx, cy + 100)), $"the child is not above the pivot: {At(f, cx, cy + 100)}");
        Assert.True(Near(At(f, cx + 100, cy), Sky), $"the child stayed at its unturned place: {At(f, cx + 100, cy)}");
        float hx = cx - 200, hy = cy - 300;
        Assert.True(At(f, hx + 40, hy).G > 0.4f && At(f, hx + 40, hy).R < 0.2f, $"inside the half square: {At(f, hx + 40, hy)}");
        Assert.True(Near(At(f, hx + 70, hy), Sky), $"beyond the half square: {At(f, hx + 70, hy)}");
        Assert.True(Near(At(f, hx + 20, hy + 35), Sky), $"above the half square: {At(f, hx + 20, hy + 35)}");
        Color dialTop = At(f, cx + 150, cy - 300 + 30);
        Assert.True(dialTop.B > 0.8f && dialTop.R < 0.2f, $"the turned fill's top half is {dialTop}");
        Assert.True(Near(At(f, cx + 150, cy - 300 - 30), Sky), $"the turned fill's bottom half is {At(f, cx + 150, cy - 300 - 30)}");
        // the badge's corner turned 30° anticlockwise: its top-left corner moved left and down of the unturned one
        int orange = 0;
        for (int y = 0; y < f.Height; y++)
            for (int x = 0; x < f.Width; x++)
            {
                Color c = f.GetPixel(x, y);
                if (c.R > 0.8f && c.G > 0.55f && c.G < 0.8f && c.B < 0.3f) orange++;
            }
        Assert.True(orange > 10_000, $"the turned badge covers only {orange} pixels");
        var badgeCentre = new Vector2(cx, cy + 320);
        // a point 110 px along the badge's long axis, turned 30°: on the badge; the unturned place 110 px right: off it
        Vector2 along = badgeCentre + 110f * new Vector2(MathF.Cos(MathF.PI / 6), MathF.Sin(MathF.PI / 6));
        Assert.False(Near(At(f, along.X, along.Y), Sky), $"on the turned badge's axis: {At(f, along.X, along.Y)}");
        Assert.True(Near(At(f, badgeCentre.X + 110, badgeCentre.Y - 40), Sky), "below the turned badge's right end");
    }

    [WindowFact]
    public void ASkinsStoreIconIsRenderedFromItsModel()
    {
        var template = CharacterSkins.Templates[0];
        string look = template.SkinNames[0];
        Sprite icon = template.GetSkinIcon(look)!;
        Assert.StartsWith("icon.", icon.Name, StringComparison.Ordinal);
        Assert.Same(icon, template.GetSkinIcon(look));
        int opaque = 0;
        for (int y = 0; y < icon.Height; y++)
            for (int x = 0; x < icon.Width; x++)
                if (icon.GetPixel(x, y).A > 0.5f) opaque++;
        float share = opaque / (float)(icon.Width * icon.Height);
        // a figure, not an empty or a filled square: the corners stay transparent
        Assert.InRange(share, 0.05f, 0.7f);
        Assert.True(icon.GetPixel(0, 0).A < 0.05f && icon.GetPixel(icon.Width - 1, icon.Height - 1).A < 0.05f);

        // shown on a panel, as the store shows it
        var scene = NewScene(out _);
        var canvas = Canvas(scene);
        var panel = Element(scene, canvas, "Cell", Vector2.Zero, new Vector2(300, 300));
        panel.SceneObject.AddComponent<Image>().Color = Panel;
        var image = Element(scene, panel, "Icon", Vector2.Zero, new Vector2(256, 256)).SceneObject.AddComponent<Image>();
        image.Sprite = icon;
        scene.Launch();
        fixture.Window.RenderFrame(scene, savePath: Shot("ui3d-skin-icon.png"));
    }

    [WindowFact]
    public void TheRunningGameRendersEveryStoreIconFromItsModelSoonAfterItsFirstFrame()
    {
        var scene = new Scene();
        scene.Input.ScreenSize = new Vector2(fixture.Window.Width, fixture.Window.Height);
        Scene.Active = scene;
        var icons = new List<Sprite>();
        try
        {
            GameScene.Build(scene, new GameScene.Options { ShowSplash = false, StartLevel = 1 });
            for (int i = 0; i < 40; i++) fixture.Window.RenderFrame(scene);
            var skins = GameConfig.Instance!.SkinsData;
            foreach (var skin in skins.SkinsPlayer.m_Skins) icons.Add(skins.GetIcon(SkinsData.eRewardType.Skin, skin.Name)!);
            foreach (var gun in skins.SkinsGun.m_Skins) icons.Add(skins.GetIcon(SkinsData.eRewardType.Weapon, gun.Name)!);
            Assert.All(icons, icon => Assert.StartsWith("icon.", icon.Name, StringComparison.Ordinal));
            // the screen's camera leaves the interface models' layer to the screens' own cameras
            Assert.False(Camera.FindMain(scene)!.DrawsLayer(Layers.NameToLayer("UI")));
        }
        finally
        {
            scene.DestroyAll();
            StaticState.ResetAll();
        }

        // every icon on a cell of the store's size, for the picture
        var sheet = NewScene(out _);
        var canvas = Canvas(sheet);
        for (int i = 0; i < icons.Count; i++)
        {
            bool gun = icons[i].Width > icons[i].Height;
            var cell = Element(sheet, canvas, "Cell", new Vector2(-180 + i % 4 * 120, 380 - i / 4 * 130), new Vector2(110, 120));
            cell.SceneObject.AddComponent<Image>().Color = Panel;
            var image = Element(sheet, cell, "Icon", Vector2.Zero, gun ? new Vector2(104, 52) : new Vector2(104, 104)).SceneObject.AddComponent<Image>();
            image.Sprite = icons[i];
        }
        sheet.Launch();
        fixture.Window.RenderFrame(sheet, savePath: Shot("ui3d-store-icons.png"));
        sheet.DestroyAll();
    }
}
