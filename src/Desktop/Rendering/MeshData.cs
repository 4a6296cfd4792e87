using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Services;

namespace Crestline.Desktop.Rendering;

/// <summary>
/// The host's checked copy of a mesh, rebuilt when the mesh's version changes: a mesh whose arrays
/// disagree (set in an order that left an index past the vertices, or fewer UVs than vertices) is
/// reported once and drawn with what is consistent, instead of failing in the middle of a frame.
/// </summary>
internal sealed class MeshData
{
    public Vector2[] Positions = Array.Empty<Vector2>();
    public Vector2[] Uv = Array.Empty<Vector2>();
    public Color[] Colors;
    public int[] Triangles = Array.Empty<int>();
    public int VertexCount;
    public int IndexCount;
    public Vector2 BoundsMin, BoundsMax;

    /// <summary>The mesh's host data, rebuilt if the mesh changed since the last call.</summary>
    public static MeshData For(Mesh mesh, DebugLog log)
    {
        var data = mesh.HostHandle as MeshData;
        if (data != null && mesh.HostVersion == mesh.Version) return data;
        data ??= new MeshData();
        data.Rebuild(mesh, log);
        mesh.HostHandle = data;
        mesh.HostVersion = mesh.Version;
        return data;
    }

    private void Rebuild(Mesh mesh, DebugLog log)
    {
        var verts = mesh.Vertices;
        var uv = mesh.Uv;
        var colors = mesh.Colors;
        var tris = mesh.Triangles;
        int n = mesh.VertexCount, indices = mesh.IndexCount;
        if (Positions.Length < n) { Positions = new Vector2[n]; Uv = new Vector2[n]; }
        for (int i = 0; i < n; i++) Positions[i] = new Vector2(verts[i].X, verts[i].Y);
        int uvCount = Math.Min(uv.Length, n);
        for (int i = 0; i < uvCount; i++) Uv[i] = uv[i];
        for (int i = uvCount; i < n; i++) Uv[i] = Vector2.Zero;
        if (uv.Length < n && uv.Length != 0) log?.Log($"Mesh '{mesh.Name}': {uv.Length} UVs for {n} vertices; the rest use (0, 0).");

        if (colors != null && colors.Length == n) { if (Colors == null || Colors.Length < n) Colors = new Color[n]; Array.Copy(colors, Colors, n); }
        else
        {
            if (colors != null && colors.Length != n) log?.Log($"Mesh '{mesh.Name}': {colors.Length} colours for {n} vertices; vertex colours ignored.");
            Colors = null;
        }

        if (Triangles.Length < indices) Triangles = new int[indices];
        int kept = 0;
        bool dropped = false;
        for (int t = 0; t + 2 < indices; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) { dropped = true; continue; }
            Triangles[kept++] = a; Triangles[kept++] = b; Triangles[kept++] = c;
        }
        if (dropped) log?.Log($"Mesh '{mesh.Name}': triangles with indices past its {n} vertices were left out.");
        VertexCount = n;
        IndexCount = kept;
        var (min, max) = mesh.Bounds;
        BoundsMin = min;
        BoundsMax = max;
    }
}
