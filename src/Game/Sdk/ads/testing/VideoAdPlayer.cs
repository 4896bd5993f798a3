/*
 * Starts one background download and hands its result back to the main thread. Start reads the
 * service, folder and dispatcher, Task.Run does the network and disk work, and only a Saved result
 * queues prepare on the dispatcher. prepare sets the player's address, and Update sees IsPrepared
 * turn true and starts playback. m_Download stays null when Start gives up early.
 */
using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>
/// Downloads the advertised video once at start into the data folder and plays it when ready. A failed download
/// leaves the player as it was; nothing retries.
/// </summary>
public sealed class VideoAdPlayer : Component
{
    public const string k_AdName = "VideoAd.mp4";

    public PosterVideoPlayer? VideoPlayer;
    public bool PlayWhenReady = true;
    public string VideoAdUrlBase64 = "";
    public string VideoAdUrlMP4 = "";
    public long MaxBodyBytes = VideoAdDownload.k_DefaultMaxBodyBytes;
    public float TimeoutSeconds = (float)VideoAdDownload.k_DefaultTimeout.TotalSeconds;

    private Task<VideoAdDownload.eResult>? m_Download;

    /// <summary>The running or finished download, for whoever waits on it.</summary>
    public Task<VideoAdDownload.eResult>? Download => m_Download;

    protected override void Start()
    {
        VideoPlayer ??= GetComponent<PosterVideoPlayer>();
        var http = HttpService.Current;
        string? folder = Scene.DataFolderPath;
        if (http is null || folder is null || VideoAdUrlBase64.Length == 0) return;
        if (!MainThreadDispatcher.IsRegistered)
        {
            Log.Warning(Name + ": no main-thread dispatcher in the scene; the video ad is not downloaded");
            return;
        }
        var dispatcher = MainThreadDispatcher.Instance;
        m_Download = Task.Run(async () =>
        {
            var result = await VideoAdDownload.RunAsync(http, VideoAdUrlBase64, folder, k_AdName, MaxBodyBytes, TimeSpan.FromSeconds(TimeoutSeconds)).ConfigureAwait(false);
            if (result == VideoAdDownload.eResult.Saved) dispatcher.Enqueue(() => prepare(folder));
            return result;
        });
    }

    private void prepare(string i_Folder)
    {
        // The component may have been destroyed between the queueing and this call.
        if (!Exists || VideoPlayer is null) return;
        // Must name the same file RunAsync wrote: the same folder and k_AdName.
        VideoPlayer.Url = "file://" + i_Folder + "/" + k_AdName;
        VideoPlayer.Prepare();
    }

    protected override void Update()
    {
        // Checked on each update, so a Stop from elsewhere is followed by a new Play unless
        // PlayWhenReady is turned off first.
        if (!PlayWhenReady || VideoPlayer is null || !VideoPlayer.IsPrepared || VideoPlayer.IsPlaying) return;
        if (Transform.ChildCount > 0) Transform.GetChild(0).SceneObject.SetActive(true);
        VideoPlayer.Play();
    }
}
