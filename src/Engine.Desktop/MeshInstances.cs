using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace QX.Engine.Desktop;

/// <summary>
/// What one drawn object gives the lit shader: its model and model-view-projection matrices (GL's column-major
/// layout), colour and emission (a: unlit).
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct MeshInstance
{
    public Matrix4x4 Model;
    public Matrix4x4 Mvp;
    public Vector4 Color;
    public Vector4 Emission;
}

/// <summary>
/// One frame's mesh instances in a GPU buffer, drawn a mesh at a time with instanced draws: a few draw calls for
/// hundreds of objects, and no uniform changes between them. Instances are drawn in buffer order.
/// </summary>
internal sealed unsafe class MeshInstances : IDisposable
{
    private const int GlFloat = 0x1406;
    private static readonly int s_stride = sizeof(MeshInstance);
    private static readonly int s_modelOffset = (int)Marshal.OffsetOf<MeshInstance>(nameof(MeshInstance.Model));
    private static readonly int s_mvpOffset = (int)Marshal.OffsetOf<MeshInstance>(nameof(MeshInstance.Mvp));
    private static readonly int s_colorOffset = (int)Marshal.OffsetOf<MeshInstance>(nameof(MeshInstance.Color));
    private static readonly int s_emissionOffset = (int)Marshal.OffsetOf<MeshInstance>(nameof(MeshInstance.Emission));

    private readonly uint _modelLoc, _mvpLoc, _colorLoc, _emissionLoc;
    private MeshInstance[] _data = new MeshInstance[256];
    private uint _vbo;
    private int _vboCapacity;

    public MeshInstances(Shader shader)
    {
        int model = Raylib.GetShaderLocationAttrib(shader, "instanceModel");
        int mvp = Raylib.GetShaderLocationAttrib(shader, "instanceMvp");
        int color = Raylib.GetShaderLocationAttrib(shader, "instanceColor");
        int emission = Raylib.GetShaderLocationAttrib(shader, "instanceEmission");
        Ready = model >= 0 && mvp >= 0 && color >= 0 && emission >= 0;
        if (!Ready) Log.Error("renderer: the lit shader has no instance attributes; meshes are not drawn");
        _modelLoc = (uint)Math.Max(model, 0);
        _mvpLoc = (uint)Math.Max(mvp, 0);
        _colorLoc = (uint)Math.Max(color, 0);
        _emissionLoc = (uint)Math.Max(emission, 0);
    }

    /// <summary>False when the shader could not be built as expected; nothing is drawn then.</summary>
    public bool Ready { get; }

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>Makes room for <paramref name="count"/> instances from index 0 and counts them as written.</summary>
    public Span<MeshInstance> Reserve(int count)
    {
        if (_data.Length < count) Array.Resize(ref _data, Math.Max(count, _data.Length * 2));
        Count = count;
        return _data.AsSpan(0, count);
    }

    /// <summary>Sends the instances written so far to the GPU.</summary>
    public void Upload()
    {
        if (Count == 0 || !Ready) return;
        if (_vboCapacity < Count)
        {
            if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
            _vboCapacity = Math.Max(Count, _vboCapacity * 2);
            _vbo = Rlgl.LoadVertexBuffer(null, _vboCapacity * s_stride, true);
        }
        fixed (MeshInstance* p = _data) Rlgl.UpdateVertexBuffer(_vbo, p, Count * s_stride, 0);
    }

    /// <summary>Draws <paramref name="count"/> instances of a mesh from <paramref name="start"/>; the lit shader must be bound.</summary>
    public void Draw(GpuMesh mesh, int start, int count)
    {
        if (count <= 0 || !Ready) return;
        if (!Rlgl.EnableVertexArray(mesh.Mesh.VaoId)) return;
        Rlgl.EnableVertexBuffer(_vbo);
        int offset = start * s_stride;
        // a mat4 attribute takes four locations, one per column
        for (uint col = 0; col < 4; col++)
        {
            Attribute(_modelLoc + col, offset + s_modelOffset + (int)col * 16);
            Attribute(_mvpLoc + col, offset + s_mvpOffset + (int)col * 16);
        }
        Attribute(_colorLoc, offset + s_colorOffset);
        Attribute(_emissionLoc, offset + s_emissionOffset);
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.IndexCount, null, count);
    }

    private static void Attribute(uint location, int offset)
    {
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttribute(location, 4, GlFloat, false, s_stride, offset);
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }

    /// <summary>Leaves no vertex array or buffer bound, for raylib's own batch.</summary>
    public static void Unbind()
    {
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = 0;
        _vboCapacity = 0;
    }
}
