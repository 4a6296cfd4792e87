namespace Crestline.Game.World;

/// <summary>
/// Finds the outer boundary of a triangle mesh: the edges used by one triangle only, chained
/// end to start. A tool for turning a drawn mesh into a collider path; nothing calls it in play.
/// </summary>
public static class EdgeHelpers
{
    /// <summary>One directed edge of a triangle.</summary>
    /// <param name="v1">Start vertex index.</param>
    /// <param name="v2">End vertex index.</param>
    /// <param name="triangleIndex">Position of the triangle's first index in the triangle list.</param>
    public readonly record struct Edge(int v1, int v2, int triangleIndex);

    /// <summary>The three edges (a, b), (b, c), (c, a) of every triangle (a, b, c).</summary>
    public static List<Edge> GetEdges(int[] indices)
    {
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException($"A triangle list has three indices a triangle; {indices.Length} is not a multiple of 3.", nameof(indices));
        var edges = new List<Edge>(indices.Length);
        for (int t = 0; t < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            edges.Add(new Edge(a, b, t));
            edges.Add(new Edge(b, c, t));
            edges.Add(new Edge(c, a, t));
        }
        return edges;
    }

    /// <summary>The edges left after every pair running opposite ways along the same two vertices is taken out: the boundary.</summary>
    public static List<Edge> FindBoundary(List<Edge> edges)
    {
        ArgumentNullException.ThrowIfNull(edges);
        var result = new List<Edge>(edges);
        for (int i = result.Count - 1; i > 0; i--)
        {
            for (int n = i - 1; n >= 0; n--)
            {
                if (result[i].v1 == result[n].v2 && result[i].v2 == result[n].v1)
                {
                    // A shared edge: inside the mesh, not on its edge.
                    result.RemoveAt(i);
                    result.RemoveAt(n);
                    i--;
                    break;
                }
            }
        }
        return result;
    }

    /// <summary>The edges reordered so each one starts where the one before it ends (as far as they chain).</summary>
    public static List<Edge> SortEdges(List<Edge> edges)
    {
        ArgumentNullException.ThrowIfNull(edges);
        var result = new List<Edge>(edges);
        for (int i = 0; i < result.Count - 2; i++)
        {
            var e = result[i];
            for (int n = i + 1; n < result.Count; n++)
            {
                if (e.v2 == result[n].v1)
                {
                    (result[i + 1], result[n]) = (result[n], result[i + 1]);
                    break;
                }
            }
        }
        return result;
    }
}
