using System.Numerics;
using OmbrixSDKSlim;
using OmbrixSDKSlim.UI;
using QX.Engine;
using QX.Game.Data;
using QX.Game.UI;

namespace QX.Game.SceneContent;

/// <summary>
/// The settings panel over the welcome screen: round switches for music, sound and vibration, a sliding switch for
/// the first-person aim, a close button, and in development builds a level skip. A tap beside the card closes it
/// too; the title hides the coin aid of development builds.
/// </summary>
public static class SettingsPanel
{
    public const string k_Title = "Settings";
    public const string k_Music = "Music";
    public const string k_Sound = "Sound";
    public const string k_Vibration = "Vibration";
    public const string k_FirstPersonAim = "First-person aim";
    public const string k_SkipLevel = "Skip level";

    private const float k_CardWidth = 860f;
    private const float k_SwitchSpacing = 270f;
    // rows by the distance of their centres from the card's top edge
    private const float k_TitleRow = 100f;
    private const float k_SwitchRow = 320f;
    private const float k_SwitchLabelRow = 455f;
    private const float k_AimRow = 610f;
    private const float k_SkipRow = 790f;
    private const float k_BottomMargin = 90f;
    private static readonly Color s_Card = new(0.07f, 0.09f, 0.15f, 0.97f);
    private static readonly Color s_Backdrop = new(0.02f, 0.03f, 0.06f, 0.6f);
    private static readonly Color s_SwitchOn = new(0.3f, 0.85f, 0.4f);
    private static readonly Color s_SwitchOff = new(0.45f, 0.48f, 0.55f);

    /// <summary>Builds the panel, switched off, under <paramref name="i_Parent"/>; the caller's button switches it on.</summary>
    public static SceneObject Build(Transform i_Parent)
    {
        ArgumentNullException.ThrowIfNull(i_Parent);
        var panel = ScreenParts.Full(i_Parent, nameof(SettingsPanel));
        panel.AddComponent<CloseWhenHidden>();

        var backdrop = ScreenParts.Full(panel.Transform, "Backdrop");
        backdrop.AddComponent<Image>().Color = s_Backdrop;
        OnOffButton(backdrop, panel);

        // the level skip of development builds makes the card one row taller
        float height = (DeveloperSettings.DebugMode ? k_SkipRow : k_AimRow) + k_BottomMargin;
        var card = ScreenParts.Box(panel.Transform, "Card", 0.5f, new Vector2(k_CardWidth, height));
        // opaque, and taking its own taps, so a tap on it never reaches the backdrop's close
        ScreenParts.Panel(card, s_Card).RaycastTarget = true;

        Row(ScreenParts.Label(card.Transform, "Title", k_Title, 88f, Color.White, 0.5f, new Vector2(560f, 120f)).SceneObject, k_TitleRow);
        var secret = Row(ScreenParts.Box(card.Transform, "SecretCoins", 0.5f, new Vector2(560f, 120f)), k_TitleRow);
        var secretButton = Hit(secret);
        secretButton.OnClick.AddListener(secret.AddComponent<ButtonAddCoinsSecret>().Down);

        var close = Corner(card.Transform, "ButtonClose", 110f, 26f);
        var closeImage = close.AddComponent<Image>();
        closeImage.Sprite = ProceduralSprites.Get("circle");
        closeImage.Color = new Color(1f, 1f, 1f, 0.14f);
        Icon(close.Transform, ProceduralSprites.Get("cross"), 52f);
        OnOffButton(close, panel);

        SoundSwitch<ButtonMusic>(card.Transform, k_Music, -k_SwitchSpacing, SettingsIcons.MusicOn, SettingsIcons.MusicOff);
        SoundSwitch<ButtonSound>(card.Transform, k_Sound, 0f, SettingsIcons.SoundOn, SettingsIcons.SoundOff);
        VibrationSwitch(card.Transform);
        AimSwitch(card.Transform);
        SkipLevel(card.Transform);

        panel.SetActive(false);
        return panel;
    }

