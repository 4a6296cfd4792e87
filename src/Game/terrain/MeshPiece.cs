using System.Numerics;
using Crestline.Engine.Physics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;

namespace Hillweave;

/// <summary>
/// One plane of one terrain piece: a strip of quads between a lower and an upper edge, with its scene
/// object "MeshPiece", mesh, renderer and (top plane) ground collider. The rest of the game recognises the
/// endless ground by that object name.
/// <list type="bullet">
/// <item><see cref="Plane.Front"/>: the face the camera sees, from the ground line down by <see cref="Settings.MainPlaneHeight"/>.</item>
/// <item><see cref="Plane.Detail"/>: a second face just in front of and above it, <see cref="Settings.DetailPlaneHeight"/> tall.</item>
/// <item><see cref="Plane.Top"/>: the surface receding from the ground line. Its lower edge is the ground line; its upper
/// edge lies <see cref="Settings.TopPlaneHeight"/> further away and, since the side view sees a receding surface as a band,
/// as much higher. It carries the collider, whose outline follows the lower edge.</item>
/// </list>
/// Vertex lists are interleaved: even positions on the lower edge, odd positions on the upper edge.
/// A plane is rebuilt in place (<see cref="MoveMesh"/>, or when its piece is reused): its object, components,
/// mesh and lists are kept, only their contents change.
/// </summary>
public sealed class MeshPiece
{
    /// <summary>Which plane of a piece.</summary>
    public enum Plane { Front = 0, Top = 1, Detail = 2 }

    /// <summary>The name of every plane's scene object; wheels, damage and cameras match it.</summary>
    public const string ObjectName = "MeshPiece";

    /// <summary>Thickness of the solid band under the ground line that the collider encloses.</summary>
    public const float ColliderDepth = 1.0f;

    private readonly Settings settings;
    private readonly VertexGenerator vg;
    private readonly TransformHelpers _th = new();
    private readonly List<Vector3> _rotated = new();
    private readonly List<Vector2> _colliderPath = new();

    /// <param name="vg">The generator whose interpolation spacing and current rule the plane uses.</param>
    /// <param name="planeType">Which plane this is.</param>
    /// <param name="s">The shared record.</param>
    public MeshPiece(VertexGenerator vg, Plane planeType, Settings s)
    {
        this.vg = vg ?? throw new ArgumentNullException(nameof(vg));
        settings = s ?? throw new ArgumentNullException(nameof(s));
        PlaneType = planeType;
        RotatedPlaneVerticies = PlaneVerticies;
    }

    public Plane PlaneType { get; }

    /// <summary>The plane's scene object "MeshPiece"; null until a mesh was built.</summary>
    public GameObject MeshObject { get; private set; }

    /// <summary>Key vertices of the upper edge (the ground line's key points for the front and detail planes).</summary>
    public List<Vector3> KeyTopVerticies { get; } = new();

    /// <summary>The upper edge after interpolation.</summary>
    public List<Vector3> AllTopVerticies { get; } = new();

    /// <summary>Key vertices of the lower edge.</summary>
    public List<Vector3> KeyBottomVerticies { get; } = new();

    /// <summary>The lower edge.</summary>
    public List<Vector3> AllBottomVerticies { get; } = new();

    /// <summary>Lower and upper edge interleaved, moved onto the piece's origin, not rotated.</summary>
    public List<Vector3> PlaneVerticies { get; } = new();

    /// <summary>The same after rotation by the piece's angle: the mesh's vertices. The same list as <see cref="PlaneVerticies"/> at angle 0.</summary>
    public List<Vector3> RotatedPlaneVerticies { get; private set; }

    /// <summary>Holds <see cref="mesh"/>, drawn or not.</summary>
    public MeshFilter meshFilter { get; private set; }

    /// <summary>Draws the plane; null on a top plane that is not drawn.</summary>
    public MeshRenderer meshRenderer { get; private set; }

