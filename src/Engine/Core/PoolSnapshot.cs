using System.Numerics;

namespace QX.Engine;

/// <summary>
/// The state a pooled instance had when it was built: the switches, poses and rectangles of its objects and the
/// switches, colours, opacities and materials of its components (a renderer's colour only while it draws with its own
/// material: a material it was given may be shared). A released instance is put back to it before it is handed out
/// again, so play that moved, scaled, faded or switched off parts of it does not carry over to the next use.
/// Objects and components added after the build, and parts moved to another parent, are left as they are.
/// </summary>
internal sealed class PoolSnapshot
{
    private readonly List<ObjectState> _objects;
    private readonly List<ComponentState> _components;

    // sized to the instance up front: a pool grows while play goes on (the first shots of a level)
    private PoolSnapshot(int objects, int components)
    {
        _objects = new List<ObjectState>(objects);
        _components = new List<ComponentState>(components);
    }

    private readonly record struct ObjectState(
        SceneObject Object, Transform? Parent, bool Active, Vector3 Position, Quaternion Rotation, Vector3 Scale, RectState? Rect);

    private readonly record struct RectState(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 AnchoredPosition, Vector2 SizeDelta);

    private readonly record struct ComponentState(Component Component, bool Enabled, Color Colour, float Alpha, Material? Material, bool OwnsMaterial);

    public static PoolSnapshot Capture(SceneObject root)
    {
        int objects = 0, components = 0;
        Count(root, ref objects, ref components);
        var snapshot = new PoolSnapshot(objects, components);
        snapshot.Add(root);
        return snapshot;
    }

    private static void Count(SceneObject o, ref int objects, ref int components)
    {
        objects++;
        components += o.Components.Count;
        foreach (var child in o.Transform.Children) Count(child.SceneObject, ref objects, ref components);
    }

    private void Add(SceneObject o)
    {
        var t = o.Transform;
        RectState? rect = t is RectTransform r ? new RectState(r.AnchorMin, r.AnchorMax, r.Pivot, r.AnchoredPosition, r.SizeDelta) : null;
        _objects.Add(new ObjectState(o, t.Parent, o.ActiveSelf, t.LocalPosition, t.LocalRotation, t.LocalScale, rect));
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Transform) continue;
            _components.Add(new ComponentState(c, c.Enabled, c is IColored colored ? colored.Color : default,
                c is IFadable fadable ? fadable.Alpha : 0f, (c as MeshRenderer)?.Material, c is MeshRenderer { OwnsMaterial: true }));
        }
        foreach (var child in t.Children) Add(child.SceneObject);
    }

    /// <summary>Puts the instance back as it was built; the root's own switch and place are left to the pool.</summary>
    public void Restore()
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var s = _objects[i];
            var t = s.Object.Transform;
            // a part destroyed or taken elsewhere by play is no longer the instance's to restore
            if (s.Object.IsDestroyed || (i > 0 && t.Parent != s.Parent)) continue;
            if (i > 0)
            {
                s.Object.SetActive(s.Active);
                t.LocalPosition = s.Position;
                t.LocalRotation = s.Rotation;
            }
            t.LocalScale = s.Scale;
            if (s.Rect is { } rs && t is RectTransform r)
            {
                r.AnchorMin = rs.AnchorMin;
                r.AnchorMax = rs.AnchorMax;
                r.Pivot = rs.Pivot;
                r.AnchoredPosition = rs.AnchoredPosition;
                r.SizeDelta = rs.SizeDelta;
            }
        }
        for (int i = 0; i < _components.Count; i++)
        {
            var s = _components[i];
            var c = s.Component;
            if (c.Destroyed) continue;
            c.Enabled = s.Enabled;
            if (c is MeshRenderer renderer)
            {
                // a material swapped in by play (a hit flash) goes; a shared one keeps whatever colour it has now
                renderer.RestoreMaterial(s.Material!, s.OwnsMaterial);
                if (s.OwnsMaterial) renderer.Color = s.Colour;
            }
            else if (c is IColored colored) colored.Color = s.Colour;
            if (c is IFadable fadable) fadable.Alpha = s.Alpha;
        }
    }
}
