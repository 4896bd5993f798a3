using System.Numerics;
using QX.Engine;
using QX.Engine.Desktop;

namespace QX.Desktop.Tests;

/// <summary>The window's mouse leaves the pointer alone while something in the game plays through the pointer feeds.</summary>
[Collection(WindowCollection.Name)]
public sealed class PointerMuteTests(WindowFixture fixture)
{
    [WindowFact]
    public void A_muted_pointer_keeps_what_the_game_fed_and_an_unmuted_one_follows_the_mouse()
    {
        _ = fixture.Window;
        var scene = new Scene();
        var fed = new Vector2(123.25f, 45.75f);
        try
        {
            scene.Input.DevicePointerMuted = true;
            scene.Input.FeedPointerDown(fed);
            InputFeeder.Feed(scene.Input);
            scene.Step(0f);
            Assert.Equal(fed, scene.Input.PointerPosition);
            Assert.True(scene.Input.PointerHeld);

            scene.Input.DevicePointerMuted = false;
            scene.Input.FeedPointerMove(fed);
            InputFeeder.Feed(scene.Input);
            scene.Step(0f);
            // the mouse sits on a whole pixel: its centre is never the quarter-pixel point fed above
            Assert.NotEqual(fed, scene.Input.PointerPosition);
        }
        finally
        {
            scene.DestroyAll();
        }
    }
}
