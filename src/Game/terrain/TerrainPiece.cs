using System.Numerics;
using Crestline.Engine.Scenes;

namespace Hillweave;

/// <summary>
/// One stretch of ground made under one terrain rule (or a corner piece bridging an angle change): a scene
/// object "TerrainPiece" with up to three planes (front, then detail, then top). A piece is reused after it
/// fell behind the camera: <see cref="Create"/> and <see cref="CreateCorner"/> rebuild it in place.
/// </summary>
public sealed class TerrainPiece
{
    /// <summary>The name of a piece's scene object.</summary>
    public const string ObjectName = "TerrainPiece";

    private readonly Settings settings;
    private readonly MeshPiece[] _planes = new MeshPiece[3];
    private readonly List<Vector3> _cornerTop = new(2);
    private readonly List<Vector3> _cornerBottom = new(2);
    private GameObject _object;
    private bool _built;

    public TerrainPiece(Settings s) => settings = s ?? throw new ArgumentNullException(nameof(s));

    /// <summary>Degrees: the angle of the rule the piece was made under (0 for a corner piece).</summary>
    public float TerrainAngle { get; private set; }

    /// <summary>The rule the piece was laid under (for a corner piece, the rule of the piece after it); null before it was laid.</summary>
    public TerrainRule Rule { get; private set; }

    /// <summary>The piece's scene object "TerrainPiece"; null until its front plane was built.</summary>
    public GameObject TerrainObject => _built ? _object : null;

    /// <summary>The planes in creation order: front, then detail, then top.</summary>
    public List<MeshPiece> MeshPieces { get; } = new(3);

    /// <summary>True for a piece that bridges an angle change.</summary>
    public bool IsCorner { get; private set; }

    /// <summary>The first front plane, or null.</summary>
    public MeshPiece FrontMesh => Find(MeshPiece.Plane.Front);

    /// <summary>The first detail plane, or null.</summary>
    public MeshPiece DetailMesh => Find(MeshPiece.Plane.Detail);

    /// <summary>The first top plane (the one with the collider), or null.</summary>
    public MeshPiece TopMesh => Find(MeshPiece.Plane.Top);

    /// <summary>Where the next piece starts: the front plane's <see cref="MeshPiece.TopRightCorner"/>, or the start point when there is no front plane.</summary>
    public Vector3 NextTerrainOrigin
    {
        get
        {
            var front = FrontMesh;
            return front == null ? settings.OriginalStartPoint : front.TopRightCorner;
        }
    }

    /// <summary>Where the piece's object is made: the terrain's root object.</summary>
    internal Transform Root { get; set; }


    /// <summary>
    /// Builds the piece at <paramref name="origin"/> under the generator's current rule: the front plane from fresh key
    /// vertices, then the detail and top planes from the same key vertices. A rule that gives fewer than two key
    /// vertices leaves the piece empty (<see cref="TerrainObject"/> null).
    /// </summary>
    public void Create(VertexGenerator vg, Vector3 origin)
    {
        if (Lay(vg, origin)) Build();
    }

    /// <summary>
    /// The first half of <see cref="Create"/>: the planes' vertices, without their meshes, so a piece that is moved
    /// next (after an angle change) builds its meshes and collider once, in their final place. False when the rule
    /// gave fewer than two key vertices (or none is in force): the piece stays empty.
    /// </summary>
    internal bool Lay(VertexGenerator vg, Vector3 origin)
    {
        Reset();
        var rule = vg.CurrentTerrainRule;
        if (rule == null) return false;
        TerrainAngle = rule.Angle;
        Rule = rule;

        var front = Plane(vg, MeshPiece.Plane.Front);
        front.PopulateKeyVerticies(MeshPiece.Plane.Front);
        if (!front.SetVerticies(origin, TerrainAngle, null)) return false;
        EnsureObject(front);
        MeshPieces.Add(front);

        // The other planes share the front's key vertices and rule, so they are laid whenever the front is.
        if (settings.DrawDetailMeshRenderer)
        {
            var detail = Plane(vg, MeshPiece.Plane.Detail);
            EnsureObject(detail);
            detail.SetVerticies(origin + settings.DetailPlaneOffset, TerrainAngle, front.KeyTopVerticies);
            MeshPieces.Add(detail);
        }
        if (settings.DrawTopMeshCollider || settings.DrawTopMeshRenderer)
        {
            var top = Plane(vg, MeshPiece.Plane.Top);
            EnsureObject(top);
            top.SetVerticies(front.StartTopMesh, TerrainAngle, front.KeyTopVerticies);
            MeshPieces.Add(top);
        }
        return true;
    }

    /// <summary>The second half of <see cref="Create"/>: every laid plane's mesh (front, detail, top), then the piece is shown.</summary>
    internal void Build()
    {
        for (int i = 0; i < MeshPieces.Count; i++) MeshPieces[i].CreateMesh();
        Finish();
    }

