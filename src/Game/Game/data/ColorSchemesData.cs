/*
 * Picks a colour scheme from the current level and answers colour questions by character side. The
 * colour properties look the scheme up again on each read, so they follow a level change at once.
 * The materials and the camera background change only when InitNewGame pushes the colours into
 * them, so it has to run after the level is set and the scene has installed its targets.
 */
using System.Text.Json.Serialization;
using QX.Engine;
using QX.Game.Characters;

namespace QX.Game.Data;

/// <summary>The colour schemes levels cycle through, and the colours of each side.</summary>
public sealed class ColorSchemesData
{
    [JsonInclude, JsonPropertyName("splashAlpha")]
    public float SplashAlpha = 0.3f;

    [JsonInclude, JsonPropertyName("neutral")]
    public Color m_Neutral = new(0.95f, 0.85f, 0.3f);

    [JsonInclude, JsonPropertyName("enemy")]
    public Color m_Enemy = new(0.85f, 0.2f, 0.2f);

    /// <summary>
    /// Starts with one default scheme, so content that leaves the member out still has a scheme to
    /// show.
    /// </summary>
    [JsonInclude, JsonPropertyName("schemes")]
    public ColorSchemeData[] m_ColorSchemeDatas = [new()];

    /// <summary>Materials and camera the applied scheme colours; the scene assembly installs them.</summary>
    [JsonIgnore] public Material? GroundMaterial;
    [JsonIgnore] public Material? EnemyBulletMaterial;
    [JsonIgnore] public Material? PlayerBulletMaterial;
    /// <summary>
    /// Like the materials, this may stay null; InitNewGame then skips that target.
    /// </summary>
    [JsonIgnore] public Action<Color>? SetCameraBackground;

    [JsonIgnore]
    public ColorSchemeData CurrentColorScheme
    {
        get
        {
            // Levels count from 1; without a loaded config the first scheme is used.
            int level = GameConfig.Instance?.LevelData.Level ?? 1;
            int count = m_ColorSchemeDatas.Length;
            // An empty list would make the remainder below divide by zero, so a fresh default
            // scheme is returned instead.
            if (count == 0) return new ColorSchemeData();
            // Wraps the level into the list, also below 1. With 3 schemes, level 1 gives 0, level
            // 4 gives 0 again, and level 0 gives (-1 + 3) % 3 = 2.
            int index = ((level - 1) % count + count) % count;
            return m_ColorSchemeDatas[index];
        }
    }

    /// <summary>
    /// Only the player's colour varies with the scheme; enemy and neutral colours are shared by the
    /// whole list.
    /// </summary>
    [JsonIgnore] public Color Player => CurrentColorScheme.Player;
    [JsonIgnore] public Color Enemy => m_Enemy;
    [JsonIgnore] public Color Neutral => m_Neutral;
    [JsonIgnore] public Color SplashPlayer => Player.WithAlpha(SplashAlpha);
    [JsonIgnore] public Color SplashEnemy => Enemy.WithAlpha(SplashAlpha);
    [JsonIgnore] public Color SplashNeutral => Neutral.WithAlpha(SplashAlpha);

    /// <summary>
    /// A type other than Player or Enemy falls through to the neutral colour.
    /// </summary>
    public Color GetCharacterColor(CharacterBase.eTypeCharacter i_Type) => i_Type switch
    {
        CharacterBase.eTypeCharacter.Player => Player,
        CharacterBase.eTypeCharacter.Enemy => Enemy,
        _ => Neutral,
    };

    public Color GetCharacterColor(CharacterBase i_Character) => GetCharacterColor(i_Character.TypeCharacter);
    public Color GetSplashColor(CharacterBase.eTypeCharacter i_Type) => GetCharacterColor(i_Type).WithAlpha(SplashAlpha);
    public Color GetSplashColor(CharacterBase i_Character) => GetSplashColor(i_Character.TypeCharacter);

    public void InitNewGame()
    {
        // Read once, so ground, player bullets and background come from the same scheme.
        var scheme = CurrentColorScheme;
        if (GroundMaterial is not null) GroundMaterial.Color = scheme.Ground;
        if (EnemyBulletMaterial is not null) EnemyBulletMaterial.Color = m_Enemy;
        if (PlayerBulletMaterial is not null) PlayerBulletMaterial.Color = scheme.Player;
        // The background is passed on with alpha 0, whatever alpha the content gave it.
        SetCameraBackground?.Invoke(scheme.Background.WithAlpha(0f));
    }

    public sealed class ColorSchemeData
    {
        /// <summary>
        /// The initial values here are what a scheme gets for members its content leaves out.
        /// </summary>
        [JsonInclude, JsonPropertyName("ground")] public Color Ground = new(0.55f, 0.75f, 0.45f);
        [JsonInclude, JsonPropertyName("background")] public Color Background = new(0.55f, 0.8f, 0.95f);
        [JsonInclude, JsonPropertyName("player")] public Color Player = new(0.2f, 0.45f, 0.95f);
        /// <summary>The haze far things fade into; left out, the background's.</summary>
        [JsonInclude, JsonPropertyName("fog")] public Color? Fog;
        /// <summary>Fog density per unit (exponential squared), 0 to 0.2.</summary>
        [JsonInclude, JsonPropertyName("fogDensity")] public float FogDensity = 0.012f;
        /// <summary>The light on faces the sun does not reach.</summary>
        [JsonInclude, JsonPropertyName("ambient")] public Color Ambient = new(0.45f, 0.47f, 0.55f);
    }
}

/// <summary>Look settings: the colour schemes.</summary>
public sealed class GraphicData
{
    [JsonInclude, JsonPropertyName("colorSchemes")]
    public ColorSchemesData ColorSchemesData = new();
}