    /// <summary>A round button that shows or hides <paramref name="i_Target"/>.</summary>
    public static ButtonOnOff OnOffButton(SceneObject i_Button, SceneObject i_Target)
    {
        ArgumentNullException.ThrowIfNull(i_Button);
        var button = i_Button.GetComponent<Button>() ?? Hit(i_Button);
        var onOff = i_Button.AddComponent<ButtonOnOff>();
        onOff.m_Objects.Add(i_Target);
        button.OnClick.AddListener(onOff.Down);
        return onOff;
    }

    private static void SoundSwitch<T>(Transform i_Card, string i_Label, float i_X, Sprite i_On, Sprite i_Off) where T : ButtonAudioBase, new()
    {
        var (box, image, button) = RoundSwitch(i_Card, typeof(T).Name, i_Label, i_X, i_On);
        var audio = box.AddComponent<T>();
        audio.Image = image;
        audio.NormalImage = i_On;
        audio.MuteImage = i_Off;
        button.OnClick.AddListener(audio.Down);
    }

    private static void VibrationSwitch(Transform i_Card)
    {
        var (box, image, button) = RoundSwitch(i_Card, nameof(ButtonVibration), k_Vibration, k_SwitchSpacing, SettingsIcons.VibrationOn);
        var vibration = box.AddComponent<ButtonVibration>();
        vibration.m_Image = image;
        vibration.m_EnableImage = SettingsIcons.VibrationOn;
        vibration.m_DisableImage = SettingsIcons.VibrationOff;
        button.OnClick.AddListener(vibration.Down);
    }

    private static (SceneObject Box, Image Image, Button Button) RoundSwitch(Transform i_Card, string i_Name, string i_Label, float i_X, Sprite i_Sprite)
    {
        var box = Row(ScreenParts.Box(i_Card, i_Name, 0.5f, i_Sprite.Size), k_SwitchRow, i_X);
        var image = box.AddComponent<Image>();
        image.Sprite = i_Sprite;
        var button = box.AddComponent<Button>();
        button.TargetGraphic = image;
        Row(ScreenParts.Label(i_Card, i_Name + "Label", i_Label, 52f, Color.White, 0.5f, new Vector2(250f, 70f)).SceneObject, k_SwitchLabelRow, i_X);
        return (box, image, button);
    }

    /// <summary>The first-person aim as a sliding switch: the row's label and the switch both take the tap.</summary>
    private static void AimSwitch(Transform i_Card)
    {
        var row = Row(ScreenParts.Box(i_Card, "AimSwitch", 0.5f, new Vector2(740f, 150f)), k_AimRow);
        Hit(row);
        // before the switch, so the switch opens on the stored view and does not write back a stale one
        row.AddComponent<AimViewSync>();
        var title = ScreenParts.Label(row.Transform, ToggleButton.k_TitleName, k_FirstPersonAim, 56f, Color.White, 0.5f, new Vector2(480f, 100f));
        title.Alignment = TextAnchor.MiddleLeft;
        title.RectTransform.AnchorMin = title.RectTransform.AnchorMax = new Vector2(0f, 0.5f);
        title.RectTransform.Pivot = new Vector2(0f, 0.5f);
        title.RectTransform.AnchoredPosition = new Vector2(20f, 0f);

        var track = ScreenParts.Box(row.Transform, "Track", 0.5f, new Vector2(200f, 96f));
        track.RectTransform!.AnchorMin = track.RectTransform.AnchorMax = new Vector2(1f, 0.5f);
        track.RectTransform.Pivot = new Vector2(1f, 0.5f);
        track.RectTransform.AnchoredPosition = new Vector2(-20f, 0f);
        ScreenParts.Panel(track, new Color(0f, 0f, 0f, 0.45f), "panel_small");
        Mark(track.Transform, ToggleButton.k_OffPositionName, -52f);
        Mark(track.Transform, ToggleButton.k_OnPositionName, 52f);

        var knob = ScreenParts.Box(track.Transform, "Knob", 0.5f, new Vector2(84f, 84f));
        var indicator = knob.AddComponent<ImageToggle>();
        indicator.OnImage = KnobFace(knob.Transform, "On", s_SwitchOn, "check");
        indicator.OffImage = KnobFace(knob.Transform, "Off", s_SwitchOff, "cross");

        var toggle = row.AddComponent<ToggleButton>();
        toggle.SetRefs();
        toggle.Set(k_FirstPersonAim, AimViewSync.IsFirstPerson, static on => AimViewSync.IsFirstPerson = on);
    }

