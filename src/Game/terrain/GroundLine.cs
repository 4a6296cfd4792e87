#nullable enable
namespace Hillweave;

/// <summary>
/// The endless ground's drive line read as heights. Read from the laid pieces' own top vertices, not
/// by a ray: a physics query applies the world's queued changes out of their turn, and a run that
/// does so is no longer the run its replay drives.
/// </summary>
public static class GroundLine
{
    /// <summary>The height of <paramref name="ground"/>'s drive line at world <paramref name="x"/>; false where that stretch is not laid (or there is no ground).</summary>
    public static bool HeightAt(TerrainDisplayer? ground, float x, out float y)
    {
        y = 0;
        var line = ground?.TerrainManager?.AllFrontTopVerticies;
        if (ground == null || line == null || line.Count < 2) return false;
        var origin = ground.Transform.Position;
        for (int i = 1; i < line.Count; i++)
        {
            float x0 = line[i - 1].X + origin.X, x1 = line[i].X + origin.X;
            if (x < x0 || x > x1 || x1 <= x0) continue;
            float t = (x - x0) / (x1 - x0);
            y = origin.Y + line[i - 1].Y + (line[i].Y - line[i - 1].Y) * t;
            return true;
        }
        return false;
    }

    /// <summary>
    /// The height of the ground the car drives on at world <paramref name="x"/>: the top edge of the laid
    /// pieces' collision band (the highest where pieces overlap); false where nothing is laid there.
    /// </summary>
    public static bool SurfaceAt(TerrainDisplayer? ground, float x, out float y)
    {
        y = float.NegativeInfinity;
        var pieces = ground?.TerrainManager?.Pool.TerrainPieces;
        if (pieces == null) return false;
        bool found = false;
        for (int p = 0; p < pieces.Count; p++)
        {
            var top = pieces[p].TopMesh;
            var obj = top?.MeshObject;
            var mesh = top?.mesh;
            // A plane keeps its arrays from one laying to the next: only the first VertexCount entries are this laying's.
            int count = mesh?.VertexCount ?? 0;
            if (obj == null || mesh == null || count < 4 || obj.IsDestroyed) continue;
            var verts = mesh.Vertices;
            var t = obj.Transform;
            // The piece's ends first: most pieces are nowhere near x.
            int last = (count - 1) & ~1;
            var a = t.TransformPoint(verts[0]);
            float left = a.X, right = t.TransformPoint(verts[last]).X;
            if (x < MathF.Min(left, right) || x > MathF.Max(left, right)) continue;
            // Even vertices lie on the ground line, in order along it.
            for (int i = 2; i <= last; i += 2)
            {
                var b = t.TransformPoint(verts[i]);
                float x0 = MathF.Min(a.X, b.X), x1 = MathF.Max(a.X, b.X);
                if (x >= x0 && x <= x1)
                {
                    float h = x1 > x0 ? a.Y + (b.Y - a.Y) * (x - a.X) / (b.X - a.X) : MathF.Max(a.Y, b.Y);
                    if (h > y) y = h;
                    found = true;
                }
                a = b;
            }
        }
        if (!found) y = 0;
        return found;
    }
}