    /// <summary>The ground collider (top plane only).</summary>
    public PolygonCollider2D polygonCollider { get; private set; }

    /// <summary>Not read: the collider takes <see cref="Settings.physicsMaterial2D"/>.</summary>
    public PhysicsMaterial2D physicsMaterial2D { get; set; }

    /// <summary>The look and friction of the stretch this plane belongs to; null for the settings' own.</summary>
    public GroundSkin Skin { get; internal set; }

    /// <summary>The current mesh.</summary>
    public Mesh mesh { get; private set; }

    /// <summary>Where the plane's object is made; the piece's object.</summary>
    internal Transform Parent { get; set; }

    /// <summary>Spare arrays shared by the planes of one ground; null allocates fresh ones.</summary>
    // The mesh's arrays, held across rebuilds; their room grows in steps of this many vertices.
    private const int ArrayRoomStep = 32;
    private Vector3[] _meshVertices = Array.Empty<Vector3>();
    private Vector2[] _meshUv = Array.Empty<Vector2>();
    private int[] _meshTriangles = Array.Empty<int>();

    /// <summary>Entry 0 of <see cref="RotatedPlaneVerticies"/>.</summary>
    public Vector3 BottomLeftCorner => Corner(0);

    /// <summary>Entry 1 of <see cref="RotatedPlaneVerticies"/>.</summary>
    public Vector3 TopLeftCorner => Corner(1);

    /// <summary>Entry n − 2 of <see cref="RotatedPlaneVerticies"/>.</summary>
    public Vector3 BottomRightCorner => Corner(RotatedPlaneVerticies.Count - 2);

    /// <summary>Entry n − 1 of <see cref="RotatedPlaneVerticies"/>.</summary>
    public Vector3 TopRightCorner => Corner(RotatedPlaneVerticies.Count - 1);

    /// <summary>Entry 1 of <see cref="PlaneVerticies"/>: the plane's first upper vertex before rotation.</summary>
    public Vector3 StartTopMesh => PlaneVerticies.Count > 1 ? PlaneVerticies[1] : throw new InvalidOperationException($"The {PlaneType} plane has no vertices yet.");

    private Vector3 Corner(int i)
    {
        var list = RotatedPlaneVerticies;
        if (list.Count < 2) throw new InvalidOperationException($"The {PlaneType} plane has no vertices yet.");
        return list[i];
    }

    /// <summary><see cref="KeyTopVerticies"/> = the generator's next key vertices (a <see cref="Plane.Front"/> plane also moves the zigzag on).</summary>
    public void PopulateKeyVerticies(Plane planeType) => vg.GenerateKeyVerticies(planeType == Plane.Front, KeyTopVerticies);

    /// <summary>Sets the vertices from <see cref="KeyTopVerticies"/> at <paramref name="origin"/>, tilted by <paramref name="angle"/>, and builds the mesh.</summary>
    public void Create(Vector3 origin, float angle) => Create(origin, angle, null);

    /// <summary>Sets the vertices from <paramref name="keyVerticies"/> (copied) at <paramref name="origin"/>, tilted by <paramref name="angle"/>, and builds the mesh.</summary>
    public void Create(Vector3 origin, float angle, List<Vector3> keyVerticies)
    {
        if (SetVerticies(origin, angle, keyVerticies)) CreateMesh();
    }

