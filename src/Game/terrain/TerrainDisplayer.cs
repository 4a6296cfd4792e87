using System.Collections;
using System.Numerics;
using Crestline.Engine.Physics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Routines;
using Crestline.Engine.Scenes;

namespace Hillweave;

/// <summary>
/// The scene component that makes the endless ground exist, on the object "Hillweave". It carries the
/// authored configuration, turns it into a <see cref="Settings"/> record at each <see cref="Setup"/>, owns one
/// <see cref="TerrainManager"/> and one <see cref="PrefabManager"/>, and every 0.2 s keeps ground at least
/// 100 units beyond the right edge of the main camera's view while removing ground and placed objects more
/// than 100 units behind its left edge.
/// <para>
/// Lifecycle: created → <see cref="Setup"/> (fresh managers, old ground cleared); first frame → the first
/// generation pass, then one every 0.2 s. The run-end controller restarts the ground with <see cref="Cleanup"/>
/// then <see cref="Setup"/>. The mode switch hides the ground by deactivating the children of "Hillweave"; the
/// component goes on running.
/// </para>
/// </summary>
public sealed class TerrainDisplayer : Component
{
    /// <summary>The name of the component's scene object, which the rest of the game looks up.</summary>
    public const string ObjectName = "Hillweave";

    /// <summary>World units of ground kept beyond the right edge of the view, and kept behind its left edge.</summary>
    public const float LeadAmount = 100f;

    /// <summary>Seconds between generation passes.</summary>
    public const float PassInterval = 0.2f;

    /// <summary>The detail plane's offset from the front plane, whatever <see cref="DetailPlaneOffset"/> holds.</summary>
    public static readonly Vector3 DetailOffset = new(0f, 0.1f, -0.2f);

    // ---- Authored values (set in the scene; the code gives them no defaults) --------------------------------

    /// <summary>Length of ground an editor preview would draw; not read at run time.</summary>
    public float PreviewLength;
    /// <summary>The terrain rules, in order (looped). Null: no ground; empty: the fatal "Terrain rules required to generate vertices".</summary>
    public List<TerrainRule> Rules;
    /// <summary>The rules of each later lap of the list (see <see cref="Settings.LapRules"/>); null lays <see cref="Rules"/> again.</summary>
    public Func<int, List<TerrainRule>> LapRules;
    /// <summary>What is placed along the ground.</summary>
    public List<PrefabRule> PrefabRules;
    /// <summary>Front plane: material, texture tilings (u, v) and texture rotation.</summary>
    public Material MainMaterial;
    public float MainMaterialXTiling, MainMaterialYTiling, MainMaterialRotation;
    /// <summary>How far the front plane reaches under the ground line.</summary>
    public float MainPlaneHeight;
    /// <summary>The front plane's texture follows the ground line.</summary>
    public bool MainPlaneFollowTerrainCurve;
    /// <summary>Top plane: material, texture tilings and rotation.</summary>
    public Material TopMaterial;
    public float TopMaterialXTiling, TopMaterialYTiling, TopMaterialRotation;
    /// <summary>The top plane carries the ground collider.</summary>
    public bool DrawTopMeshCollider;
    /// <summary>The collider is 2D (the only kind this engine has).</summary>
    public bool Use2DCollider;
    /// <summary>The top plane is drawn.</summary>
    public bool DrawTopMeshRenderer;
    /// <summary>Depth of the top plane (and the height of its band seen from the side).</summary>
    public float TopPlaneHeight;
    /// <summary>Detail plane: material, texture tilings and rotation.</summary>
    public Material DetailMaterial;
    public float DetailMaterialXTiling, DetailMaterialYTiling, DetailMaterialRotation;
    /// <summary>The detail plane exists and is drawn.</summary>
    public bool DrawDetailMeshRenderer;
    /// <summary>How far the detail plane reaches under its upper edge.</summary>
    public float DetailPlaneHeight;
    /// <summary>The detail plane's texture follows the ground line.</summary>
    public bool DetailPlaneFollowTerrainCurve;
    /// <summary>Not copied: the record always gets <see cref="DetailOffset"/>.</summary>
    public Vector3 DetailPlaneOffset;
    /// <summary>Friction material of the ground collider.</summary>
    public PhysicsMaterial2D physicsMaterial2D;
    /// <summary>Least gap a corner piece bridges where the ground's angle changes.</summary>
    public float CornerMeshWidth;

