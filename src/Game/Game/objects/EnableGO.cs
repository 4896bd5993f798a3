using QX.Engine;

namespace QX.Game.Objects;

/// <summary>A trigger volume that switches an object on when a character walks in (a hidden enemy appearing).</summary>
public class EnableGO : Component
{
    public const string k_CharacterTag = "Character";

    public SceneObject? m_GO;

    protected override void OnTriggerEnter(Collider i_Other)
    {
        if (i_Other.AttachedBody is { } body) OnBodyEntered(body.SceneObject.Tag);
    }

    /// <summary>Called for a collider entering the volume with the tag of its attached physics body.</summary>
    public void OnBodyEntered(string i_BodyTag)
    {
        if (i_BodyTag == k_CharacterTag) SwitchOn();
    }

    /// <summary>Switches the object on (if set).</summary>
    public void SwitchOn() => m_GO?.SetActive(true);
}