    /// <summary>
    /// Fills the vertex lists. The plane's ground-line reference vertex (<see cref="TransformHelpers.ReferenceIndex"/>)
    /// lands on <paramref name="origin"/> and the plane is rotated about it. False, with no vertices changed into a
    /// mesh, when there are fewer than two key vertices or no rule is in force.
    /// </summary>
    public bool SetVerticies(Vector3 origin, float angle, List<Vector3> keyVerticies)
    {
        if (keyVerticies != null && !ReferenceEquals(keyVerticies, KeyTopVerticies))
        {
            KeyTopVerticies.Clear();
            KeyTopVerticies.AddRange(keyVerticies);
        }
        if (KeyTopVerticies.Count < 2 || vg.CurrentTerrainRule == null) return false;

        vg.GenerateCalculatedVertices(KeyTopVerticies, AllTopVerticies);
        switch (PlaneType)
        {
            case Plane.Front:
                CopyShifted(AllTopVerticies, AllBottomVerticies, new Vector3(0, -settings.MainPlaneHeight, 0));
                CopyShifted(KeyTopVerticies, KeyBottomVerticies, new Vector3(0, -settings.MainPlaneHeight, 0));
                break;
            case Plane.Detail:
                CopyShifted(AllTopVerticies, AllBottomVerticies, new Vector3(0, -settings.DetailPlaneHeight, 0));
                CopyShifted(KeyTopVerticies, KeyBottomVerticies, new Vector3(0, -settings.DetailPlaneHeight, 0));
                break;
            default:
                CopyShifted(AllTopVerticies, AllBottomVerticies, Vector3.Zero);
                CopyShifted(KeyTopVerticies, KeyBottomVerticies, Vector3.Zero);
                TransformHelpers.Shift(AllTopVerticies, new Vector3(0, settings.TopPlaneHeight, settings.TopPlaneHeight));
                break;
        }

        vg.GetPlaneVerticies(AllBottomVerticies, AllTopVerticies, PlaneVerticies);
        int r = TransformHelpers.ReferenceIndex(PlaneType);
        PlaceOn(PlaneVerticies, r, origin);
        if (angle == 0)
        {
            RotatedPlaneVerticies = PlaneVerticies;
        }
        else
        {
            _th.RotateVertices(PlaneVerticies, angle, _rotated);
            PlaceOn(_rotated, r, origin);
            RotatedPlaneVerticies = _rotated;
        }
        return true;
    }

    /// <summary>A corner plane: a quad (no interpolation, no rotation) from two upper and two lower vertices, then its mesh.</summary>
    public void CreateCorner(List<Vector3> keyTopVerticies, List<Vector3> keyBottomVerticies)
    {
        Replace(KeyTopVerticies, keyTopVerticies);
        Replace(AllTopVerticies, keyTopVerticies);
        Replace(KeyBottomVerticies, keyBottomVerticies);
        Replace(AllBottomVerticies, keyBottomVerticies);
        vg.GetPlaneVerticies(AllBottomVerticies, AllTopVerticies, PlaneVerticies);
        RotatedPlaneVerticies = PlaneVerticies;
        CreateMesh();
    }

    /// <summary>
    /// Moves the plane so that its ground-line reference vertex lands on <paramref name="move"/>, then builds the
    /// mesh again. Every vertex list moves by the same amount, so they keep their places relative to each other.
    /// </summary>
    public void MoveMesh(Vector3 move, Plane planeType)
    {
        if (MoveVertices(move, planeType)) CreateMesh();
    }

    /// <summary><see cref="MoveMesh"/> without building the mesh again; false when the plane has no vertices to move.</summary>
    internal bool MoveVertices(Vector3 move, Plane planeType)
    {
        if (RotatedPlaneVerticies.Count < 2) return false;
        ShiftLists(move - RotatedPlaneVerticies[TransformHelpers.ReferenceIndex(planeType)]);
        int r = TransformHelpers.ReferenceIndex(planeType);
        PlaneVerticies[r] = move;
        RotatedPlaneVerticies[r] = move;
        return true;
    }

    /// <summary>Every vertex list moves by <paramref name="delta"/> (when the world moves, the mesh and collider built before move with the piece's object).</summary>
    internal void ShiftLists(Vector3 delta)
    {
        TransformHelpers.Shift(KeyTopVerticies, delta);
        TransformHelpers.Shift(KeyBottomVerticies, delta);
        TransformHelpers.Shift(AllTopVerticies, delta);
        TransformHelpers.Shift(AllBottomVerticies, delta);
        TransformHelpers.Shift(PlaneVerticies, delta);
        if (!ReferenceEquals(RotatedPlaneVerticies, PlaneVerticies)) TransformHelpers.Shift(RotatedPlaneVerticies, delta);
    }