    // ---- Run-time state ----------------------------------------------------------------------------------

    /// <summary>Declared for the editor; neither set nor read at run time.</summary>
    public Vector3 OriginalStartPoint;

    /// <summary>Declared for the editor; neither set nor read at run time.</summary>
    public float currentX;

    private Routine _pass;
    // How far the world has moved since this object was made, while the object itself stayed: a fresh ground is
    // laid where the world's start point is now, and reckons its textures and bounds in the world's first frame.
    private Vector3 _moved;
    private readonly WaitForSeconds _passWait = new(PassInterval);
    private bool _stallReported;
    private bool _noCameraReported;
    internal bool Reported3DColliderFallback;

    /// <summary>True while the repeating generation pass is scheduled.</summary>
    public bool PassRunning => _pass != null && !_pass.IsDone;

    /// <summary>True once a piece of ground is laid and shown (a plane's object is active in the scene).</summary>
    public bool HasLaidGround
    {
        get
        {
            var pieces = TerrainManager?.Pool.TerrainPieces;
            if (pieces == null) return false;
            for (int i = 0; i < pieces.Count; i++)
            {
                var planes = pieces[i].MeshPieces;
                for (int j = 0; j < planes.Count; j++)
                {
                    var go = planes[j].MeshObject;
                    if (go != null && !go.IsDestroyed && go.ActiveInHierarchy) return true;
                }
            }
            return false;
        }
    }

    /// <summary>The current terrain manager; null before a successful <see cref="Setup"/>.</summary>
    public TerrainManager TerrainManager { get; private set; }

    /// <summary>The current placement manager; null before a successful <see cref="Setup"/>.</summary>
    public PrefabManager PrefabManager { get; private set; }

    /// <summary>The record of the current setup.</summary>
    public Settings Settings { get; private set; }

    /// <summary>
    /// Copies the authored values from a record (rules, placement rules, materials, tilings, plane sizes, flags,
    /// friction material, corner width) into this component's fields; call it before the component is added
    /// to its object, so the setup at creation sees them.
    /// </summary>
    public void Configure(Settings authored)
    {
        ArgumentNullException.ThrowIfNull(authored);
        Rules = authored.Rules;
        LapRules = authored.LapRules;
        PrefabRules = authored.PrefabRules;
        MainMaterial = authored.MainMaterial;
        MainMaterialXTiling = authored.MainMaterialXTiling;
        MainMaterialYTiling = authored.MainMaterialYTiling;
        MainMaterialRotation = authored.MainMaterialRotation;
        MainPlaneHeight = authored.MainPlaneHeight;
        MainPlaneFollowTerrainCurve = authored.MainPlaneFollowTerrainCurve;
        TopMaterial = authored.TopMaterial;
        TopMaterialXTiling = authored.TopMaterialXTiling;
        TopMaterialYTiling = authored.TopMaterialYTiling;
        TopMaterialRotation = authored.TopMaterialRotation;
        DrawTopMeshCollider = authored.DrawTopMeshCollider;
        Use2DCollider = authored.Use2DCollider;
        DrawTopMeshRenderer = authored.DrawTopMeshRenderer;
        TopPlaneHeight = authored.TopPlaneHeight;
        DetailMaterial = authored.DetailMaterial;
        DetailMaterialXTiling = authored.DetailMaterialXTiling;
        DetailMaterialYTiling = authored.DetailMaterialYTiling;
        DetailMaterialRotation = authored.DetailMaterialRotation;
        DrawDetailMeshRenderer = authored.DrawDetailMeshRenderer;
        DetailPlaneHeight = authored.DetailPlaneHeight;
        DetailPlaneFollowTerrainCurve = authored.DetailPlaneFollowTerrainCurve;
        DetailPlaneOffset = authored.DetailPlaneOffset;
        physicsMaterial2D = authored.physicsMaterial2D;
        CornerMeshWidth = authored.CornerMeshWidth;
    }

