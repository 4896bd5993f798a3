using QX.Engine;
using QX.Game.Characters;
using QX.Game.SceneContent;

namespace QX.Game.Objects;

/// <summary>
/// A loose coin the player collects by touching it, once. The pickup is announced class-wide; the coin interface
/// flies an icon to the counter and credits <see cref="Count"/> coins when it arrives.
/// </summary>
public class Gem : Component, IPoolReuse
{
    public delegate void PickupListener(Gem i_Gem);

    public static event PickupListener PickupListeners = delegate { };

    static Gem() => StaticState.RegisterClassEvents(typeof(Gem));

    public PhysicsBody? Body;
    public Transform? m_SpawnIconPosition;
    public bool m_CanPickup = true;
    public int m_Count = 1;

    public int Count
    {
        get => m_Count;
        set => m_Count = value;
    }

    /// <summary>Where the flying icon starts: the marker, or the coin itself.</summary>
    public System.Numerics.Vector3 IconSpawnPosition => (m_SpawnIconPosition.IsAlive() ? m_SpawnIconPosition : Transform).Position;

    bool IPoolReuse.ReadyForReuse => true;

    void IPoolReuse.OnReuse() => Rearm();

    /// <summary>Collectable again, as a fresh coin is: a pooled coin that was picked up comes back with this.</summary>
    public void Rearm() => m_CanPickup = true;

    public void StartPickup()
    {
        if (!m_CanPickup) return;
        m_CanPickup = false;
        OmbrixSDKSlim.SoundManager.PlayIfPresent(OmbrixSDKSlim.SoundManager.eSoundName.CoinPicup, 1f);
        PickupListeners(this);
        SceneObject.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other) => touched(other);

    protected override void OnCollisionEnter(Collision collision) => touched(collision?.Collider);

    private void touched(Collider? i_Other)
    {
        if (i_Other is null || !m_CanPickup) return;
        if (PlayerOf(i_Other) is not null) StartPickup();
    }

    /// <summary>The main player behind a collider tagged "Character" (on the collider's object or on its body's).</summary>
    private static CharacterBase? PlayerOf(Collider i_Other)
    {
        CharacterBase? character = null;
        if (i_Other.CompareTag(SceneNames.TagCharacter)) character = i_Other.GetComponent<CharacterBase>();
        if (character is null && i_Other.AttachedBody is { } body && body.CompareTag(SceneNames.TagCharacter))
            character = body.GetComponent<CharacterBase>();
        return character is { IsMainPlayer: true } ? character : null;
    }
}
