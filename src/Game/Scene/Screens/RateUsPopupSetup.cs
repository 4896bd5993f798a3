using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.SceneContent;

/// <summary>
/// The rate-us prompt on a canvas of its own above the win screen and the fade between levels, so it stays in view
/// while the next level is built behind it: a dimmed backdrop that keeps taps from the game, a card with the title
/// ribbon, five stars, the "rate" button and the two quieter answers.
/// </summary>
public static class RateUsPopupSetup
{
    public const int k_SortOrder = 5500;
    public const string k_Title = "Enjoying the game?";
    public const string k_Hint = "Tap a star to rate us";
    public const string k_Yes = "Rate";
    public const string k_Later = "Later";
    public const string k_No = "No, thanks";
    public const float k_PopTime = 0.3f;

    private static readonly Color s_Backdrop = new(0.02f, 0.03f, 0.06f, 0.7f);
    private static readonly Color s_QuietButton = new(1f, 1f, 1f, 0.12f);

    public static RateUsPopUp Build(Scene i_Scene, SceneObject i_Registry)
    {
        ArgumentNullException.ThrowIfNull(i_Scene);
        ArgumentNullException.ThrowIfNull(i_Registry);
        var canvasObject = ScreensSetup.NewCanvas(i_Scene, "RateUsCanvas", k_SortOrder);
        var backdrop = ScreenParts.Full(canvasObject.Transform, "Backdrop");
        // the backdrop takes every tap the card does not, so nothing reaches the game while the prompt is up
        backdrop.AddComponent<Image>().Color = s_Backdrop;

        var card = ScreenParts.Box(canvasObject.Transform, "Card", 0.5f, new Vector2(880f, 900f));
        var panel = sliced(card);
        card.AddComponent(new PopInOnEnable { m_Time = k_PopTime });

        var ribbon = ScreenParts.Box(card.Transform, "TitleBg", 0.98f, new Vector2(760f, 170f));
        var ribbonImage = sliced(ribbon);
        var title = ScreenParts.Label(ribbon.Transform, "TitleText", k_Title, 76f, Color.White, 0.55f, new Vector2(700f, 120f));
        ScreenParts.Label(card.Transform, "Hint", k_Hint, 50f, new Color(0.86f, 0.9f, 1f), 0.78f, new Vector2(780f, 80f));

        var row = ScreenParts.Box(card.Transform, "Stars", 0.58f, new Vector2(800f, 170f));
        var stars = new Image[5];
        var starButtons = new Button[5];
        for (int i = 0; i < stars.Length; i++)
        {
            var star = ScreenParts.Box(row.Transform, "Star" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 0.5f, new Vector2(150f, 150f));
            star.RectTransform!.AnchoredPosition = new Vector2((i - 2) * 156f, 0f);
            stars[i] = star.AddComponent<Image>();
            stars[i].PreserveAspect = true;
            starButtons[i] = TappableButton(star, stars[i]);
        }

        var yes = ScreenParts.Box(card.Transform, "ButtonYes", 0.33f, new Vector2(600f, 160f));
        var yesImage = sliced(yes);
        var yesLabel = ScreenParts.Label(yes.Transform, "Label", k_Yes, 76f, Color.White, 0.54f, new Vector2(520f, 120f));
        var yesButton = TappableButton(yes, yesImage);

        var later = quiet(card.Transform, "ButtonLater", k_Later, -180f);
        var no = quiet(card.Transform, "ButtonNo", k_No, 180f);

        var schemas = RateUsPopupLooks.Schemas;
        var prompt = (RateUsPopUp)canvasObject.AddComponent(new RateUsPopUp
        {
            ButtonLater = later,
            ButtonNo = no,
            ButtonYes = yesButton,
            CanvasRoot = canvasObject.GetComponent<Canvas>(),
            Schemas = schemas,
            SelectedSchema = schemas[0],
            PanelBg = panel,
            TitleBg = ribbonImage,
            TitleText = title,
            Stars = stars,
            StarsButtons = starButtons,
            YesButtonBg = yesImage,
            YesButtonTextColor = yesLabel,
        });
        prompt.ApplySchema();
        canvasObject.SetActive(false);

        if (i_Registry.GetComponentInChildren<InteractionManager>(true) is { } interaction)
        {
            interaction.RateUsPopup = prompt;
            interaction.SelectedSchema = prompt.SelectedSchema;
        }
        return prompt;
    }

    private static Image sliced(SceneObject i_Box)
    {
        var image = i_Box.AddComponent<Image>();
        image.Type = ImageType.Sliced;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A button on the image that takes the pointer, with the interface's click on press.</summary>
    internal static Button TappableButton(SceneObject i_Box, Image i_Image)
    {
        i_Image.RaycastTarget = true;
        var button = i_Box.AddComponent<Button>();
        button.TargetGraphic = i_Image;
        // the prompts strip their own click handlers when they close; the sound rides on the press
        button.OnPointerDownEvent.AddListener(static _ => { if (!SoundManager.IsInstanceNull) SoundManager.Instance.PlayUIClickSound(); });
        return button;
    }

    private static Button quiet(Transform i_Card, string i_Name, string i_Label, float i_X)
    {
        var box = ScreenParts.Box(i_Card, i_Name, 0.12f, new Vector2(320f, 116f));
        box.RectTransform!.AnchoredPosition = new Vector2(i_X, 0f);
        var image = ScreenParts.Panel(box, s_QuietButton);
        ScreenParts.Label(box.Transform, "Label", i_Label, 54f, new Color(0.86f, 0.9f, 1f), 0.5f, new Vector2(290f, 96f));
        return TappableButton(box, image);
    }
}

/// <summary>Pops its object in from a little smaller each time it is switched on; kept through a game reset.</summary>
public sealed class PopInOnEnable : Component
{
    public float m_Time = 0.3f;
    private Tween? m_Tween;

    protected override void OnEnable()
    {
        m_Tween?.Kill();
        Transform.LocalScale = new Vector3(0.7f);
        m_Tween = Transform.TweenScale(1f, m_Time).SetEase(Ease.OutBack).SetRealTime().SetId(TweenIDsBase.NoKillOnReset);
    }

    protected override void OnDisable()
    {
        m_Tween?.Kill();
        m_Tween = null;
        Transform.LocalScale = Vector3.One;
    }
}
