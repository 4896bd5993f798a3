using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>The design events of the test panel and the cross-promotion window (a category, an action, a label).</summary>
public static class AdsTestingAnalytics
{
    public delegate void DesignEventListener(string i_Category, string i_Action, string i_Label);

    public static event DesignEventListener DesignEventListeners = delegate { };

    static AdsTestingAnalytics() => StaticState.RegisterClassEvents(typeof(AdsTestingAnalytics));

    public static void SendDesignEvent(string i_Category, string i_Action, string i_Label)
    {
        if (!AnalyticsManager.IsInstanceNull) AnalyticsManager.Instance.LifecycleLog.Add(i_Category + ":" + i_Action + ":" + i_Label);
        DesignEventListeners(i_Category, i_Action, i_Label);
    }
}
