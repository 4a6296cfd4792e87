using System.Numerics;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;

namespace Hillweave;

/// <summary>
/// Owns the chain of terrain pieces of one ground: extends it up to a requested x (<see cref="Generate"/>),
/// removes pieces behind a given x (<see cref="Cleanup"/>) and keeps <see cref="AllFrontTopVerticies"/>, the
/// whole live ground line, which object placement walks along. Pieces live under the root object
/// "Terrain Manager", a child of the streaming component's object:
/// "Hillweave" → "Terrain Manager" → "TerrainPiece" → "MeshPiece".
/// </summary>
public sealed class TerrainManager
{
    /// <summary>Name of the terrain's root object.</summary>
    public const string managerName = "Terrain Manager";

    private readonly Settings settings;
    private readonly List<TerrainPiece> _sorted = new();
    private readonly List<TerrainPiece> _behind = new();

    /// <param name="s">The shared record; <see cref="Settings.terrainDisplayer"/> must be set (the ground lives in its scene).</param>
    /// <param name="random">The generator's random source; null takes the scene's.</param>
    /// <exception cref="InvalidOperationException">"Terrain rules required to generate vertices" for an empty rule list.</exception>
    public TerrainManager(Settings s, RandomSource random = null)
    {
        settings = s ?? throw new ArgumentNullException(nameof(s));
        if (s.terrainDisplayer == null) throw new ArgumentException("Settings.terrainDisplayer is needed: the ground's objects live under its scene object.", nameof(s));
        Pool = new TerrainPool();
        VertexGen = new VertexGenerator(s, random);
        InstantiateTerrainObject();
    }

    /// <summary>The live pieces.</summary>
    public TerrainPool Pool { get; }

    /// <summary>The ground's generator.</summary>
    public VertexGenerator VertexGen { get; }

    /// <summary>The root object "Terrain Manager"; null while it is removed.</summary>
    public GameObject TerrainObject { get; private set; }

    /// <summary>The upper edge of every live front plane (corner pieces included), in world coordinates and x order.</summary>
    public List<Vector3> AllFrontTopVerticies { get; private set; }

    /// <summary>Scene of the ground.</summary>
    private Scene Scene => settings.terrainDisplayer.Scene;

    /// <summary>
    /// Extends the chain until its end lies at or beyond <paramref name="endX"/>, then rebuilds
    /// <see cref="AllFrontTopVerticies"/>. A piece that cannot be made ends this call; the next call tries again
    /// from the last good piece.
    /// </summary>
    public void Generate(float endX)
    {
        if (VertexGen.CurrentTerrainRule == null) return;
        // The root comes first so that new pieces are made straight under it (a spare's object is already under
        // it: spares are forgotten whenever the root goes), and nothing has to be moved there afterwards.
        InstantiateTerrainObject();
        var pieces = Pool.TerrainPieces;
        var piece = pieces.Count > 0 ? pieces[^1] : GenerateTerrainPiece(null, settings.OriginalStartPoint);
        while (piece != null && piece.NextTerrainOrigin.X < endX)
        {
            var next = GenerateTerrainPiece(piece, piece.NextTerrainOrigin);
            if (next != null && !(next.NextTerrainOrigin.X > piece.NextTerrainOrigin.X))
            {
                // A rule tilted to 90 degrees or more runs backwards; the chain would grow for ever without reaching endX.
                Scene.Log.Log($"Hillweave: a piece under terrain rule {VertexGen.GetCurrentTerrainRuleIndex()} ends at x = {next.NextTerrainOrigin.X:0.##}, not beyond its start; the ground stops growing this pass");
                break;
            }
            piece = next;
        }
        UpdateAllFrontTopVerticies();
    }

    /// <summary>
    /// Makes the next piece at <paramref name="origin"/> and adds it to the pool (after a corner piece when the angle
    /// changes from <paramref name="currentTerrain"/>'s); null when no rule is in force or two attempts gave no piece.
    /// </summary>
    public TerrainPiece GenerateTerrainPiece(TerrainPiece currentTerrain, Vector3 origin)
    {
        if (VertexGen.CurrentTerrainRule == null) return null;
        InstantiateTerrainObject();
        var piece = NewPiece();
        bool laid = piece.Lay(VertexGen, origin);
        // A Fixed rule that ran out before two key vertices leaves the piece empty; the retry runs under the next rule.
        if (!laid && VertexGen.CurrentTerrainRule != null) laid = piece.Lay(VertexGen, origin);
        if (!laid)
        {
            Pool.Spare(piece);
            return null;
        }
        bool turns = currentTerrain != null && currentTerrain.TerrainAngle != piece.TerrainAngle;
        // A piece after an angle change is moved before its meshes and collider are built, so they are built once.
        if (turns) MovePlanesForCornerPiece(currentTerrain, piece, origin, rebuild: false);
        piece.Build();
        if (turns)
        {
            var corner = NewPiece();
            corner.CreateCorner(VertexGen, currentTerrain, piece);
            if (corner.TerrainObject != null) Pool.Add(corner);
            else Pool.Spare(corner);
        }
        Pool.Add(piece);
        return piece;
    }

    /// <summary>
    /// Pushes <paramref name="nextTerrain"/> forward so that its front plane clears <paramref name="currentTerrain"/>'s:
    /// its first ground vertex goes to x = origin.x + |max x of the previous front − min x of the new front| +
    /// <see cref="Settings.CornerMeshWidth"/>, at the origin's height.
    /// </summary>
    public void MoveMeshesForCornerPiece(TerrainPiece currentTerrain, TerrainPiece nextTerrain, Vector3 origin) =>
        MovePlanesForCornerPiece(currentTerrain, nextTerrain, origin, rebuild: true);

