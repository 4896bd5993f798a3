using System.Numerics;
using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>
/// A breakable model: the whole model shows until <see cref="Explode"/> swaps it for its pieces, which fly apart
/// from the blast centre. Resetting shows the whole model again.
/// </summary>
public class ExplodingObjectBase : Component
{
    public const string k_ModelName = "Model";
    public const string k_ExplodedModelName = "Exploded Model";

    public SceneObject? Model;
    /// <summary>The model split into pieces, one child per piece.</summary>
    public SceneObject? ExplodedModel;
    public List<PhysicsBody> ExplodedModelPieces = [];
    /// <summary>Each piece's rest local position.</summary>
    public List<Vector3> ExplodedModelPiecesPos = [];
    /// <summary>Blast strength range (min, max).</summary>
    public Vector2 ExplosionForceRange = new(4f, 8f);
    /// <summary>Upward lift range (min, max).</summary>
    public Vector2 ExplosionUpModifierRange = new(0.5f, 1f);
    /// <summary>Bound of a random sideways push.</summary>
    public float HorizontalForce = 1f;
    /// <summary>Bound of a random spin on each axis.</summary>
    public float Torque = 0.5f;
    public float ExplosionRadius = 3f;
    /// <summary>Carried for the owner to play; the model itself plays nothing.</summary>
    public AudioClip? ExplosionSound;

    private bool m_IsSubscribed;

    protected override void Start() { }

    /// <summary>Finds the "Model" and "Exploded Model" descendants and records the pieces anew.</summary>
    public virtual void SetRefs()
    {
        Model = FindDescendant(Transform, k_ModelName)?.SceneObject;
        ExplodedModel = FindDescendant(Transform, k_ExplodedModelName)?.SceneObject;
        ExplodedModelPieces.Clear();
        ExplodedModelPiecesPos.Clear();
        RecordPieces();
    }

    protected override void Awake()
    {
        if (!Model.IsAlive() || !ExplodedModel.IsAlive()) return;
        Model.SetActive(true);
        ExplodedModel.SetActive(false);
        if (ExplodedModelPieces.Count > 0) return;
        RecordPieces();
    }

    protected override void OnEnable()
    {
        if (m_IsSubscribed) return;
        GameManagerBase.OnGameReset += OnCoreLoop_Reset;
        m_IsSubscribed = true;
    }

    protected override void OnDisable()
    {
        if (m_IsSubscribed)
        {
            GameManagerBase.OnGameReset -= OnCoreLoop_Reset;
            m_IsSubscribed = false;
        }
        ResetObject();
    }

    public virtual void Explode(Vector3 ExplosionCenter)
    {
        if (!ExplodedModel.IsAlive()) return;
        if (Model.IsAlive()) Model.SetActive(false);
        ExplodedModel.SetActive(true);
        var random = RandomSource.Shared;
        for (int i = 0; i < ExplodedModelPieces.Count; i++)
        {
            var piece = ExplodedModelPieces[i];
            if (!piece.IsAlive()) continue;
            if (i < ExplodedModelPiecesPos.Count) piece.Transform.LocalPosition = ExplodedModelPiecesPos[i];
            piece.Transform.LocalRotation = Quaternion.Identity;
            piece.Velocity = Vector3.Zero;
            piece.AngularVelocity = Vector3.Zero;
            piece.BodyType = PhysicsBodyType.Dynamic;
            piece.Teleport();
            piece.AddExplosionForce(random.Range(ExplosionForceRange.X, ExplosionForceRange.Y), ExplosionCenter, ExplosionRadius,
                random.Range(ExplosionUpModifierRange.X, ExplosionUpModifierRange.Y));
            piece.AddImpulse(Vector3.UnitX * random.Range(-HorizontalForce, HorizontalForce));
            piece.AddTorqueImpulse(Vector3.UnitX * random.Range(-Torque, Torque) + Vector3.UnitY * random.Range(-Torque, Torque)
                + Vector3.UnitZ * random.Range(-Torque, Torque));
        }
    }

    public virtual void ResetObject()
    {
        if (Model.IsAlive()) Model.SetActive(true);
        if (ExplodedModel.IsAlive()) ExplodedModel.SetActive(false);
    }

    public virtual void OnCoreLoop_Reset() => ResetObject();

    private void RecordPieces()
    {
        if (!ExplodedModel.IsAlive()) return;
        var children = ExplodedModel.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var piece = children[i].SceneObject;
            var body = piece.GetComponent<PhysicsBody>() ?? piece.AddComponent<PhysicsBody>();
            ExplodedModelPieces.Add(body);
            body.BodyType = PhysicsBodyType.Kinematic;
            ExplodedModelPiecesPos.Add(piece.Transform.LocalPosition);
        }
    }

    private static Transform? FindDescendant(Transform i_Parent, string i_Name)
    {
        foreach (var child in i_Parent.Children)
        {
            if (child.SceneObject.Name == i_Name) return child;
            if (FindDescendant(child, i_Name) is { } found) return found;
        }
        return null;
    }
}