    /// <summary>
    /// Builds (or rebuilds in place) the plane's object, components and mesh from <see cref="RotatedPlaneVerticies"/>,
    /// with material, sorting and collider. Does nothing with fewer than two key vertices or no rule in force.
    /// </summary>
    public void CreateMesh()
    {
        if (KeyTopVerticies.Count < 2 || vg.CurrentTerrainRule == null || RotatedPlaneVerticies.Count < 4) return;
        EnsureObject();

        var verts = RotatedPlaneVerticies;
        int n = verts.Count, indices = TriangleIndexCount(n);
        // A plane keeps its arrays from one rebuild to the next (a pooled piece is rebuilt every time it is laid
        // again, with another vertex count) and grows them only for a longer plane than it has held.
        if (_meshVertices.Length < n)
        {
            // As much room as the longest plane of this ground has needed, so the other planes need not find out one by one.
            int room = Math.Max((n + ArrayRoomStep - 1) / ArrayRoomStep * ArrayRoomStep, settings.MeshRoom);
            settings.MeshRoom = room;
            _meshVertices = new Vector3[room];
            _meshUv = new Vector2[room];
            _meshTriangles = new int[TriangleIndexCount(room)];
        }
        for (int i = 0; i < n; i++) _meshVertices[i] = verts[i];
        GetUVMapping(verts, _meshUv);
        GetMeshTriangles(verts, _meshTriangles);
        // The host copies the mesh when its version moves, so writing the held arrays before handing them over again is safe.
        mesh.SetBuffers(_meshVertices, _meshUv, n, _meshTriangles, indices);

        if (meshRenderer != null)
        {
            var material = PlaneMaterial;
            if (material != null)
            {
                meshRenderer.Material = material;
                meshRenderer.SortingLayerName = RenderQueue.SortingLayer;
            }
            meshRenderer.SortingOrder = PlaneType switch
            {
                Plane.Top => RenderQueue.Background,
                Plane.Detail => RenderQueue.DetailPlane,
                _ => RenderQueue.FrontPlane,
            };
        }
        AddCollider();
    }

    /// <summary>
    /// On the top plane, when <see cref="Settings.DrawTopMeshCollider"/> is set: a 2D polygon collider whose one path
    /// is <see cref="Get2DColliderVerts(IReadOnlyList{Vector3})"/> of the mesh vertices, with the ground's friction material.
    /// </summary>
    public void AddCollider()
    {
        if (PlaneType != Plane.Top || !settings.DrawTopMeshCollider || MeshObject == null) return;
        if (!settings.Use2DCollider) ReportNo3DColliders();
        polygonCollider ??= MeshObject.GetComponent<PolygonCollider2D>() ?? MeshObject.AddComponent<PolygonCollider2D>();
        polygonCollider.SharedMaterial = Skin?.Physics ?? settings.physicsMaterial2D;
        polygonCollider.PathCount = 1;
        Get2DColliderVerts(mesh.Vertices.AsSpan(0, mesh.VertexCount), _colliderPath);
        polygonCollider.SetPath(0, _colliderPath);
    }

    /// <summary>
    /// Two triangles per pair of vertex pairs: (i, i + 1, i + 3) and (i + 3, i + 2, i) for i = 0, 2, 4, …, which with
    /// lower vertices at even and upper vertices at odd positions fills each quad, wound clockwise as the camera sees it.
    /// </summary>
    public int[] GetMeshTriangles(IReadOnlyList<Vector3> verticies)
    {
        var result = new int[TriangleIndexCount(verticies.Count)];
        GetMeshTriangles(verticies, result);
        return result;
    }

    /// <summary>The index count <see cref="GetMeshTriangles(IReadOnlyList{Vector3})"/> gives for <paramref name="vertexCount"/> vertices.</summary>
    public static int TriangleIndexCount(int vertexCount) => vertexCount < 4 ? 0 : (vertexCount / 2 - 1) * 6;

