using System.Globalization;
using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>
/// The rate-us prompt: five stars and three answers, opened at most once on each configured level. A "yes" or a
/// "no" stops it for good; a five-star "yes" opens the game's store page.
/// </summary>
public class RateUsPopUp : Component
{
    public const string k_StoreUrlFormat = "market://details?id={0}";
    public const string k_AnswerLater = "Later";
    public const string k_AnswerNo = "No";
    public const string k_AnswerYes = "Yes";
    public const string k_OpenStoreUrlEvent = "OpenStoreURL";

    public Button? ButtonLater;
    public Button? ButtonNo;
    public Button? ButtonYes;
    /// <summary>The canvas whose object is shown and hidden.</summary>
    public Canvas? CanvasRoot;
    public RateUsPopupSchema[] Schemas = [];
    public RateUsPopupSchema? SelectedSchema;
    /// <summary>The stars start lit, so a "yes" without touching them rates five.</summary>
    public bool StarsOnByDefault;
    public Image? PanelBg;
    public Image? TitleBg;
    public Text? TitleText;
    /// <summary>The five star images, in display order.</summary>
    public Image[] Stars = [];
    public Button[] StarsButtons = [];
    public Image? YesButtonBg;
    public Text? YesButtonTextColor;
    public string Message = "This field is missing a reference.";
    protected bool m_RepaintCanvas;
    protected bool m_IsShownRateUs;

    /// <summary>True when the last <see cref="TryShowRateUsOnSpecificLevel"/> opened the prompt.</summary>
    public bool IsShownRateUs => m_IsShownRateUs;

    /// <summary>Whether the prompt may still open at all (cleared by "yes" and "no").</summary>
    public bool IsAllowedToShow
    {
        get => Scene.Preferences.GetInt(StorageKeys.k_IsAllowedToShow, 1) == 1;
        set => Scene.Preferences.SetInt(StorageKeys.k_IsAllowedToShow, value ? 1 : 0);
    }

    /// <summary>The levels the prompt already opened on, each written "_level_".</summary>
    public string LevelsBlackList
    {
        get => Scene.Preferences.GetString(StorageKeys.k_RateUsLevelsBlackList, "");
        set => Scene.Preferences.SetString(StorageKeys.k_RateUsLevelsBlackList, value ?? "");
    }

    /// <summary>Opens the prompt when <paramref name="i_LevelId"/> (1-based) and the mode allow it; true when it opened.</summary>
    public virtual bool TryShowRateUsOnSpecificLevel(int i_LevelId, ePopupMode i_PopupMode)
    {
        m_IsShownRateUs = false;
        var settings = GameSettings.Current.RateUsEditor;
        if (!settings.IsRateUsEnabled || i_PopupMode != settings.RateUsPopupMode) return false;
        if (!settings.RateUsLevels.Contains(i_LevelId)) return false;
        string entry = BlackListEntry(i_LevelId);
        string blackList = LevelsBlackList;
        if (blackList.Contains(entry, StringComparison.Ordinal)) return false;
        if (IsAllowedToShow)
        {
            LevelsBlackList = blackList + entry;
            ShowRateUs();
            m_IsShownRateUs = true;
        }
        return m_IsShownRateUs;
    }

    public static string BlackListEntry(int i_LevelId) => "_" + i_LevelId.ToString(CultureInfo.InvariantCulture) + "_";

    public virtual void ShowRateUs() => CanvasRoot?.SceneObject.SetActive(true);

    public virtual void CloseRateUs() => CanvasRoot?.SceneObject.SetActive(false);

    protected override void OnEnable()
    {
        base.OnEnable();
        ApplySchema();
        ButtonLater?.OnClick.AddListener(onLater);
        ButtonNo?.OnClick.AddListener(onNo);
        ButtonYes?.OnClick.AddListener(onYes);
        foreach (var star in StarsButtons)
        {
            if (star is null) continue;
            var clicked = star;
            star.OnClick.AddListener(() => onStarClicked(clicked));
        }
        for (int i = 0; i < Stars.Length; i++) setStar(i, StarsOnByDefault);
        if (ButtonYes is not null) ButtonYes.Interactable = StarsOnByDefault;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        ButtonLater?.OnClick.RemoveListener(onLater);
        ButtonNo?.OnClick.RemoveListener(onNo);
        ButtonYes?.OnClick.RemoveListener(onYes);
        foreach (var star in StarsButtons) star?.OnClick.RemoveAllListeners();
    }

    /// <summary>Dresses the prompt in the selected look.</summary>
    public void ApplySchema()
    {
        if (SelectedSchema is not { } schema) return;
        if (PanelBg is not null) PanelBg.Sprite = schema.PanelBg;
        if (TitleBg is not null) TitleBg.Sprite = schema.TitleBg;
        if (TitleText is not null) TitleText.Color = schema.TitleTextColor;
        if (YesButtonBg is not null) YesButtonBg.Sprite = schema.YesButtonBg;
        if (YesButtonTextColor is not null) YesButtonTextColor.Color = schema.YesButtonTextColor;
        m_RepaintCanvas = false;
    }

    /// <summary>How many stars show the lit sprite.</summary>
    public int LitStarCount()
    {
        int lit = 0;
        for (int i = 0; i < Stars.Length; i++)
            if (isLit(i)) lit++;
        return lit;
    }

    private bool isLit(int i_Index) =>
        Stars[i_Index] is { Sprite: { } sprite } && SelectedSchema?.StarOn is { } on && ReferenceEquals(sprite, on);

    private void setStar(int i_Index, bool i_On)
    {
        if (Stars[i_Index] is not { } star || SelectedSchema is not { } schema) return;
        star.Sprite = i_On ? schema.StarOn : schema.StarOff;
    }

    private void onStarClicked(Button i_Star)
    {
        if (ButtonYes is not null) ButtonYes.Interactable = true;
        int clicked = i_Star.Transform.SiblingIndex;
        for (int i = 0; i < Stars.Length; i++) setStar(i, i <= clicked);
    }

    private void onLater()
    {
        AnalyticsManager.Instance.LogRateUsEvent(k_AnswerLater);
        CloseRateUs();
    }

    private void onNo()
    {
        IsAllowedToShow = false;
        AnalyticsManager.Instance.LogRateUsEvent(k_AnswerNo);
        CloseRateUs();
    }

    private void onYes()
    {
        IsAllowedToShow = false;
        int lit = LitStarCount();
        AnalyticsManager.Instance.LogRateUsEvent(k_AnswerYes, lit);
        if (Stars.Length > 0 && lit == Stars.Length) OpenStorePage();
        CloseRateUs();
    }

    /// <summary>The game's store page, when the settings name the game's store id.</summary>
    public static void OpenStorePage()
    {
        string storeId = GameSettings.Current.AndroidStoreId;
        if (string.IsNullOrEmpty(storeId)) return;
        UrlOpener.Open(string.Format(CultureInfo.InvariantCulture, k_StoreUrlFormat, storeId));
        AnalyticsManager.Instance.LogEvent(k_OpenStoreUrlEvent, storeId, "None", 0, null);
    }
}
