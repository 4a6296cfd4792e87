using System.Numerics;
using Crestline.Engine.Physics;
using Crestline.Engine.Rendering;

namespace Hillweave;

/// <summary>
/// The configuration of one ground: materials, plane sizes, flags, the terrain rules and the placement
/// rules. <see cref="TerrainDisplayer.Setup"/> builds a fresh record from its authored fields; every
/// manager, piece, plane and generator of that setup holds the same record, and nobody changes it
/// afterwards.
/// </summary>
public sealed class Settings
{
    /// <summary>Material of the front plane (the earth under the ground line).</summary>
    public Material MainMaterial { get; set; }

    /// <summary>Texture repeats along u of the front plane: the texture's width in pixels over this is one repeat in world units.</summary>
    public float MainMaterialXTiling { get; set; } = 1f;

    /// <summary>Texture repeats along v of the front plane.</summary>
    public float MainMaterialYTiling { get; set; } = 1f;

    /// <summary>Degrees; rotation of the front plane's texture coordinates.</summary>
    public float MainMaterialRotation { get; set; }

    /// <summary>Material of the top plane (the band of surface along the ground line).</summary>
    public Material TopMaterial { get; set; }

    public float TopMaterialXTiling { get; set; } = 1f;
    public float TopMaterialYTiling { get; set; } = 1f;
    public float TopMaterialRotation { get; set; }

    /// <summary>The top plane carries the ground collider.</summary>
    public bool DrawTopMeshCollider { get; set; }

    /// <summary>The top plane is drawn.</summary>
    public bool DrawTopMeshRenderer { get; set; }

    /// <summary>Material of the detail plane (a band just in front of and above the front plane).</summary>
    public Material DetailMaterial { get; set; }

    public float DetailMaterialXTiling { get; set; } = 1f;
    public float DetailMaterialYTiling { get; set; } = 1f;
    public float DetailMaterialRotation { get; set; }

    /// <summary>The detail plane exists and is drawn.</summary>
    public bool DrawDetailMeshRenderer { get; set; }

    /// <summary>How far the front plane reaches below the ground line.</summary>
    public float MainPlaneHeight { get; set; }

    /// <summary>
    /// Depth of the top plane: its far edge lies this much further from the camera and, because a side
    /// view sees a receding surface as a band, this much higher than the ground line.
    /// </summary>
    public float TopPlaneHeight { get; set; }

    /// <summary>How far the detail plane reaches below its upper edge.</summary>
    public float DetailPlaneHeight { get; set; }

    /// <summary>The front plane's texture follows the ground line (v = 1 along it) instead of lying level.</summary>
    public bool MainPlaneFollowTerrainCurve { get; set; }

    /// <summary>The detail plane's texture follows the ground line.</summary>
    public bool DetailPlaneFollowTerrainCurve { get; set; }

    /// <summary>Least gap a corner piece bridges where the angle of the ground changes.</summary>
    public float CornerMeshWidth { get; set; }

    /// <summary>Offset of the detail plane from the front plane; the displayer always sets (0, 0.1, −0.2).</summary>
    public Vector3 DetailPlaneOffset { get; set; }

    /// <summary>The terrain rules, in order; the generator loops through them.</summary>
    public List<TerrainRule> Rules { get; set; }

    /// <summary>
    /// The rules of each later lap of the list (1, 2, …), asked for as the ground reaches it; null lays
    /// <see cref="Rules"/> again and again. A ground that changes as it goes on (harder, through other
    /// country) gives each lap its own rules.
    /// </summary>
    public Func<int, List<TerrainRule>> LapRules { get; set; }

    /// <summary>The placement rules; <see cref="AllowedPrefabRule.Index"/> refers to positions in this list.</summary>
    public List<PrefabRule> PrefabRules { get; set; } = new();

    /// <summary>Where the first piece starts; its z is the depth of every generated vertex.</summary>
    public Vector3 OriginalStartPoint { get; set; }

    /// <summary>
    /// How far this ground has moved with the world since it was laid (the floating origin's shifts, summed in
    /// double precision): a point's place in the frame the ground was laid in is its position minus this. The
    /// textures and the placement rules' distance bounds are reckoned in that frame, so a shift changes neither.
    /// </summary>
    public double FrameShiftX { get; set; }

    /// <summary>The same for y.</summary>
    public double FrameShiftY { get; set; }

    /// <summary>Vertices the mesh arrays of this ground's planes make room for: the most any plane has needed yet.</summary>
    internal int MeshRoom { get; set; }

    /// <summary>Name of the displayer's scene object, for the log.</summary>
    public string ParentGameObjectName { get; set; }

    /// <summary>The streaming component; its scene object is the parent of the ground's root objects.</summary>
    public TerrainDisplayer terrainDisplayer { get; set; }

    /// <summary>The ground collider is a 2D polygon collider. The engine has no 3D colliders, so false falls back to 2D with a log line.</summary>
    public bool Use2DCollider { get; set; } = true;

    /// <summary>Friction material of the ground collider (null: the engine's default friction).</summary>
    public PhysicsMaterial2D physicsMaterial2D { get; set; }
}
