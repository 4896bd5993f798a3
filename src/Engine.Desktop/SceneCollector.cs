/*
 * Flattens a scene's active object tree into one list per kind of drawable, which WorldRenderer
 * then loops over for each camera. Collect empties the lists, walks depth first from the roots
 * through Visit, then orders the cameras. The lists are reused, so a result lasts only until the
 * next Collect.
 */
namespace QX.Engine.Desktop;

/// <summary>One walk over the active tree per frame, gathering what the renderer draws (no allocation once warm).</summary>
internal sealed class SceneCollector
{
    public readonly List<MeshRenderer> Meshes = [];
    public readonly List<ParticleSystem> Particles = [];
    public readonly List<LineRenderer> Lines = [];
    public readonly List<BlobShadow> Shadows = [];
    public readonly List<RadialProgress> Rings = [];
    public readonly List<Camera> Cameras = [];
    /// <summary>
    /// Null when the walk meets no enabled light; WorldRenderer then falls back to a fixed
    /// direction and colour.
    /// </summary>
    public Light? Light;

    public void Collect(Scene scene)
    {
        Meshes.Clear(); Particles.Clear(); Lines.Clear(); Shadows.Clear(); Rings.Clear(); Cameras.Clear();
        Light = null;
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i]);
        // ascending depth, stable
        for (int i = 1; i < Cameras.Count; i++)
        {
            // Insertion sort in place; the strict comparison keeps equal depths in walk order, so
            // 2, 0, 2 becomes 0, 2, 2 with the first 2 still ahead.
            var x = Cameras[i];
            int j = i - 1;
            while (j >= 0 && Cameras[j].Depth > x.Depth) { Cameras[j + 1] = Cameras[j]; j--; }
            Cameras[j + 1] = x;
        }
    }

    private void Visit(SceneObject o)
    {
        // Returning here skips the whole subtree, not just this object.
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled) continue;
            switch (c)
            {
                case MeshRenderer m: Meshes.Add(m); break;
                case ParticleSystem p: Particles.Add(p); break;
                case LineRenderer l: Lines.Add(l); break;
                case BlobShadow b: Shadows.Add(b); break;
                case RadialProgress r: Rings.Add(r); break;
                case Camera cam when !cam.IsUICamera: Cameras.Add(cam); break;
                // The first enabled light in walk order wins; later ones match no case.
                case Light l when Light is null: Light = l; break;
            }
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].SceneObject);
    }
}