    protected override void Awake()
    {
        try
        {
            Setup();
        }
        catch (InvalidOperationException e) when (e.Message == VertexGenerator.NoRulesMessage)
        {
            // Already logged by Setup; without rules there is nothing to stream.
            Enabled = false;
        }
    }

    // The platform would warm up its shaders here; this engine compiles nothing ahead, so there is nothing to do.
    protected override void Start() { }

    protected override void Update()
    {
        if (!PassRunning) _pass = StartRoutine(PassLoop());
    }

    // One pass at once, then one every PassInterval seconds, for as long as the object stays active.
    private IEnumerator PassLoop()
    {
        while (true)
        {
            RunPass();
            yield return _passWait;
        }
    }

    private void RunPass()
    {
        try
        {
            GenerateTerrain(LeadAmount);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Hillweave generation pass");
        }
    }

    /// <summary>
    /// The world moved (the floating origin): this object stays where the ground's frame is, and what is laid in
    /// it moves instead, piece by piece, so the pieces' vertices, colliders and placements come out near the
    /// origin from now on. Meshes and colliders already built are not rebuilt (a rebuilt collider would drop
    /// the wheels' contacts): their objects carry them.
    /// </summary>
    protected override void OnWorldShifted(WorldShift shift)
    {
        var d = new Vector3(shift.Delta, 0f);
        Transform.Position -= d;
        _moved += d;
        var s = Settings;
        if (s == null) return;
        s.FrameShiftX += shift.Delta.X;
        s.FrameShiftY += shift.Delta.Y;
        s.OriginalStartPoint += d;
        TerrainManager?.Shift(d);
        PrefabManager?.Shift(d);
    }

    /// <summary>
    /// Builds a fresh <see cref="Settings"/> record and fresh managers from the authored fields, then clears the old
    /// ground. The first piece is laid at this object's world position. Does nothing when <see cref="Rules"/> is not set.
    /// </summary>
    /// <exception cref="InvalidOperationException">"Terrain rules required to generate vertices" when <see cref="Rules"/> is empty (also logged).</exception>
    public void Setup()
    {
        if (Rules == null)
        {
            Log.Log("Hillweave: no terrain rules are set; there is no endless ground");
            return;
        }
        var s = new Settings
        {
            MainMaterial = MainMaterial,
            MainMaterialXTiling = MainMaterialXTiling,
            MainMaterialYTiling = MainMaterialYTiling,
            MainMaterialRotation = MainMaterialRotation,
            TopMaterial = TopMaterial,
            TopMaterialXTiling = TopMaterialXTiling,
            TopMaterialYTiling = TopMaterialYTiling,
            TopMaterialRotation = TopMaterialRotation,
            DrawTopMeshCollider = DrawTopMeshCollider,
            DrawTopMeshRenderer = DrawTopMeshRenderer,
            DetailMaterial = DetailMaterial,
            DetailMaterialXTiling = DetailMaterialXTiling,
            DetailMaterialYTiling = DetailMaterialYTiling,
            DetailMaterialRotation = DetailMaterialRotation,
            DrawDetailMeshRenderer = DrawDetailMeshRenderer,
            MainPlaneHeight = MainPlaneHeight,
            TopPlaneHeight = TopPlaneHeight,
            DetailPlaneHeight = DetailPlaneHeight,
            MainPlaneFollowTerrainCurve = MainPlaneFollowTerrainCurve,
            DetailPlaneFollowTerrainCurve = DetailPlaneFollowTerrainCurve,
            CornerMeshWidth = CornerMeshWidth,
            DetailPlaneOffset = DetailOffset,
            Rules = Rules,
            LapRules = LapRules,
            PrefabRules = PrefabRules,
            OriginalStartPoint = _moved == Vector3.Zero ? Transform.Position : Transform.Position + _moved,
            FrameShiftX = _moved.X,
            FrameShiftY = _moved.Y,
            ParentGameObjectName = GameObject.Name,
            terrainDisplayer = this,
            Use2DCollider = Use2DCollider,
            physicsMaterial2D = physicsMaterial2D,
        };
        TerrainManager terrain;
        try
        {
            terrain = new TerrainManager(s);
        }
        catch (InvalidOperationException e) when (e.Message == VertexGenerator.NoRulesMessage)
        {
            Log.Error(e.Message);
            throw;
        }
        Settings = s;
        TerrainManager = terrain;
        PrefabManager = new PrefabManager(s);
        _stallReported = false;
        Cleanup();
        // The fresh ground is built on the next frame rather than at the next tick of the old schedule,
        // so a restart waits for it no longer than a frame.
        if (PassRunning) StopRoutine(_pass);
    }

