using QX.Engine;

namespace QX.Game.SceneContent;

/// <summary>
/// One look of a character skin: its catalogue name, the humanoid it dresses (colours and accessories on the
/// template's body), which colour of it stands for the character's side (those parts take the side's colour in
/// play), its preview scale and the emblem colour of its store icon.
/// </summary>
internal sealed record CharacterLook(string Name, HumanoidLook Look)
{
    /// <summary>Parts drawn in this colour are tinted by side; the shirt unless the look says otherwise.</summary>
    public Color SideColor { get; init; } = Look.Shirt;
    public float ScaleUI { get; init; } = 1f;
    /// <summary>Background of the store icon.</summary>
    public Color IconBackground { get; init; } = new(0.3f, 0.55f, 0.9f);
    /// <summary>A hero's cape, drawn behind the shoulders on the icon.</summary>
    public Color? Cape { get; init; }
    /// <summary>A mask across the eyes, drawn on the icon.</summary>
    public Color? EyeMask { get; init; }
}
