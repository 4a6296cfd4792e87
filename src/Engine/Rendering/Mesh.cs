using System.Numerics;

namespace Crestline.Engine.Rendering;

/// <summary>Triangles with positions (local to the renderer's object), texture coordinates and optional colours.</summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color[]? _colors;
    private int[] _triangles = Array.Empty<int>();

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Bumped on every change so the host rebuilds its buffers.</summary>
    public int Version { get; private set; }

    public Vector3[] Vertices { get => _vertices; set { _vertices = value ?? Array.Empty<Vector3>(); RecalculateBounds(); Changed(); } }
    public Vector2[] Uv { get => _uv; set { _uv = value ?? Array.Empty<Vector2>(); Changed(); } }
    public Color[]? Colors { get => _colors; set { _colors = value; Changed(); } }

    /// <summary>Indices, three per triangle. Each must be below the vertex count.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            value ??= Array.Empty<int>();
            if (value.Length % 3 != 0) throw new ArgumentException($"Mesh '{Name}': triangle list length {value.Length} is not a multiple of 3.");
            for (int i = 0; i < value.Length; i++)
                if ((uint)value[i] >= (uint)_vertices.Length) throw new ArgumentException($"Mesh '{Name}': index {value[i]} is out of range for {_vertices.Length} vertices.");
            _triangles = value;
            Changed();
        }
    }

    /// <summary>Lower-left and upper-right corners of the vertices (x, y).</summary>
    public (Vector2 min, Vector2 max) Bounds { get; private set; }

    public void Clear()
    {
        _triangles = Array.Empty<int>();
        _vertices = Array.Empty<Vector3>();
        _uv = Array.Empty<Vector2>();
        _colors = null;
        RecalculateBounds();
        Changed();
    }

    /// <summary>Recomputes <see cref="Bounds"/> (done whenever <see cref="Vertices"/> is set; call it after changing the vertex array in place).</summary>
    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = (Vector2.Zero, Vector2.Zero); return; }
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var v in _vertices)
        {
            min = Vector2.Min(min, new Vector2(v.X, v.Y));
            max = Vector2.Max(max, new Vector2(v.X, v.Y));
        }
        Bounds = (min, max);
    }

    // The bounds follow the vertices alone: the other arrays only bump the version.
    private void Changed() => Version++;

    /// <summary>The host's GPU copy; the engine never looks inside.</summary>
    internal object? HostHandle;
    internal int HostVersion = -1;
}