    /// <summary>
    /// Builds a corner piece: for each plane, a quad from <paramref name="previousTerrain"/>'s right edge to
    /// <paramref name="currentTerrain"/>'s left edge, with angle 0, no rotation and no interpolation.
    /// </summary>
    public void CreateCorner(VertexGenerator vg, TerrainPiece previousTerrain, TerrainPiece currentTerrain)
    {
        Reset();
        IsCorner = true;
        TerrainAngle = 0;
        Rule = currentTerrain?.Rule;
        if (previousTerrain?.FrontMesh == null || currentTerrain?.FrontMesh == null) return;

        var front = Plane(vg, MeshPiece.Plane.Front);
        EnsureObject(front);
        CornerVerts(previousTerrain, currentTerrain, MeshPiece.Plane.Front);
        front.CreateCorner(_cornerTop, _cornerBottom);
        MeshPieces.Add(front);

        if (settings.DrawDetailMeshRenderer && previousTerrain.DetailMesh != null && currentTerrain.DetailMesh != null)
        {
            var detail = Plane(vg, MeshPiece.Plane.Detail);
            EnsureObject(detail);
            CornerVerts(previousTerrain, currentTerrain, MeshPiece.Plane.Detail);
            detail.CreateCorner(_cornerTop, _cornerBottom);
            MeshPieces.Add(detail);
        }
        if ((settings.DrawTopMeshCollider || settings.DrawTopMeshRenderer) && previousTerrain.TopMesh != null && currentTerrain.TopMesh != null)
        {
            // The top corner joins the two top planes' edges, so its band and collider meet both neighbours exactly.
            var top = Plane(vg, MeshPiece.Plane.Top);
            EnsureObject(top);
            CornerVerts(previousTerrain, currentTerrain, MeshPiece.Plane.Top);
            top.CreateCorner(_cornerTop, _cornerBottom);
            MeshPieces.Add(top);
        }
        Finish();
    }

    /// <summary>
    /// The two vertices a corner joins on one plane kind: [previous <see cref="MeshPiece.TopRightCorner"/>, current
    /// <see cref="MeshPiece.TopLeftCorner"/>] when <paramref name="topVerts"/> is set, else the two bottom corners.
    /// </summary>
    public List<Vector3> GetCornerVerts(TerrainPiece previousTerrain, TerrainPiece currentTerrain, MeshPiece.Plane planeType, bool topVerts)
    {
        var (a, b) = Planes(previousTerrain, currentTerrain, planeType);
        return topVerts ? new List<Vector3> { a.TopRightCorner, b.TopLeftCorner } : new List<Vector3> { a.BottomRightCorner, b.BottomLeftCorner };
    }

    private void CornerVerts(TerrainPiece previousTerrain, TerrainPiece currentTerrain, MeshPiece.Plane planeType)
    {
        var (a, b) = Planes(previousTerrain, currentTerrain, planeType);
        _cornerTop.Clear(); _cornerTop.Add(a.TopRightCorner); _cornerTop.Add(b.TopLeftCorner);
        _cornerBottom.Clear(); _cornerBottom.Add(a.BottomRightCorner); _cornerBottom.Add(b.BottomLeftCorner);
    }

    private static (MeshPiece, MeshPiece) Planes(TerrainPiece previousTerrain, TerrainPiece currentTerrain, MeshPiece.Plane planeType)
    {
        var a = previousTerrain.Find(planeType) ?? throw new InvalidOperationException($"The previous piece has no {planeType} plane.");
        var b = currentTerrain.Find(planeType) ?? throw new InvalidOperationException($"The current piece has no {planeType} plane.");
        return (a, b);
    }

    /// <summary>Hides the piece for reuse: its object is deactivated (colliders and renderers leave with it).</summary>
    internal void Recycle()
    {
        _built = false;
        MeshPieces.Clear();
        if (_object != null && !_object.IsDestroyed) _object.SetActive(false);
    }

    /// <summary>The piece's scene object, built or hidden; null until one was made.</summary>
    internal GameObject SceneObject => _object;

    /// <summary>True while the piece's scene object exists (or was never made).</summary>
    internal bool IsAlive => _object == null || !_object.IsDestroyed;

    private MeshPiece Find(MeshPiece.Plane planeType)
    {
        for (int i = 0; i < MeshPieces.Count; i++)
            if (MeshPieces[i].PlaneType == planeType) return MeshPieces[i];
        return null;
    }

    private MeshPiece Plane(VertexGenerator vg, MeshPiece.Plane planeType)
    {
        ref var slot = ref _planes[(int)planeType];
        slot ??= new MeshPiece(vg, planeType, settings);
        slot.Skin = Rule?.Skin;
        return slot;
    }

    /// <summary>The world moved by <paramref name="delta"/>: the piece's lists move, and its object carries the meshes and collider built before.</summary>
    internal void Shift(Vector3 delta)
    {
        for (int i = 0; i < MeshPieces.Count; i++) MeshPieces[i].ShiftLists(delta);
        if (_object != null && !_object.IsDestroyed) _object.Transform.LocalPosition += delta;
    }

    private void Reset()
    {
        // A piece laid again builds its meshes where its lists say: its object goes back to the root's origin.
        if (_object != null && !_object.IsDestroyed && _object.Transform.LocalPosition != Vector3.Zero) _object.Transform.LocalPosition = Vector3.Zero;
        _built = false;
        Rule = null;
        IsCorner = false;
        MeshPieces.Clear();
    }

    private void EnsureObject(MeshPiece plane)
    {
        if (_object == null || _object.IsDestroyed)
        {
            var scene = settings.terrainDisplayer?.Scene ?? throw new InvalidOperationException("Settings.terrainDisplayer is needed to build ground pieces: they live in its scene.");
            _object = scene.CreateObject(ObjectName, Root);
        }
        plane.Parent = _object.Transform;
    }

    private void Finish()
    {
        _built = true;
        if (!_object.ActiveSelf) _object.SetActive(true);
    }

    public override string ToString() => $"TerrainPiece{(IsCorner ? " (corner)" : "")} angle {TerrainAngle}, {MeshPieces.Count} planes";
}
