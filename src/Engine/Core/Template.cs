using System.Numerics;

namespace QX.Engine;

/// <summary>
/// A factory for an object tree: building makes a fresh tree under a parent at a position and rotation.
/// The whole tree is built before any of its creation steps run, in execution order, as at launch.
/// Subclasses may carry data that can be read without building (names, icons, scales).
/// </summary>
public abstract class Template
{
    protected Template(string name) => Name = name;

    public string Name { get; }

    /// <summary>Fills <paramref name="root"/> (already named, placed and parented) with components and children.</summary>
    protected abstract void Build(SceneObject root);

    /// <summary>Whether the root is built as a UI element with a rect transform.</summary>
    protected virtual bool UsesRectTransform => false;

    public SceneObject Instantiate(Scene scene, Transform? parent, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(scene);
        using (scene.BeginBuild())
        {
            var root = new SceneObject(scene, Name, parent, UsesRectTransform);
            root.Transform.SetPositionAndRotation(position, rotation);
            Build(root);
            return root;
        }
    }

    /// <summary>Builds at the parent's origin with its rotation (or at the world origin without a parent).</summary>
    public SceneObject Instantiate(Scene scene, Transform? parent = null) =>
        Instantiate(scene, parent, parent?.Position ?? Vector3.Zero, parent?.WorldRotation ?? Quaternion.Identity);

    public T Instantiate<T>(Scene scene, Transform? parent, Vector3 position, Quaternion rotation) where T : class =>
        Instantiate(scene, parent, position, rotation).GetComponent<T>()
        ?? throw new InvalidOperationException($"template '{Name}' has no {typeof(T).Name} on its root");
}

/// <summary>A template whose build step is a delegate.</summary>
public sealed class DelegateTemplate(string name, Action<SceneObject> build) : Template(name)
{
    protected override void Build(SceneObject root) => build(root);
}
