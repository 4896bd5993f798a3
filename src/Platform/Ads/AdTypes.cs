namespace QX.Platform.Ads;

/// <summary>What the network learnt at start-up about the consent dialog the player's region calls for.</summary>
public enum ConsentDialogState
{
    Unknown = 0,
    Applies = 1,
    DoesNotApply = 2,
}

public enum AdFormat { Banner, Interstitial, Rewarded }

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPosition { BottomCenter, TopCenter }

/// <summary>Where one ad unit stands.</summary>
public enum AdUnitState { Idle, Loading, Ready, Showing, Failed }

/// <summary>The network's error codes, carried by load and display failures.</summary>
public enum AdErrorCode
{
    /// <summary>The auction ran and no buyer filled the request.</summary>
    NoFill = 204,
    NetworkError = 1001,
    Timeout = 1002,
    NotInitialised = 1003,
    NotReady = 2001,
    AlreadyShowing = 2002,
    DisplayFailed = 2003,
}

/// <summary>When a watched rewarded video grants its reward, relative to the callbacks that end it.</summary>
public enum RewardTiming
{
    /// <summary>As the video plays to its end, before the player closes it.</summary>
    Complete,
    /// <summary>When the player closes the watched video, a gap before the hidden callback.</summary>
    BeforeHidden,
    /// <summary>When the player closes the watched video, a gap after the hidden callback.</summary>
    AfterHidden,
}

/// <summary>The callbacks a quirk can repeat, by the names the settings use.</summary>
[Flags]
public enum AdCallback
{
    None = 0,
    Initialised = 1 << 0,
    Loaded = 1 << 1,
    LoadFailed = 1 << 2,
    DisplayFailed = 1 << 3,
    Displayed = 1 << 4,
    Clicked = 1 << 5,
    Hidden = 1 << 6,
    Reward = 1 << 7,
    BannerLoaded = 1 << 8,
    BannerLoadFailed = 1 << 9,
}

/// <summary>One ad unit as the mediation debugger lists it.</summary>
public readonly record struct AdUnitReport(AdFormat Format, string AdUnitId, AdUnitState State, int Loads, int Failures, int Shows)
{
    public override string ToString() => $"{Format} '{AdUnitId}': {State} (loads {Loads}, failures {Failures}, shows {Shows})";
}