    // With rebuild off only the vertices move; the caller builds the meshes afterwards.
    private void MovePlanesForCornerPiece(TerrainPiece currentTerrain, TerrainPiece nextTerrain, Vector3 origin, bool rebuild)
    {
        float maxX = float.MinValue, minX = float.MaxValue;
        var a = currentTerrain.FrontMesh.RotatedPlaneVerticies;
        for (int i = 0; i < a.Count; i++) maxX = MathF.Max(maxX, a[i].X);
        var b = nextTerrain.FrontMesh.RotatedPlaneVerticies;
        for (int i = 0; i < b.Count; i++) minX = MathF.Min(minX, b[i].X);
        float newX = origin.X + MathF.Abs(maxX - minX) + settings.CornerMeshWidth;
        var target = new Vector3(newX, origin.Y, origin.Z);
        var planes = nextTerrain.MeshPieces;
        for (int i = 0; i < planes.Count; i++)
        {
            var p = planes[i];
            var move = p.PlaneType == MeshPiece.Plane.Detail ? target + settings.DetailPlaneOffset : target;
            if (rebuild) p.MoveMesh(move, p.PlaneType);
            else p.MoveVertices(move, p.PlaneType);
        }
    }

    /// <summary>
    /// Removes every piece whose end (<see cref="TerrainPiece.NextTerrainOrigin"/>.x) lies left of
    /// <paramref name="beginX"/>; an end exactly at it stays. An empty pool removes the root object too.
    /// </summary>
    public void Cleanup(float beginX)
    {
        _behind.Clear();
        var pieces = Pool.TerrainPieces;
        for (int i = 0; i < pieces.Count; i++)
            if (pieces[i].NextTerrainOrigin.X < beginX) _behind.Add(pieces[i]);
        for (int i = 0; i < _behind.Count; i++) Pool.Remove(_behind[i]);
        _behind.Clear();
        if (pieces.Count == 0) RemoveTerrainObject();
    }

    /// <summary>The live piece whose ground line spans <paramref name="x"/> (the later one where two meet), or null.</summary>
    public TerrainPiece PieceAt(float x)
    {
        var pieces = Pool.TerrainPieces;
        for (int i = pieces.Count - 1; i >= 0; i--)
        {
            var front = pieces[i].FrontMesh;
            if (front == null || front.RotatedPlaneVerticies.Count < 2) continue;
            if (front.TopLeftCorner.X <= x && x <= front.TopRightCorner.X) return pieces[i];
        }
        return null;
    }

    /// <summary>The rule of the ground at <paramref name="x"/> (see <see cref="PieceAt"/>), or null where none is laid.</summary>
    public TerrainRule RuleAt(float x) => PieceAt(x)?.Rule;

    /// <summary>The world moved by <paramref name="delta"/>: every live piece and the ground line move with it.</summary>
    public void Shift(Vector3 delta)
    {
        var pieces = Pool.TerrainPieces;
        for (int i = 0; i < pieces.Count; i++) pieces[i].Shift(delta);
        var line = AllFrontTopVerticies;
        if (line != null) TransformHelpers.Shift(line, delta);
    }

    /// <summary>x of the end of the last piece; 0 with no pieces.</summary>
    public float GetFarthestX()
    {
        var pieces = Pool.TerrainPieces;
        return pieces.Count == 0 ? 0f : pieces[^1].NextTerrainOrigin.X;
    }

    /// <summary>Rebuilds <see cref="AllFrontTopVerticies"/> from the live pieces, ordered (stably) by their front planes' lower-left x.</summary>
    public void UpdateAllFrontTopVerticies()
    {
        AllFrontTopVerticies ??= new List<Vector3>(512);
        AllFrontTopVerticies.Clear();
        _sorted.Clear();
        var pieces = Pool.TerrainPieces;
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (p.FrontMesh == null) continue;
            // Insertion sort: stable, allocation-free, and the pieces arrive almost in order.
            float x = p.FrontMesh.BottomLeftCorner.X;
            int j = _sorted.Count;
            while (j > 0 && _sorted[j - 1].FrontMesh.BottomLeftCorner.X > x) j--;
            _sorted.Insert(j, p);
        }
        for (int i = 0; i < _sorted.Count; i++)
        {
            var verts = _sorted[i].FrontMesh.RotatedPlaneVerticies;
            for (int k = 1; k < verts.Count; k += 2) AllFrontTopVerticies.Add(verts[k]);
        }
        _sorted.Clear();
    }

    /// <summary>Destroys the root object "Terrain Manager" now, with every piece (live or spare) under it.</summary>
    public void RemoveTerrainObject()
    {
        var root = GroundRoot.Find(settings.terrainDisplayer, TerrainObject, managerName);
        if (root != null) Scene.DestroyImmediate(root);
        TerrainObject = null;
        Pool.ClearSpares();
    }

    /// <summary>Makes the root object "Terrain Manager" under the displayer's object, unless it exists.</summary>
    public void InstantiateTerrainObject() => TerrainObject = GroundRoot.Ensure(settings.terrainDisplayer, TerrainObject, managerName);

    private TerrainPiece NewPiece()
    {
        var piece = Pool.TakeSpare() ?? new TerrainPiece(settings);
        piece.Root = TerrainObject.Transform;
        return piece;
    }
}
