using System.Numerics;
using Crestline.Engine.Physics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Hillweave;

namespace Crestline.Game.World;

/// <summary>
/// Makes a level's polygon ground visible: when it starts it fills the polygon of the
/// <see cref="PolygonCollider2D"/> beside it with a triangulated mesh and draws its outline with
/// a <see cref="LineRenderer"/>, both from the very points the vehicle collides with. It works
/// once (and again on <see cref="Init"/>); later changes of the collider are not followed.
/// Only the collider's first path is read.
/// </summary>
public sealed class ColliderToMesh : Component
{
    /// <summary>How the polygon's inside is drawn.</summary>
    public enum Interior
    {
        /// <summary>No fill.</summary>
        None = 0,
        /// <summary>A triangulated mesh over the whole polygon.</summary>
        Filled = 1,
    }

    /// <summary>How the polygon's edge is drawn.</summary>
    public enum Outline
    {
        /// <summary>No line.</summary>
        None = 0,
        /// <summary>A polyline through the points.</summary>
        Open = 1,
        /// <summary>A polyline through the points and back to the first.</summary>
        Closed = 2,
    }

    public Interior interior = Interior.Filled;
    public Outline outline = Outline.Closed;

    /// <summary>The source polygon; found on the same object when missing.</summary>
    public PolygonCollider2D polygonCollider2D;

    /// <summary>Receives the fill mesh; found on the same object when missing.</summary>
    public MeshFilter meshFilter;

    /// <summary>Draws the fill; found on the same object when missing.</summary>
    public MeshRenderer meshRenderer;

    /// <summary>Draws the outline; found on the same object when missing.</summary>
    public LineRenderer lineRenderer;

    /// <summary>Texture coordinates are the points' own coordinates instead of fractions of the polygon's bounds.</summary>
    public bool isWorldSpaceUV;

    /// <summary>Kept for older level data; <see cref="outline"/> decides whether the line closes.</summary>
    public bool isOutlineClosed = true;

    /// <summary>Shift of every outline point, in local units.</summary>
    public float lineXOffset, lineYOffset;

    protected override void Start() => Init();

    /// <summary>Builds the fill mesh, then the outline.</summary>
    public void Init()
    {
        CreateMesh();
        CreateLine();
    }

    /// <summary>Fills the polygon with a new mesh of its own, unless <see cref="interior"/> is None.</summary>
    public void CreateMesh()
    {
        polygonCollider2D ??= GetComponent<PolygonCollider2D>();
        meshFilter ??= GetComponent<MeshFilter>();
        meshRenderer ??= GetComponent<MeshRenderer>();

        if ((meshFilter == null || meshRenderer == null) && interior == Interior.None) return;
        if (meshFilter == null) { Log.Error(this + " has null meshFilter"); return; }
        if (meshRenderer == null) { Log.Error(this + " has null meshRenderer"); return; }
        if (interior == Interior.None) { meshRenderer.Enabled = false; return; }
        meshRenderer.Enabled = true;
        if (polygonCollider2D == null) { Log.Error(this + " has null polygonCollider2D"); return; }

        int n = polygonCollider2D.GetTotalPointCount();
        var points = n > 0 ? polygonCollider2D.GetPath(0) : Array.Empty<Vector2>();
        n = Math.Min(n, points.Length);

        var vertices = new Vector3[n];
        var uv = new Vector2[n];
        var size = BoundsSize();
        for (int i = 0; i < n; i++)
        {
            var p = points[i];
            vertices[i] = new Vector3(p.X, p.Y, 0f);
            uv[i] = isWorldSpaceUV ? p : new Vector2(p.X / size.X, p.Y / size.Y);
        }
        var triangles = new Triangulator(points.AsSpan(0, n).ToArray()).Triangulate();

        var mesh = new Mesh(Name) { Vertices = vertices, Uv = uv, Triangles = triangles };
        meshFilter.Mesh = mesh;
        meshRenderer.Mesh = mesh;
    }

    /// <summary>Draws the polygon's edge, open or closed, unless <see cref="outline"/> is None.</summary>
    public void CreateLine()
    {
        polygonCollider2D ??= GetComponent<PolygonCollider2D>();
        lineRenderer ??= GetComponent<LineRenderer>();

        if (lineRenderer == null)
        {
            if (outline != Outline.None) Log.Error(this + " has null lineRenderer");
            return;
        }
        if (outline == Outline.None) { lineRenderer.Enabled = false; return; }
        lineRenderer.Enabled = true;
        if (polygonCollider2D == null) { Log.Error(this + " has null polygonCollider2D"); return; }

        int n = polygonCollider2D.GetTotalPointCount();
        if (n <= 0) return;
        var points = polygonCollider2D.GetPath(0);
        n = Math.Min(n, points.Length);
        bool closed = outline == Outline.Closed;
        var positions = new Vector3[closed ? n + 1 : n];
        for (int i = 0; i < n; i++)
            positions[i] = new Vector3(points[i].X + lineXOffset, points[i].Y + lineYOffset, 0f);
        if (closed) positions[n] = positions[0];
        // The points are the collider's own, so the line lives in the object's space.
        lineRenderer.UseWorldSpace = false;
        lineRenderer.Loop = false;
        lineRenderer.Positions = positions;
    }

    // A flat or empty polygon has no extent to spread the texture over; one unit stands in for it.
    private Vector2 BoundsSize()
    {
        var b = polygonCollider2D.Bounds;
        var size = b.Max - b.Min;
        if (!(size.X > 0f)) size.X = 1f;
        if (!(size.Y > 0f)) size.Y = 1f;
        return size;
    }
}
