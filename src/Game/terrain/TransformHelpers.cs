using System.Numerics;

namespace Hillweave;

/// <summary>
/// Stateless geometry on vertices and vertex lists, used all over the package; make one wherever it is
/// needed. Angles are degrees, rotations are about the z axis through the world origin.
/// </summary>
public sealed class TransformHelpers
{
    /// <summary>π in single precision, as every angle conversion of the package uses it.</summary>
    public const float Pi = 3.1415927f;

    /// <summary>A new list holding the same vertex values.</summary>
    public List<Vector3> CopyList(List<Vector3> verticies) => new(verticies);

    /// <summary>
    /// Shifts every vertex by <paramref name="newStartVertex"/> − <paramref name="originalStartVertex"/>. With
    /// <paramref name="copyVertices"/> the shifted vertices go into a new list and the input stays as it was;
    /// otherwise the input list is changed in place and returned.
    /// </summary>
    public List<Vector3> MoveStartVertex(List<Vector3> verticies, Vector3 originalStartVertex, Vector3 newStartVertex, bool copyVertices)
    {
        var list = copyVertices ? new List<Vector3>(verticies) : verticies;
        Shift(list, newStartVertex - originalStartVertex);
        return list;
    }

    /// <summary>
    /// Shifts a plane's interleaved vertex list so that its reference vertex lands on <paramref name="newStartVertex"/>:
    /// the first ground-line vertex of the plane (<see cref="ReferenceIndex"/>).
    /// </summary>
    public List<Vector3> MoveStartVertex(List<Vector3> verticies, Vector3 newStartVertex, bool copyVertices, MeshPiece.Plane planeType)
    {
        int r = ReferenceIndex(planeType);
        if (verticies.Count <= r) throw new ArgumentException($"A {planeType} plane needs at least {r + 1} vertices to be moved, it has {verticies.Count}.", nameof(verticies));
        return MoveStartVertex(verticies, verticies[r], newStartVertex, copyVertices);
    }

    /// <summary>
    /// Which entry of a plane's interleaved list lies on the ground line at the plane's start: entry 1 (the first
    /// upper vertex) for the front and detail planes, entry 0 (the first lower vertex) for the top plane, whose
    /// lower edge is the ground line itself.
    /// </summary>
    public static int ReferenceIndex(MeshPiece.Plane planeType) => planeType == MeshPiece.Plane.Top ? 0 : 1;

    /// <summary>point1 + unit(point2 − point1) × magnitude.</summary>
    public Vector3 GetPointAlongLine(Vector3 point1, Vector3 point2, float magnitude)
    {
        var d = point2 - point1;
        float len = d.Length();
        if (len == 0) return point1; // a degenerate segment has no direction; stay on its point
        return point1 + d / len * magnitude;
    }

    /// <summary>The vertex rotated by <paramref name="angle"/> degrees about the z axis; exactly 0 returns it unchanged.</summary>
    public Vector3 RotateVertex(Vector3 vertex, float angle)
    {
        if (angle == 0) return vertex;
        float a = angle * Pi / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector3(vertex.X * c - vertex.Y * s, vertex.X * s + vertex.Y * c, vertex.Z);
    }

    /// <summary>A new list of the rotated vertices.</summary>
    public List<Vector3> RotateVertices(List<Vector3> verticies, float angle)
    {
        var result = new List<Vector3>(verticies.Count);
        RotateVertices(verticies, angle, result);
        return result;
    }

    /// <summary>Fills <paramref name="result"/> (cleared first) with the rotated vertices; for callers that reuse their lists.</summary>
    public void RotateVertices(List<Vector3> verticies, float angle, List<Vector3> result)
    {
        if (ReferenceEquals(verticies, result)) throw new ArgumentException("Rotating a list into itself would lose its vertices.", nameof(result));
        result.Clear();
        if (angle == 0) { result.AddRange(verticies); return; }
        float a = angle * Pi / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        for (int i = 0; i < verticies.Count; i++)
        {
            var v = verticies[i];
            result.Add(new Vector3(v.X * c - v.Y * s, v.X * s + v.Y * c, v.Z));
        }
    }

    /// <summary>The same vertex value.</summary>
    public Vector3 CopyVertex(Vector3 temp) => temp;

    /// <summary>Cosine blend from <paramref name="y1"/> (mu = 0) to <paramref name="y2"/> (mu = 1), flat at both ends.</summary>
    public static float CosineInterpolate(float y1, float y2, float mu)
    {
        float m = (1f - MathF.Cos(mu * Pi)) * 0.5f;
        return y1 * (1f - m) + y2 * m;
    }

    /// <summary>
    /// Each vertex moved by <paramref name="offset"/> along the normal of the segment from its predecessor
    /// (for the first vertex, the predecessor is the vertex moved by −1 in x). For a line running left to right
    /// a positive offset moves it down.
    /// </summary>
    public List<Vector3> GetPerpendicularOffset(List<Vector3> verticies, float offset)
    {
        var result = new List<Vector3>(verticies.Count);
        for (int i = 0; i < verticies.Count; i++)
        {
            var v = verticies[i];
            var p = i == 0 ? v - Vector3.UnitX : verticies[i - 1];
            var d = p - v;
            var n = new Vector3(-d.Y, d.X, 0);
            float len = n.Length();
            result.Add(len == 0 ? v : v + n / len * offset);
        }
        return result;
    }

    /// <summary>Adds <paramref name="delta"/> to every vertex of the list, in place.</summary>
    public static void Shift(List<Vector3> verticies, Vector3 delta)
    {
        if (delta == Vector3.Zero) return;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(verticies);
        for (int i = 0; i < span.Length; i++) span[i] += delta;
    }
}
