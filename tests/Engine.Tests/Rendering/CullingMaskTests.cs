/*
 * Checks which renderers a camera gathers and what changes once it draws into a texture. The mask
 * tests build a small scene, let CollectRenderers fill a list and compare object names in
 * sequence, so they pin the order as well as the choice. The texture tests follow size, aspect and
 * main-camera lookup from a RenderTexture. ModelViewTests joins the two: ModelView gives an image
 * a camera with its own layer and texture, and the same gathering call shows that model and world
 * stay apart.
 */
using System.Numerics;
using QX.Engine;

namespace QX.Engine.Tests.Rendering;

public sealed class CullingMaskTests
{
    private static MeshRenderer Renderer(Scene scene, string name, int layer, Transform? parent = null)
    {
        var o = new SceneObject(scene, name, parent) { Layer = layer };
        return o.AddComponent<MeshRenderer>();
    }

    /// <summary>
    /// Bit n of the mask stands for layer n: -1 sets all 32 bits, 1 &lt;&lt; 5 leaves only layer 5,
    /// and ~(1 &lt;&lt; 5) clears that one bit, so layer 3 still passes.
    /// </summary>
    [Theory]
    [InlineData(-1, new[] { "default", "child", "preview" })]
    [InlineData(1 << 5, new[] { "preview" })]
    [InlineData(~(1 << 5), new[] { "default", "child" })]
    [InlineData(0, new string[0])]
    public void ACameraDrawsTheRenderersOnTheLayersOfItsMask(int mask, string[] expected)
    {
        var scene = new Scene();
        var cam = new SceneObject(scene, "cam").AddComponent<Camera>();
        cam.CullingMask = mask;
        var root = Renderer(scene, "default", Layers.Default);
        // Created before the child but expected after it, because the list follows the hierarchy
        // depth first and not the order of creation.
        Renderer(scene, "preview", 5);
        // a child keeps its own layer, whatever its parent's
        Renderer(scene, "child", 3, root.Transform);
        var drawn = new List<MeshRenderer>();
        cam.CollectRenderers(drawn);
        Assert.Equal(expected, drawn.Select(r => r.SceneObject.Name));
    }

    [Fact]
    public void SwitchedOffObjectsAndDisabledRenderersAreNotDrawn()
    {
        var scene = new Scene();
        var cam = new SceneObject(scene, "cam").AddComponent<Camera>();
        var parent = Renderer(scene, "off", 0);
        Renderer(scene, "under-off", 0, parent.Transform);
        // Only the parent is switched off; the child drops out because an object counts as active
        // only when its ancestors are too.
        parent.SceneObject.SetActive(false);
        Renderer(scene, "disabled", 0).Enabled = false;
        Renderer(scene, "on", 0);
        var drawn = new List<MeshRenderer>();
        cam.CollectRenderers(drawn);
        Assert.Equal(["on"], drawn.Select(r => r.SceneObject.Name));
        Assert.False(cam.Draws(parent.SceneObject));
    }

    [Theory]
    [InlineData(-1, 31, true)]
    [InlineData(1 << 31, 31, true)]
    [InlineData(1 << 31, 30, false)]
    [InlineData(-1, 32, false)]
    [InlineData(-1, -1, false)]
    public void LayersOutsideZeroToThirtyOneAreNeverDrawn(int mask, int layer, bool drawn)
    {
        var cam = new SceneObject(new Scene(), "cam").AddComponent<Camera>();
        cam.CullingMask = mask;
        // C# takes an int shift count modulo 32, so a bare 1 << 32 would test layer 0 and 1 << -1
        // layer 31. The layer's range therefore has to be checked apart from the mask.
        Assert.Equal(drawn, cam.DrawsLayer(layer));
    }

    [Fact]
    public void ACameraDrawingIntoATextureTakesItsSizeAndNeverStandsInForTheMainCamera()
    {
        using var host = new GameHost(new GameHostOptions { ScreenSize = new Vector2(540, 960) });
        var preview = new SceneObject(host.Scene, "preview").AddComponent<Camera>();
        preview.TargetTexture = new RenderTexture(300, 150);
        Assert.Equal(2f, preview.Aspect);
        Assert.Equal(300, preview.PixelWidth);
        // the centre of the texture is its viewport centre
        preview.Transform.Position = Vector3.Zero;
        // Half of 300 × 150 is (150, 75); measured against the 540 × 960 screen the same point
        // would land at (270, 480).
        Vector3 s = preview.WorldToScreenPoint(new Vector3(0, 0, 5));
        Assert.Equal(150f, s.X, 3);
        Assert.Equal(75f, s.Y, 3);
        Scene.Active = host.Scene;
        Assert.Null(Camera.Main);
        // An untagged camera is enough here, since the other one in the scene draws to a texture
        // and is passed over.
        var world = new SceneObject(host.Scene, "world").AddComponent<Camera>();
        Assert.Same(world, Camera.Main);
        Assert.True(preview.DrawsToTexture);
        // The released texture stays assigned, so DrawsToTexture depends on more than
        // TargetTexture being set.
        preview.TargetTexture.Release();
        Assert.False(preview.DrawsToTexture);
    }

    [Fact]
    public void ARenderTextureRefusesSizesNoGpuTextureHasAndCountsItsChanges()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(0, 10));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(10, RenderTexture.MaxSize + 1));
        var t = new RenderTexture(64, 64);
        int v = t.Version;
        t.Resize(64, 64);
        Assert.Equal(v, t.Version);
        t.Resize(128, 32);
        Assert.True(t.Version > v);
        Assert.Equal((128, 32), (t.Width, t.Height));
        // The size is checked before anything is stored, so a refused resize leaves 128 × 32 in
        // place.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.Resize(-1, 32));
        Assert.Equal((128, 32), (t.Width, t.Height));
    }
}

public sealed class ModelViewTests
{
    [Fact]
    public void AModelShownInAnImageIsDrawnByItsCameraOnlyAndTheImageShowsThatCamerasPicture()
    {
        var scene = new Scene();
        var main = new SceneObject(scene, "main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var canvas = new SceneObject(scene, "Canvas", rectTransform: true);
        canvas.AddComponent<Canvas>();
        var image = new SceneObject(scene, "Preview", canvas.Transform, rectTransform: true).AddComponent<RawImage>();
        var model = new SceneObject(scene, "Model");
        new SceneObject(scene, "Arm", model.Transform).AddComponent<MeshRenderer>();
        model.AddComponent<MeshRenderer>();
        new SceneObject(scene, "World").AddComponent<MeshRenderer>();

        var camera = ModelView.Show(image, 11, pixels: (300, 200));
        // Reaches the whole subtree: Arm is collected below although only the root is passed.
        ModelView.SetLayer(model.Transform, 11);
        ModelView.Exclude(main, 11);

        Assert.Same(camera.TargetTexture, image.Texture);
        Assert.Equal((300, 200), (image.Texture!.Width, image.Texture.Height));
        Assert.Equal(0f, camera.ClearColor.A);
        var drawn = new List<MeshRenderer>();
        camera.CollectRenderers(drawn);
        Assert.Equal(["Model", "Arm"], drawn.Select(r => r.SceneObject.Name));
        // The list still holds Model and Arm here, and the result is World alone, so
        // CollectRenderers empties the list before filling it.
        main.CollectRenderers(drawn);
        Assert.Equal(["World"], drawn.Select(r => r.SceneObject.Name));
        Assert.Throws<ArgumentOutOfRangeException>(() => ModelView.Show(image, 32));
    }
}
