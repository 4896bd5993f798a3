using QX.Engine;
using QX.Game.Characters;
using QX.Game.SceneContent;

namespace QX.Game.Objects;

/// <summary>
/// The barrel's blast sphere: keeps the enemies and hostages inside it (never the player) and the loose bodies that
/// the blast will throw. An entry is kept once per entering collider, so a character may be listed more than once.
/// </summary>
public class BarrelExplosionTrigger : Component
{
    public SphereCollider? Trigger;
    public List<CharacterBase> Characters = [];
    public List<PhysicsBody> Rigidbodies = [];

    protected override void OnTriggerEnter(Collider other)
    {
        var body = other.AttachedBody;
        if (body is null) return;
        if (CharacterOf(body) is { } character)
        {
            if (character.TypeCharacter is CharacterBase.eTypeCharacter.Enemy or CharacterBase.eTypeCharacter.Neutral)
                Characters.Add(character);
            return;
        }
        if (body.IsDynamic) Rigidbodies.Add(body);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var body = other.AttachedBody;
        if (body is null) return;
        if (CharacterOf(body) is { } character) Characters.Remove(character);
        Rigidbodies.Remove(body);
    }

    private static CharacterBase? CharacterOf(PhysicsBody i_Body) =>
        i_Body.CompareTag(SceneNames.TagCharacter) ? i_Body.GetComponent<CharacterBase>() : null;
}
