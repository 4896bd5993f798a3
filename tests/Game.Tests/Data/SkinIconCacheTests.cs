/*
 * Covers how store icons are requested, cached and drawn, with the two rendering layers replaced
 * in turn. CountingRenderer takes the place of the whole icon renderer and logs each attempt,
 * which shows when the cache answers instead. RecordingBackEnd sits one level lower, under the
 * real ModelIconRenderer, and logs what the camera would draw. Both are installed through static
 * properties, so the constructor and Dispose reset the static state around every test.
 */
using QX.Engine;
using QX.Game.Data;
using QX.Game.SceneContent;
using QX.Game.Tests.Frame;

namespace QX.Game.Tests.Data;

/// <summary>The store icons' cache: one picture per skin and look, made once, painted where nothing can render.</summary>
public sealed class SkinIconCacheTests : IDisposable
{
    /// <summary>
    /// Can be told to throw (Fail) or to return no sprite (Refuse); Fail takes effect first if both
    /// are set.
    /// </summary>
    private sealed class CountingRenderer : ISkinIconRenderer
    {
        public readonly List<string> Rendered = [];
        public bool Fail;
        public bool Refuse;

        public Sprite? RenderCharacter(CharacterSkinTemplate i_Template, CharacterLook i_Look) => Make($"{i_Template.Name}/{i_Look.Name}", 128, 128);
        public Sprite? RenderGun(GunModels.GunModel i_Model) => Make(i_Model.Name, 256, 128);

        private Sprite? Make(string i_What, int i_Width, int i_Height)
        {
            // Logged before the outcome is decided, so failed and refused attempts count too. The
            // placeholder test depends on that.
            Rendered.Add(i_What);
            if (Fail) throw new InvalidOperationException("no GPU today");
            return Refuse ? null : new Sprite("rendered." + i_What, i_Width, i_Height);
        }
    }

    /// <summary>Stands in for the back end: records what the icon camera was asked to draw.</summary>
    private sealed class RecordingBackEnd : IIconRenderer
    {
        public readonly List<(int Mask, int Drawn, bool AllOnMask, float ClearAlpha, int Width, int Height)> Shots = [];

        /// <summary>
        /// Compares what the camera collects with all mesh renderers in its scene, inactive ones
        /// included. Equal counts mean that nothing in the scene escapes the camera's mask. The
        /// camera must already have a target texture, which gives the picture its size.
        /// </summary>
        public Sprite? Render(Camera camera, string name)
        {
            var drawn = new List<MeshRenderer>();
            camera.CollectRenderers(drawn);
            var everything = new List<MeshRenderer>();
            foreach (var root in camera.Scene.RootObjects)
                everything.AddRange(root.GetComponentsInChildren<MeshRenderer>(true));
            Shots.Add((camera.CullingMask, drawn.Count, drawn.Count == everything.Count, camera.ClearColor.A,
                camera.TargetTexture!.Width, camera.TargetTexture.Height));
            return new Sprite(name, camera.TargetTexture.Width, camera.TargetTexture.Height);
        }
    }

    private readonly CountingRenderer m_Renderer = new();

    public SkinIconCacheTests()
    {
        // Reset first and install second, so that the reset cannot undo the renderer and no icon
        // cached by an earlier test is returned.
        StaticState.ResetAll();
        SkinIcons.Renderer = m_Renderer;
    }

    public void Dispose()
    {
        IconRendering.Current = null;
        StaticState.ResetAll();
    }

    /// <summary>
    /// Picks by number of looks, not by name, so the tests survive changes to the skin list. It
    /// throws when no template has enough looks.
    /// </summary>
    private static CharacterSkinTemplate TemplateWithLooks(int i_Count) =>
        CharacterSkins.Templates.OfType<CharacterSkinTemplate>().First(t => t.Looks.Count >= i_Count);

    [Fact]
    public void EachLookGetsItsOwnIconMadeOnceAndTheSameSpriteAfterwards()
    {
        var template = TemplateWithLooks(2);
        string first = template.SkinNames[0], second = template.SkinNames[1];
        Sprite a = template.GetSkinIcon(first)!;
        Sprite b = template.GetSkinIcon(second)!;
        Assert.Same(a, template.GetSkinIcon(first));
        Assert.Same(b, template.GetSkinIcon(second));
        Assert.NotSame(a, b);
        // Four requests so far but two entries: the repeats were answered from the cache, and the
        // log keeps the order of first requests.
        Assert.Equal([$"{template.Name}/{first}", $"{template.Name}/{second}"], m_Renderer.Rendered);
        Assert.Null(template.GetSkinIcon("NoSuchLook"));
    }