    private static void SkipLevel(Transform i_Card)
    {
        var box = Row(ScreenParts.Box(i_Card, nameof(ButtonNextLevel), 0.5f, new Vector2(420f, 110f)), k_SkipRow);
        var image = ScreenParts.Panel(box, new Color(0.55f, 0.38f, 0.95f));
        image.RaycastTarget = true;
        var button = box.AddComponent<Button>();
        button.TargetGraphic = image;
        ScreenParts.Label(box.Transform, "Label", k_SkipLevel, 52f, Color.White, 0.5f, new Vector2(380f, 90f));
        button.OnClick.AddListener(box.AddComponent<ButtonNextLevel>().Down);
        // a developer aid: only development builds with the developer switch on show it
        box.SetActive(DeveloperSettings.DebugMode);
    }

    private static Image KnobFace(Transform i_Knob, string i_Name, Color i_Color, string i_Sign)
    {
        var face = ScreenParts.Full(i_Knob, i_Name);
        var disc = face.AddComponent<Image>();
        disc.Sprite = ProceduralSprites.Get("circle");
        disc.Color = i_Color;
        disc.RaycastTarget = false;
        Icon(face.Transform, ProceduralSprites.Get(i_Sign), 44f);
        return disc;
    }

    private static void Mark(Transform i_Track, string i_Name, float i_X)
    {
        var mark = ScreenParts.Box(i_Track, i_Name, 0.5f, Vector2.Zero);
        mark.RectTransform!.AnchoredPosition = new Vector2(i_X, 0f);
    }

    /// <summary>Places a box's centre <paramref name="i_FromTop"/> below its parent's top edge.</summary>
    private static SceneObject Row(SceneObject i_Box, float i_FromTop, float i_X = 0f)
    {
        var rect = i_Box.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(i_X, -i_FromTop);
        return i_Box;
    }

    private static SceneObject Corner(Transform i_Parent, string i_Name, float i_Size, float i_Margin)
    {
        var box = ScreenParts.Box(i_Parent, i_Name, 1f, new Vector2(i_Size));
        var rect = box.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = Vector2.One;
        rect.Pivot = Vector2.One;
        rect.AnchoredPosition = new Vector2(-i_Margin);
        return box;
    }

    private static void Icon(Transform i_Parent, Sprite i_Sprite, float i_Size)
    {
        var icon = ScreenParts.Box(i_Parent, "Icon", 0.5f, new Vector2(i_Size));
        var image = icon.AddComponent<Image>();
        image.Sprite = i_Sprite;
        image.RaycastTarget = false;
    }

    /// <summary>An invisible surface that takes the pointer, with a button on it.</summary>
    private static Button Hit(SceneObject i_Box)
    {
        if (i_Box.GetComponent<Image>() is null) i_Box.AddComponent<Image>().Color = Color.White.WithAlpha(0f);
        var button = i_Box.AddComponent<Button>();
        button.TargetGraphic = null;
        return button;
    }

    /// <summary>Closes the panel whenever the screen under it goes, so the next welcome screen comes without it.</summary>
    private sealed class CloseWhenHidden : Component
    {
        protected override void OnDisable()
        {
            base.OnDisable();
            if (SceneObject.ActiveSelf) SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Keeps the aim switch on the stored view: the view button in the corner changes it too, while the panel is
    /// closed.
    /// </summary>
    private sealed class AimViewSync : Component
    {
        public static bool IsFirstPerson
        {
            get => GameConfig.Instance?.InputData.AimType == InputData.eAimType.FirstPerson;
            set
            {
                if (GameConfig.Instance?.InputData is { } input)
                    input.AimType = value ? InputData.eAimType.FirstPerson : InputData.eAimType.ThirdPerson;
            }
        }

        protected override void OnEnable()
        {
            base.OnEnable();
            if (GetComponent<ToggleButton>() is { } toggle) toggle.m_isOn = IsFirstPerson;
        }
    }
}
