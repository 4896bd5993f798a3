using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>The feedback prompt's place in the scene; the game opens no feedback prompt.</summary>
public class FeedbackManagerBase : Component;

public class FeedbackManager : FeedbackManagerBase;
