using System.Numerics;
using Crestline.Engine.Physics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Hillweave;

namespace Crestline.Game.World;

/// <summary>
/// A tool for level building: gives the polygon collider beside a mesh the outline of that mesh,
/// so ground drawn as a mesh also collides. Nothing calls it during play.
/// </summary>
public sealed class SetPolygonCollider3D : Component
{
    /// <summary>Kept for level data that calls it; every collider is updated through <see cref="UpdatePolygonCollider2D"/>.</summary>
    public void UpdatePolygonColliders() { }

    /// <summary>
    /// Sets path 0 of the <see cref="PolygonCollider2D"/> on <paramref name="meshFilter"/>'s object to the
    /// mesh's outer boundary, each vertex once, in chain order.
    /// </summary>
    public void UpdatePolygonCollider2D(MeshFilter meshFilter)
    {
        ArgumentNullException.ThrowIfNull(meshFilter);
        var mesh = meshFilter.Mesh;
        if (mesh == null)
        {
            Log.Log(meshFilter.Name + " has no Mesh set on its MeshFilter component!");
            return;
        }
        var collider = meshFilter.GetComponent<PolygonCollider2D>();
        if (collider == null)
        {
            Log.Error(meshFilter.Name + " has no PolygonCollider2D to update");
            return;
        }
        collider.PathCount = 1;

        var boundary = EdgeHelpers.SortEdges(EdgeHelpers.FindBoundary(EdgeHelpers.GetEdges(mesh.Triangles)));
        var vertices = mesh.Vertices;
        var path = new List<Vector2>(boundary.Count);
        var seen = new HashSet<Vector2>();
        foreach (var edge in boundary)
        {
            var v = vertices[edge.v1];
            var p = new Vector2(v.X, v.Y);
            if (seen.Add(p)) path.Add(p);
        }
        collider.SetPath(0, path);
        Log.Log(meshFilter.Name + " PolygonCollider2D updated.");
    }
}
