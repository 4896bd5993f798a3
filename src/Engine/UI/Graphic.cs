namespace QX.Engine;

/// <summary>Base of the drawable interface elements (images, texts): a tint colour and whether it takes the pointer.</summary>
public abstract class Graphic : Component, IColored
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Takes the pointer (blocks what lies below) when true.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The state tint a button multiplies in (kept apart from <see cref="Color"/>, which tweens own).</summary>
    public Color StateTint { get; internal set; } = Color.White;

    public RectTransform RectTransform => SceneObject.RectTransform
        ?? throw new InvalidOperationException($"'{Name}' needs an object made with rectTransform: true");

    /// <summary>The colour the renderer draws: colour × state tint × the opacity of the groups above.</summary>
    public Color DrawColor(float groupAlpha)
    {
        Color c = Color * StateTint;
        return c.WithAlpha(c.A * groupAlpha);
    }
}
