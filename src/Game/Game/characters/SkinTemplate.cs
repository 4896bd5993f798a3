using QX.Engine;

namespace QX.Game.Characters;

/// <summary>
/// A character skin template: builds a skin model whose root carries a <see cref="SkinBase"/>, and tells the look
/// names it holds, their store icons and preview scales without being built.
/// </summary>
public abstract class SkinTemplate(string i_Name) : Template(i_Name)
{
    /// <summary>The look names this template can show, in order.</summary>
    public abstract IReadOnlyList<string> SkinNames { get; }

    public virtual Sprite? GetSkinIcon(string i_Name) => null;

    public virtual float GetSkinUIScale(string i_Name) => 1f;

    public bool IsHaveSkin(string i_Name) => SkinNames.Contains(i_Name, StringComparer.Ordinal);
}
