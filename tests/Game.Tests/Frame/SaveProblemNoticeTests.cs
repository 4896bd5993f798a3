/*
 * Makes saving fail with real obstacles on disk and reads what the notice in the scene shows. A
 * directory placed where a file should be stands in the way of either reading prefs.json or
 * writing its temporary file. The host runs on a folder that this class creates and deletes, so
 * the obstacles can be set before launch and the disk inspected after the run.
 */
using QX.Engine;
using QX.Game.SceneContent;

namespace QX.Game.Tests.Frame;

/// <summary>The player is told, in the game window, when progress is not reaching the disk, and the notice goes when it is again.</summary>
public sealed class SaveProblemNoticeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "qx-notice-" + Guid.NewGuid().ToString("N"));

    public SaveProblemNoticeTests() => Directory.CreateDirectory(_dir);
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static SaveProblemNotice Notice(FrameHost f) =>
        f.Scene.Find(nameof(SaveProblemNotice))!.GetComponent<SaveProblemNotice>()!;

    [Fact]
    public void AnUnreadableFileIsAnnouncedAndLeftUntouchedWhileTheGamePlaysOnInMemory()
    {
        string prefs = Path.Combine(_dir, "prefs.json");
        // A directory of this name cannot be opened as a file, so loading fails without touching
        // permissions.
        Directory.CreateDirectory(prefs);
        using (var f = new FrameHost(_dir))
        {
            f.Host.Step(3);
            Assert.Equal("Progress is not being saved: prefs.json can't be read.", Notice(f).ShownText);
            // The launch is still counted, in memory, although nothing can be stored.
            Assert.Equal(1, f.Storage.GameLaunchCount);
        }
        Assert.True(Directory.Exists(prefs));
        // GetFiles lists files only, so the directory itself does not count; a backup or temporary
        // file left by the run would.
        Assert.DoesNotContain(Directory.GetFiles(_dir), p => p.Contains("prefs", StringComparison.Ordinal));
    }

    [Fact]
    public void AFailingSaveShowsOneSteadyLineAtTheBottomUntilASaveLands()
    {
        string blocker = Path.Combine(_dir, "prefs.json.tmp");
        Directory.CreateDirectory(blocker); // the temporary file cannot be made: every save fails
        using var f = new FrameHost(_dir);
        var notice = Notice(f);
        Assert.Null(notice.ShownText);

        f.Host.Step();
        string? shown = notice.ShownText;
        Assert.NotNull(shown);
        Assert.StartsWith("Progress can't be saved:", shown, StringComparison.Ordinal);
        Assert.EndsWith("Retrying…", shown, StringComparison.Ordinal);
        // Saves keep failing during these frames, and the text must not flicker or change between
        // retries.
        for (int i = 0; i < 30; i++)
        {
            f.Host.Step();
            Assert.Equal(shown, notice.ShownText);
        }

        // a thin strip along the bottom edge of the screen, the whole line inside it
        var canvas = notice.SceneObject.GetComponentInChildren<Canvas>()!;
        var strip = canvas.Transform.FindDeep("Strip")!.SceneObject.RectTransform!.ScreenRect;
        // Zero is the bottom edge here; the last argument is a tolerance of one unit.
        Assert.Equal(0f, strip.Y, 1f);
        Assert.Equal(f.Scene.Input.ScreenSize.X, strip.Width, 1f);
        Assert.InRange(strip.Height, 20f, f.Scene.Input.ScreenSize.Y * 0.1f);
        var label = canvas.GetComponentInChildren<Text>()!;
        var box = label.SceneObject.RectTransform!.Rect;
        Assert.Equal(shown, label.PlainText);
        Assert.True(label.Layout.Extent.X <= box.Width + 0.5f && label.Layout.Extent.Y <= box.Height + 0.5f, $"{label.Layout.Extent} in {box}");

        Directory.Delete(blocker);
        // A successful flush clears the notice at once, since no frame is stepped before the next
        // check.
        Assert.True(((PreferenceStore)f.Prefs).Flush());
        Assert.Null(notice.ShownText);
    }
}
