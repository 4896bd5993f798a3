using System.Numerics;

namespace QX.Engine;

/// <summary>A strip of connected segments through its points, drawn as a camera-facing ribbon.</summary>
public sealed class LineRenderer : Component, IColored
{
    private Vector3[] _points = new Vector3[2];

    /// <summary>Points are world positions, or local to the object when false.</summary>
    public bool UseWorldSpace { get; set; } = true;
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public Material Material { get; set; } = new() { Unlit = true };

    /// <summary>Sets both widths.</summary>
    public float Width
    {
        get => StartWidth;
        set { StartWidth = value; EndWidth = value; }
    }

    /// <summary>Sets both end colours.</summary>
    public Color Color
    {
        get => StartColor;
        set { StartColor = value; EndColor = value; }
    }

    public int PositionCount
    {
        get => _points.Length;
        set => Array.Resize(ref _points, Math.Max(0, value));
    }

    public Vector3 GetPosition(int index) => _points[index];
    public void SetPosition(int index, Vector3 position) => _points[index] = position;

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        if (_points.Length != positions.Length) _points = new Vector3[positions.Length];
        positions.CopyTo(_points);
    }

    public ReadOnlySpan<Vector3> Positions => _points;

    /// <summary>The point in world space.</summary>
    public Vector3 GetWorldPosition(int index) => UseWorldSpace ? _points[index] : Transform.TransformPoint(_points[index]);

    /// <summary>Width and colour at a fraction 0..1 along the line.</summary>
    public (float Width, Color Color) Sample(float t) =>
        (MathX.Lerp(StartWidth, EndWidth, t), Color.Lerp(StartColor, EndColor, t));
}
