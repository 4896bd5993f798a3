using System.Numerics;

namespace QX.Engine;

/// <summary>The built-in shapes. Box, sphere and capsule are centred; cylinder and cone stand on y = 0; the plane lies in XZ facing +Y.</summary>
public enum PrimitiveType { Box, Sphere, Cylinder, Capsule, Plane, Cone }

/// <summary>Surface colour and named shader properties (for example "_Progress").</summary>
public sealed class Material
{
    // made with the first named property: most materials (every renderer's own, hit flashes) never get one
    private Dictionary<string, float>? _floats;
    private Dictionary<string, Color>? _colors;

    public Material() { }
    public Material(Color color) => Color = color;

    public string Name { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Self-lit colour added on top of lighting.</summary>
    public Color Emission { get; set; } = Color.Black;
    /// <summary>Drawn without lighting (flat colour), for effects and markers.</summary>
    public bool Unlit { get; set; }

    public float GetFloat(string name) => _floats is not null && _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetFloat(string name, float value) => (_floats ??= [])[name] = value;
    public bool HasFloat(string name) => _floats is not null && _floats.ContainsKey(name);
    public Color GetColor(string name) => _colors is not null && _colors.TryGetValue(name, out var v) ? v : Color.White;
    public void SetColor(string name, Color value) => (_colors ??= [])[name] = value;

    public Material Clone()
    {
        var m = new Material(Color) { Name = Name, Emission = Emission, Unlit = Unlit };
        if (_floats is not null) m._floats = new Dictionary<string, float>(_floats);
        if (_colors is not null) m._colors = new Dictionary<string, Color>(_colors);
        return m;
    }
}

/// <summary>Triangles built in code: positions, optional normals and colours, indices (clockwise seen from the front).</summary>
public sealed class Mesh
{
    public Vector3[] Vertices { get; set; } = [];
    public Vector3[]? Normals { get; set; }
    public Color[]? Colors { get; set; }
    public int[] Indices { get; set; } = [];
    /// <summary>Bumped when the arrays are replaced, so back ends re-upload.</summary>
    public int Version { get; private set; }
    public void MarkChanged() => Version++;
}

/// <summary>Draws a primitive or a mesh at its object's transform with a material.</summary>
public partial class MeshRenderer : Component, IColored
{
    public PrimitiveType Primitive { get; set; } = PrimitiveType.Box;
    /// <summary>When set, drawn instead of the primitive.</summary>
    public Mesh? Mesh { get; set; }
    private Material _material = new();

    public Material Material
    {
        get => _material;
        set
        {
            _material = value;
            OwnsMaterial = false;
        }
    }

    /// <summary>Still draws with the material it was made with, which nothing else can hold.</summary>
    internal bool OwnsMaterial { get; private set; } = true;

    /// <summary>Puts back a material the renderer had before, with whether it was its own.</summary>
    internal void RestoreMaterial(Material material, bool owned)
    {
        _material = material;
        OwnsMaterial = owned;
    }

    public bool CastShadow { get; set; } = true;

    public Color Color
    {
        get => Material.Color;
        set => Material.Color = value;
    }
}