    [Fact]
    public void GunIconsAreCachedByNameAndAnUnknownGunHasNone()
    {
        string gun = GunModels.Names[0];
        Sprite? icon = SkinIcons.Gun(gun);
        Assert.Equal("rendered." + gun, icon!.Name);
        Assert.Same(icon, SkinIcons.Gun(gun));
        Assert.Null(SkinIcons.Gun("NoSuchGun"));
        // Checked after the unknown gun was asked for, so it also shows that such a name never
        // reaches the renderer.
        Assert.Equal([gun], m_Renderer.Rendered);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithoutAPictureThePaintedPlaceholderStandsInAndIsKeptToo(bool i_Throws)
    {
        // Exactly one of the two switches is set: the false case returns null, the true case
        // throws, and both must lead to the same painted icon.
        m_Renderer.Refuse = !i_Throws;
        m_Renderer.Fail = i_Throws;
        var template = TemplateWithLooks(1);
        Sprite icon = template.GetSkinIcon(template.SkinNames[0])!;
        // Sprites from CountingRenderer are named "rendered.", so a name without that word came
        // from elsewhere.
        Assert.DoesNotContain("rendered", icon.Name, StringComparison.Ordinal);
        Assert.Equal(SkinIconPainter.k_Size, icon.Width);
        Assert.Same(icon, template.GetSkinIcon(template.SkinNames[0]));
        Sprite gun = SkinIcons.Gun(GunModels.Names[0])!;
        Assert.Same(gun, SkinIcons.Gun(GunModels.Names[0]));
        // Four requests, two for the skin and two for the gun, made two attempts. A failed render
        // is therefore not tried again, because the placeholder takes its place in the cache.
        Assert.Equal(2, m_Renderer.Rendered.Count);
    }

    [Fact]
    public void HeadlessTheModelRendererMakesNothingAndTheStoreStillHasEveryIcon()
    {
        SkinIcons.Renderer = ModelIconRenderer.Instance;
        // States the condition the test rests on: with no back end present, the real renderer has
        // nothing to draw with.
        Assert.Null(IconRendering.Current);
        using var frame = new FrameHost();
        var skins = GameConfig.Instance!.SkinsData;
        foreach (var skin in skins.SkinsPlayer.m_Skins)
        {
            Sprite icon = skins.GetIcon(SkinsData.eRewardType.Skin, skin.Name)!;
            Assert.Same(icon, skins.GetIcon(SkinsData.eRewardType.Skin, skin.Name));
        }
    }

    [Fact]
    public void TheModelIsBuiltOnALayerOnlyTheIconCameraDrawsAndShotOnATransparentPicture()
    {
        var backEnd = new RecordingBackEnd();
        // Set before the first icon is requested, since icons are made on request and then kept.
        // Dispose clears it again.
        IconRendering.Current = backEnd;
        SkinIcons.Renderer = ModelIconRenderer.Instance;
        var template = TemplateWithLooks(1);
        Sprite icon = template.GetSkinIcon(template.SkinNames[0])!;
        Sprite gun = SkinIcons.Gun(GunModels.Names[0])!;
        Assert.StartsWith("icon.", icon.Name, StringComparison.Ordinal);
        Assert.StartsWith("icon.gun.", gun.Name, StringComparison.Ordinal);
        // The mask has one bit per layer, so this value stands for the UI layer alone and the
        // equality below rejects a camera that draws any other layer as well.
        int layerMask = 1 << SceneNames.LayerUI;
        Assert.Equal(2, backEnd.Shots.Count);
        Assert.All(backEnd.Shots, s =>
        {
            Assert.Equal(layerMask, s.Mask);
            Assert.True(s.Drawn > 0 && s.AllOnMask, $"{s.Drawn} renderers drawn");
            Assert.Equal(0f, s.ClearAlpha);
        });
        // Shots are in order of request: index 0 is the square character picture, index 1 the gun
        // with its own width and height.
        Assert.Equal((ModelIconRenderer.k_CharacterSize, ModelIconRenderer.k_CharacterSize), (backEnd.Shots[0].Width, backEnd.Shots[0].Height));
        Assert.Equal((ModelIconRenderer.k_GunWidth, ModelIconRenderer.k_GunHeight), (backEnd.Shots[1].Width, backEnd.Shots[1].Height));
    }
}