    private static void GetMeshTriangles(IReadOnlyList<Vector3> verticies, int[] result)
    {
        int n = verticies.Count, k = 0;
        for (int i = 0; i + 3 < n; i += 2)
        {
            result[k++] = i; result[k++] = i + 1; result[k++] = i + 3;
            result[k++] = i + 3; result[k++] = i + 2; result[k++] = i;
        }
    }

    /// <summary>
    /// Texture coordinates, with repeats set by the plane's material texture size and tiling (u scale = texture width ÷
    /// x tiling world units a repeat, likewise v).
    /// Front and detail planes: u = x ÷ u scale, v = y ÷ v scale, or with the plane's follow-curve flag v = 1 along
    /// the upper edge and −(plane height) ÷ v scale along the lower edge. Top plane: u runs with the length of the
    /// ground line, v = z ÷ v scale. A material rotation turns (u, v) about (0, 0).
    /// </summary>
    public Vector2[] GetUVMapping(IReadOnlyList<Vector3> verticies)
    {
        var result = new Vector2[verticies.Count];
        GetUVMapping(verticies, result);
        return result;
    }

    private void GetUVMapping(IReadOnlyList<Vector3> verticies, Vector2[] result)
    {
        Material material; float tx, ty, rotation; bool follow; float height;
        switch (PlaneType)
        {
            case Plane.Top:
                material = Skin?.Top ?? settings.TopMaterial; tx = settings.TopMaterialXTiling; ty = settings.TopMaterialYTiling;
                rotation = settings.TopMaterialRotation; follow = false; height = 0;
                break;
            case Plane.Detail:
                material = Skin?.Detail ?? settings.DetailMaterial; tx = settings.DetailMaterialXTiling; ty = settings.DetailMaterialYTiling;
                rotation = settings.DetailMaterialRotation; follow = settings.DetailPlaneFollowTerrainCurve; height = settings.DetailPlaneHeight;
                break;
            default:
                material = Skin?.Main ?? settings.MainMaterial; tx = settings.MainMaterialXTiling; ty = settings.MainMaterialYTiling;
                rotation = settings.MainMaterialRotation; follow = settings.MainPlaneFollowTerrainCurve; height = settings.MainPlaneHeight;
                break;
        }
        var texture = material?.MainTexture;
        float w = texture?.Width ?? 1, h = texture?.Height ?? 1;
        float uScale = w / tx, vScale = h / ty;
        // The texture lies where it lay before the world moved: the shift's remainder of a whole repeat.
        float du = settings.FrameShiftX == 0 ? 0f : Repeat(-settings.FrameShiftX / uScale);
        float dv = settings.FrameShiftY == 0 ? 0f : Repeat(-settings.FrameShiftY / vScale);

        float length = 0;
        for (int i = 0; i < verticies.Count; i++)
        {
            var v = verticies[i];
            Vector2 uv;
            if (PlaneType == Plane.Top)
            {
                if (length == 0) length = v.X;
                // The length runs along the ground line, the lower edge; each pair shares its ground point.
                if (i > 0 && verticies[i - 1] != Vector3.Zero)
                {
                    var a = verticies[(i - 1) & ~1]; var b = verticies[i & ~1];
                    length += MathF.Sqrt((b.X - a.X) * (b.X - a.X) + (b.Y - a.Y) * (b.Y - a.Y));
                }
                uv = new Vector2(length / uScale, v.Z / vScale);
                if (du != 0) uv.X += du;
            }
            else
            {
                float vv = follow ? ((i & 1) == 1 ? 1f : -height / vScale) : v.Y / vScale;
                uv = new Vector2(v.X / uScale, vv);
                if (du != 0) uv.X += du;
                if (dv != 0 && !follow) uv.Y += dv;
            }
            if (rotation != 0)
            {
                var turned = _th.RotateVertex(new Vector3(uv, 0), rotation);
                uv = new Vector2(turned.X, turned.Y);
            }
            result[i] = uv;
        }
    }

