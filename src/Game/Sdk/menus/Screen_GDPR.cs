using OmbrixSDKSlim;
using OmbrixSDKSlim.MenuManagerV1;
using QX.Engine;
using QX.Game.Data;

/// <summary>
/// The consent screen: says the terms have changed, links to the privacy policy and the terms of service, and
/// records consent when the player accepts. It has no way to decline; it stays until accepted.
/// </summary>
public class Screen_GDPR : MenuScreenBase
{
    public const string k_MenuName = "Screen_GDPR";
    public const float k_ShowDuration = 0.3f;

    public delegate void AcceptButtonPressedEvent();

    /// <summary>Raised after the player accepted and the screen closed.</summary>
    public static event AcceptButtonPressedEvent OnAcceptButtonPressed = delegate { };

    static Screen_GDPR() => StaticState.RegisterClassEvents(typeof(Screen_GDPR));

    public Button? m_TermsOfServiceButton;
    public Button? m_PrivacyPolicyButton;
    public Button? m_AcceptButton;
    public CanvasGroup? m_CanvasGroup;
    public Text? m_TitleText;
    public Text? m_TermsOfServiceLinkText;
    public Text? m_PrivacyPolicyLinkText;
    public Text? m_AgreeConditionText;
    public Text? m_AcceptButtonText;

    private Tween? m_ShowTween;

    protected override void OnEnable()
    {
        base.OnEnable();
        m_TermsOfServiceButton?.OnClick.AddListener(onTermsOfService);
        m_PrivacyPolicyButton?.OnClick.AddListener(onPrivacyPolicy);
        m_AcceptButton?.OnClick.AddListener(onAccept);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        m_TermsOfServiceButton?.OnClick.RemoveListener(onTermsOfService);
        m_PrivacyPolicyButton?.OnClick.RemoveListener(onPrivacyPolicy);
        m_AcceptButton?.OnClick.RemoveListener(onAccept);
    }

    public override void OpenAnim()
    {
        SceneObject.SetActive(true);
        var text = GDPRData.Current.Text;
        setText(m_TitleText, text.TitleText);
        setText(m_TermsOfServiceLinkText, text.TermsOfServiceLinkText);
        setText(m_PrivacyPolicyLinkText, text.PrivacyPolicyLinkText);
        setText(m_AgreeConditionText, text.AgreeConditionText);
        setText(m_AcceptButtonText, text.AcceptButtonText);
        if (m_CanvasGroup is not null)
        {
            m_ShowTween?.Kill();
            m_CanvasGroup.Alpha = 0f;
            // on real time and kept through a game reset, so the screen never stays half faded
            m_ShowTween = m_CanvasGroup.TweenFade(1f, k_ShowDuration).SetEase(Ease.OutQuad).SetRealTime().SetId(TweenIDsBase.NoKillOnReset);
        }
        OnScreenOpenEnd();
    }

    private static void setText(Text? i_Text, string i_Content)
    {
        if (i_Text is not null) i_Text.Content = i_Content ?? "";
    }

    // an empty address is handed on as it is; the opener refuses it
    private void onTermsOfService() => UrlOpener.Open(GDPRData.Current.TermsOfServiceURL);

    private void onPrivacyPolicy() => UrlOpener.Open(GDPRData.Current.PrivacyPolicyURL);

    private void onAccept()
    {
        StorageManager.Instance.IsGDPRConsentGiven = true;
        Close();
        OnAcceptButtonPressed();
    }
}