    /// <summary>
    /// Removes the terrain root and the placement root with everything under them, and sets every placement rule's
    /// progress back to zero. The managers are kept.
    /// </summary>
    public void Cleanup()
    {
        TerrainManager?.RemoveTerrainObject();
        PrefabManager?.RemovePrefabObject();
        if (PrefabRules == null) return;
        for (int i = 0; i < PrefabRules.Count; i++)
        {
            var rule = PrefabRules[i];
            if (rule == null) continue;
            rule.CurrentLocation = Vector3.Zero;
            rule.LastPrefabLocation = Vector3.Zero;
        }
    }

    /// <summary>
    /// One generation pass: while the ground ends less than <paramref name="leadAmount"/> beyond the right edge of the
    /// main camera's view, extend it, place objects on it, and remove ground and objects more than
    /// <paramref name="leadAmount"/> behind the left edge. A step that makes no ground ends the pass with one log
    /// line (until the ground grows again) instead of looping for ever.
    /// </summary>
    public void GenerateTerrain(float leadAmount)
    {
        var terrain = TerrainManager;
        var prefabs = PrefabManager;
        if (terrain == null || prefabs == null) return;
        var cam = Scene.Rendering.MainCamera;
        if (cam == null)
        {
            if (!_noCameraReported) Log.Log("Hillweave: no main camera; the ground waits for one");
            _noCameraReported = true;
            return;
        }
        _noCameraReported = false;

        // The edges of the view on the plane z = 0.
        float depth = -cam.Transform.Position.Z;
        float rightX = cam.ViewportToWorldPoint(new Vector3(1, 0, depth)).X;
        float leftX = cam.ViewportToWorldPoint(new Vector3(0, 0, depth)).X;

        while (terrain.VertexGen.CurrentTerrainRule != null && rightX + leadAmount > terrain.GetFarthestX())
        {
            float before = terrain.GetFarthestX();
            int piecesBefore = terrain.Pool.TerrainPieces.Count;
            terrain.Generate(rightX + leadAmount);
            prefabs.PlacePrefabs(terrain);
            terrain.Cleanup(leftX - leadAmount);
            prefabs.Cleanup(leftX - leadAmount);
            if (terrain.GetFarthestX() > before || (piecesBefore == 0 && terrain.Pool.TerrainPieces.Count > 0))
            {
                _stallReported = false;
                continue;
            }
            // No ground was added: a rule that cannot make a piece of two key vertices would keep this loop going for ever.
            if (!_stallReported)
            {
                var rule = terrain.VertexGen.CurrentTerrainRule;
                Log.Log($"Hillweave: the ground stopped growing at x = {before:0.##}: terrain rule {terrain.VertexGen.GetCurrentTerrainRuleIndex()} made no piece " +
                        $"(MeshLength {rule?.MeshLength} must exceed MaximumKeyVertexSpacing {rule?.MaximumKeyVertexSpacing}); the pass ends here and tries again later");
            }
            _stallReported = true;
            break;
        }
        if (terrain.VertexGen.CurrentTerrainRule == null && terrain.Pool.TerrainPieces.Count > 0)
        {
            terrain.Cleanup(leftX);
            prefabs.Cleanup(leftX);
        }
    }
}
