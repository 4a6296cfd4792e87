using Crestline.Engine.Physics;
using Crestline.Engine.Rendering;
using Hillweave;

namespace Crestline.Game.Content.Endless;

/// <summary>
/// The authored configuration of the endless mode's ground, in the desert: warm sand along the surface,
/// orange rock under it, a darker strata band in front, the endless rule list and the placement rules.
/// </summary>
public static class EndlessSettings
{
    /// <summary>How far the rock face reaches under the ground line: below the bottom of any view the camera shows.</summary>
    public const float MainPlaneHeight = 12f;

    /// <summary>Depth of the sand surface, seen from the side as a band this tall above the ground line.</summary>
    public const float TopPlaneHeight = 0.42f;

    /// <summary>Height of the strata band, whose top lies 0.1 above the ground line.</summary>
    public const float DetailPlaneHeight = 1.2f;

    /// <summary>Friction of the ground (wheels combine it with their own as the square root of the product).</summary>
    public const float GroundFriction = 1.0f;

    /// <summary>
    /// A fresh record of authored values for <see cref="TerrainDisplayer.Configure"/>: new rule lists and materials,
    /// shared (read-only) textures.
    /// </summary>
    public static Settings Create()
    {
        var sand = DesertTextures.Sand;
        var rock = DesertTextures.Rock;
        var strata = DesertTextures.Strata;
        const float ppu = DesertTextures.PixelsPerUnit;
        return new Settings
        {
            MainMaterial = new Material("Desert Rock", rock),
            MainMaterialXTiling = ppu,
            MainMaterialYTiling = FollowCurveTiling(rock.Height, MainPlaneHeight, ppu),
            MainPlaneHeight = MainPlaneHeight,
            MainPlaneFollowTerrainCurve = true,

            TopMaterial = Inset(new Material("Desert Sand", sand)),
            TopMaterialXTiling = ppu,
            // v runs from 0 on the ground line to 1 at the far edge: one texture height across the band.
            TopMaterialYTiling = sand.Height / TopPlaneHeight,
            TopPlaneHeight = TopPlaneHeight,
            DrawTopMeshRenderer = true,
            DrawTopMeshCollider = true,
            Use2DCollider = true,

            DetailMaterial = Inset(new Material("Desert Strata", strata)),
            DetailMaterialXTiling = ppu,
            // Next to nothing: v then runs from 1 on the upper edge to just under 0 on the lower, one texture height.
            DetailMaterialYTiling = 0.001f,
            DetailPlaneHeight = DetailPlaneHeight,
            DetailPlaneFollowTerrainCurve = true,
            DrawDetailMeshRenderer = true,

            CornerMeshWidth = 0.5f,
            physicsMaterial2D = new PhysicsMaterial2D("Desert Ground", GroundFriction, 0f),
            Rules = EndlessRules.Create(),
            PrefabRules = EndlessPrefabRules.Create(),
        };
    }

    /// <summary>
    /// Keeps v a little inside the texture: a band that spans exactly one texture height would otherwise sample,
    /// through the repeat, a blend of its opposite edge along its own edges (a thin line of the wrong colour).
    /// </summary>
    private static Material Inset(Material m)
    {
        m.MainTextureScale = new System.Numerics.Vector2(1f, 0.96f);
        m.MainTextureOffset = new System.Numerics.Vector2(0f, 0.02f);
        return m;
    }

    /// <summary>
    /// The y tiling that repeats a texture of <paramref name="texturePixels"/> rows every texturePixels ÷ ppu world
    /// units down a follow-curve plane of <paramref name="planeHeight"/>: such a plane runs v from 1 down to
    /// −height × tiling ÷ pixels.
    /// </summary>
    public static float FollowCurveTiling(int texturePixels, float planeHeight, float ppu) =>
        MathF.Max(0.001f, (planeHeight * ppu / texturePixels - 1f) * texturePixels / planeHeight);
}
