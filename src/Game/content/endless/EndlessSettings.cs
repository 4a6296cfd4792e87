using Crestline.Engine.Physics;
using Crestline.Engine.Rendering;
using Crestline.Game.Content.Areas;
using Hillweave;

namespace Crestline.Game.Content.Endless;

/// <summary>
/// The authored configuration of the endless mode's ground: in the colours of the road's first area (warm sand
/// along the surface, orange rock under it, a darker strata band in front, in the desert), the first lap's rules,
/// the later laps' from the road's plan (<see cref="EndlessRoad"/>) and the placement rules.
/// </summary>
public static class EndlessSettings
{
    /// <summary>How far the rock face reaches under the ground line: below the bottom of any view the camera shows.</summary>
    public const float MainPlaneHeight = 12f;

    /// <summary>Depth of the sand surface, seen from the side as a band this tall above the ground line.</summary>
    public const float TopPlaneHeight = 0.42f;

    /// <summary>Height of the strata band, whose top lies 0.1 above the ground line.</summary>
    public const float DetailPlaneHeight = 1.2f;

    /// <summary>
    /// A fresh record of authored values for <see cref="TerrainDisplayer.Configure"/>: new rule lists and materials,
    /// shared (read-only) textures, for a road through <paramref name="areas"/>' endless road (the game's when null).
    /// </summary>
    public static Settings Create(AreaCatalogue areas = null) => Create(areas, out _);

    /// <summary>As <see cref="Create(AreaCatalogue)"/>, with the road's plan the later laps come from.</summary>
    public static Settings Create(AreaCatalogue areas, out EndlessRoad road)
    {
        areas ??= AreaCatalogue.Standard;
        var first = areas.Endless;
        var textures = RoadTextures.For(first.Key.ToLowerInvariant(), first.Road.Palette);
        var sand = textures.Sand;
        var rock = textures.Rock;
        var strata = textures.Strata;
        const float ppu = RoadTextures.PixelsPerUnit;
        var s = new Settings
        {
            MainMaterial = new Material($"{first.Key} Rock", rock),
            MainMaterialXTiling = ppu,
            MainMaterialYTiling = FollowCurveTiling(rock.Height, MainPlaneHeight, ppu),
            MainPlaneHeight = MainPlaneHeight,
            MainPlaneFollowTerrainCurve = true,

            TopMaterial = Inset(new Material($"{first.Key} Sand", sand)),
            TopMaterialXTiling = ppu,
            // v runs from 0 on the ground line to 1 at the far edge: one texture height across the band.
            TopMaterialYTiling = sand.Height / TopPlaneHeight,
            TopPlaneHeight = TopPlaneHeight,
            DrawTopMeshRenderer = true,
            DrawTopMeshCollider = true,
            Use2DCollider = true,

            DetailMaterial = Inset(new Material($"{first.Key} Strata", strata)),
            DetailMaterialXTiling = ppu,
            // Next to nothing: v then runs from 1 on the upper edge to just under 0 on the lower, one texture height.
            DetailMaterialYTiling = 0.001f,
            DetailPlaneHeight = DetailPlaneHeight,
            DetailPlaneFollowTerrainCurve = true,
            DrawDetailMeshRenderer = true,

            CornerMeshWidth = 0.5f,
            physicsMaterial2D = new PhysicsMaterial2D($"{first.Key} Ground", first.Road.Friction, 0f),
            PrefabRules = EndlessPrefabRules.Create(),
        };
        road = new EndlessRoad(areas, new GroundSkin { Name = first.Key, Main = s.MainMaterial, Top = s.TopMaterial, Detail = s.DetailMaterial, Physics = s.physicsMaterial2D });
        s.Rules = road.RulesOfLap(0);
        s.LapRules = road.RulesOfLap;
        return s;
    }

    /// <summary>
    /// Keeps v a little inside the texture: a band that spans exactly one texture height would otherwise sample,
    /// through the repeat, a blend of its opposite edge along its own edges (a thin line of the wrong colour).
    /// </summary>
    internal static Material Inset(Material m)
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
