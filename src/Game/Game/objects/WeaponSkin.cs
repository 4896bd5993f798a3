using System.Numerics;
using QX.Engine;

namespace QX.Game.Objects;

/// <summary>One interchangeable gun model: its kind (how it is held), its store icon and its muzzle.</summary>
public class WeaponSkin : Component
{
    public enum eTypeSkin
    {
        Pistol = 0,
        Rifle = 1,
    }

    private Sprite? m_Icon;

    /// <summary>Paints the icon the first time it is asked for (store icons are drawn only when a store shows).</summary>
    public Func<Sprite?>? m_IconPainter;
    public eTypeSkin m_TypeSkin;
    public Transform? m_BulletCreatePosition;

    /// <summary>The picture shown in the store.</summary>
    public Sprite? Icon
    {
        get => m_Icon ??= m_IconPainter?.Invoke();
        set => m_Icon = value;
    }

    public eTypeSkin TypeSkin => m_TypeSkin;

    /// <summary>The muzzle's world position, or the model's own without a muzzle.</summary>
    public Vector3 BulletCreatePosition => (m_BulletCreatePosition.IsAlive() ? m_BulletCreatePosition : Transform).Position;
}