    private static float Repeat(double u) => (float)(u - Math.Floor(u));

    /// <summary>
    /// The collider's outline: the ground point of every mesh vertex in order (each ground point twice, once per
    /// edge of the top plane), then the same points 1.0 lower in reverse order; a band 1.0 thick under the ground line.
    /// </summary>
    public Vector2[] Get2DColliderVerts(IReadOnlyList<Vector3> meshVertices)
    {
        var list = new List<Vector2>(meshVertices.Count * 2);
        Get2DColliderVerts(meshVertices.ToArray(), list);
        return list.ToArray();
    }

    private static void Get2DColliderVerts(ReadOnlySpan<Vector3> meshVertices, List<Vector2> result)
    {
        result.Clear();
        int n = meshVertices.Length;
        // Even entries lie on the ground line; an odd entry stands for the ground point of its pair.
        for (int i = 0; i < n; i++) { var g = meshVertices[i & ~1]; result.Add(new Vector2(g.X, g.Y)); }
        for (int i = n - 1; i >= 0; i--) { var g = meshVertices[i & ~1]; result.Add(new Vector2(g.X, g.Y - ColliderDepth)); }
    }

    /// <summary>The material of this plane's own kind, or null (a top plane that is not drawn has none).</summary>
    private Material PlaneMaterial => PlaneType switch
    {
        Plane.Front => Skin?.Main ?? settings.MainMaterial,
        Plane.Detail => Skin?.Detail ?? settings.DetailMaterial,
        _ => settings.DrawTopMeshRenderer ? Skin?.Top ?? settings.TopMaterial : null,
    };

    private void EnsureObject()
    {
        if (MeshObject == null || MeshObject.IsDestroyed)
        {
            var scene = settings.terrainDisplayer?.Scene ?? throw new InvalidOperationException("Settings.terrainDisplayer is needed to build ground meshes: they live in its scene.");
            MeshObject = scene.CreateObject(ObjectName, Parent);
            meshFilter = null; meshRenderer = null; polygonCollider = null; mesh = null;
        }
        meshFilter ??= MeshObject.GetComponent<MeshFilter>() ?? MeshObject.AddComponent<MeshFilter>();
        bool drawn = PlaneType != Plane.Top || settings.DrawTopMeshRenderer;
        if (drawn) meshRenderer ??= MeshObject.GetComponent<MeshRenderer>() ?? MeshObject.AddComponent<MeshRenderer>();
        mesh ??= new Mesh(ObjectName);
        meshFilter.Mesh = mesh;
        if (meshRenderer != null) meshRenderer.Mesh = mesh;
    }

    private void ReportNo3DColliders()
    {
        var d = settings.terrainDisplayer;
        if (d == null || d.Reported3DColliderFallback) return;
        d.Reported3DColliderFallback = true;
        d.Scene.Log.Log("Hillweave: this engine has no 3D mesh colliders; the ground uses its 2D collider");
    }


    // Shifts the list so that entry r lies on the point, and puts it there exactly: the next piece starts on this
    // point, and rounding must not open a gap in the ground line or its collider.
    private static void PlaceOn(List<Vector3> list, int r, Vector3 point)
    {
        TransformHelpers.Shift(list, point - list[r]);
        list[r] = point;
    }

    private static void CopyShifted(List<Vector3> from, List<Vector3> to, Vector3 delta)
    {
        to.Clear();
        for (int i = 0; i < from.Count; i++) to.Add(from[i] + delta);
    }

    private static void Replace(List<Vector3> to, List<Vector3> from)
    {
        if (ReferenceEquals(to, from)) return;
        to.Clear();
        to.AddRange(from);
    }

    public override string ToString() => $"MeshPiece {PlaneType} ({RotatedPlaneVerticies.Count} vertices)";
}
