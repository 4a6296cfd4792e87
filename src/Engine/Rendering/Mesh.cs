using System.Numerics;

namespace Crestline.Engine.Rendering;

/// <summary>Triangles with positions (local to the renderer's object), texture coordinates and optional colours.</summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color[]? _colors;
    private int[] _triangles = Array.Empty<int>();
    private int _vertexCount, _indexCount;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Bumped on every change so the host rebuilds its buffers.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// The vertex array; setting it makes every entry a vertex. After <see cref="SetBuffers"/> the array may be longer
    /// than the mesh: only the first <see cref="VertexCount"/> entries count.
    /// </summary>
    public Vector3[] Vertices { get => _vertices; set { _vertices = value ?? Array.Empty<Vector3>(); _vertexCount = _vertices.Length; RecalculateBounds(); Changed(); } }
    public Vector2[] Uv { get => _uv; set { _uv = value ?? Array.Empty<Vector2>(); Changed(); } }
    public Color[]? Colors { get => _colors; set { _colors = value; Changed(); } }

    /// <summary>Indices, three per triangle. Each must be below the vertex count.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            value ??= Array.Empty<int>();
            CheckIndices(value, value.Length, _vertexCount);
            _triangles = value;
            _indexCount = value.Length;
            Changed();
        }
    }

    /// <summary>Vertices of the mesh: the length of <see cref="Vertices"/>, or the count given to <see cref="SetBuffers"/>.</summary>
    public int VertexCount => _vertexCount;

    /// <summary>Triangle indices of the mesh (three per triangle): the length of <see cref="Triangles"/>, or the count given to <see cref="SetBuffers"/>.</summary>
    public int IndexCount => _indexCount;

    /// <summary>
    /// Makes the mesh the first <paramref name="vertexCount"/> vertices and texture coordinates and the first
    /// <paramref name="indexCount"/> triangle indices of the given arrays, which may be longer: geometry rebuilt again
    /// and again with changing sizes (the streaming ground) keeps its arrays and only grows them. The mesh holds the
    /// arrays, not copies; change them in place only before calling this again. Colours are dropped.
    /// </summary>
    public void SetBuffers(Vector3[] vertices, Vector2[] uv, int vertexCount, int[] triangles, int indexCount)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(uv);
        ArgumentNullException.ThrowIfNull(triangles);
        if ((uint)vertexCount > (uint)vertices.Length || vertexCount > uv.Length)
            throw new ArgumentOutOfRangeException(nameof(vertexCount), $"Mesh '{Name}': {vertexCount} vertices asked of arrays of {vertices.Length} vertices and {uv.Length} texture coordinates.");
        if ((uint)indexCount > (uint)triangles.Length)
            throw new ArgumentOutOfRangeException(nameof(indexCount), $"Mesh '{Name}': {indexCount} indices asked of an array of {triangles.Length}.");
        CheckIndices(triangles, indexCount, vertexCount);
        _vertices = vertices;
        _uv = uv;
        _colors = null;
        _triangles = triangles;
        _vertexCount = vertexCount;
        _indexCount = indexCount;
        RecalculateBounds();
        Changed();
    }

    private void CheckIndices(int[] indices, int count, int vertexCount)
    {
        if (count % 3 != 0) throw new ArgumentException($"Mesh '{Name}': triangle list length {count} is not a multiple of 3.");
        for (int i = 0; i < count; i++)
            if ((uint)indices[i] >= (uint)vertexCount) throw new ArgumentException($"Mesh '{Name}': index {indices[i]} is out of range for {vertexCount} vertices.");
    }

    /// <summary>Lower-left and upper-right corners of the vertices (x, y).</summary>
    public (Vector2 min, Vector2 max) Bounds { get; private set; }

    public void Clear()
    {
        _triangles = Array.Empty<int>();
        _vertices = Array.Empty<Vector3>();
        _uv = Array.Empty<Vector2>();
        _colors = null;
        _vertexCount = _indexCount = 0;
        RecalculateBounds();
        Changed();
    }

    /// <summary>Recomputes <see cref="Bounds"/> (done whenever <see cref="Vertices"/> is set; call it after changing the vertex array in place).</summary>
    public void RecalculateBounds()
    {
        if (_vertexCount == 0) { Bounds = (Vector2.Zero, Vector2.Zero); return; }
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        for (int i = 0; i < _vertexCount; i++)
        {
            var v = _vertices[i];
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
