using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;

namespace Crestline.Game.Content.Endless;

/// <summary>The colours of an area's endless ground: its surface band, the earth under it and the strata band in front.</summary>
public sealed record RoadPalette(
    Color SandLight, Color SandBase, Color SandShade,
    Color RockLight, Color RockBase, Color RockShade,
    Color StrataBase, Color StrataShade, Color StrataLight)
{
    private static Color C(string hex) => Color.FromHex(hex);

    /// <summary>Warm sand, orange rock, dark strata.</summary>
    public static RoadPalette Desert { get; } = new(C("#f4d9a0"), C("#e9c07a"), C("#d5a560"), C("#d98b4f"), C("#c56f39"), C("#a9582c"), C("#8c4725"), C("#6f351c"), C("#a4582f"));
}

/// <summary>The three textures of one area's endless ground.</summary>
public sealed record RoadTextureSet(Texture Sand, Texture Rock, Texture Strata);

/// <summary>
/// The endless road's ground textures, drawn by code in the game's flat style (two or three tones a surface plus
/// grain), seamless across their width and set to repeat: the surface band (sand, snow, grass, grit or tarmac),
/// the earth under it and a darker strata band for the detail plane, in an area's colours. Drawn once per process
/// and area key, and shared (read-only).
/// </summary>
public static class RoadTextures
{
    /// <summary>Texture pixels per world unit along the ground.</summary>
    public const float PixelsPerUnit = 180f;

    /// <summary>Width of every ground texture: one repeat is 512 ÷ 180 ≈ 2.84 world units.</summary>
    public const int Width = 512;

    /// <summary>World units of the detail texture's height above the ground line: its lip of surface.</summary>
    public const float StrataLip = 0.1f;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<RoadTextureSet>> Sets = new(StringComparer.Ordinal);

    /// <summary>The desert's textures.</summary>
    public static RoadTextureSet Desert => For("desert", RoadPalette.Desert);

    /// <summary>
    /// The textures of the ground called <paramref name="key"/> (lower case, as in picture names) in
    /// <paramref name="palette"/>: sand 512 × 84 (row 0 its far edge, the last row the ground line), rock 512 × 512
    /// (repeats both ways), strata 512 × 216 (a lip, a dark edge and layered rock fading out at a ragged edge).
    /// </summary>
    public static RoadTextureSet For(string key, RoadPalette palette)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(palette);
        return Sets.GetOrAdd(key, k => new Lazy<RoadTextureSet>(() => new RoadTextureSet(
            PictureCache.Shared.GetTexture($"ground/{k}/Sand", () => DrawSand(k, palette)),
            PictureCache.Shared.GetTexture($"ground/{k}/Rock", () => DrawRock(k, palette)),
            PictureCache.Shared.GetTexture($"ground/{k}/Strata", () => DrawStrata(k, palette))))).Value;
    }

    private static Texture DrawSand(string key, RoadPalette p)
    {
        const int h = 84;
        var c = new PixelCanvas(Width, h);
        c.Clear(p.SandBase);
        // The far part of the surface catches more light.
        c.Fill(Band(x => -4, x => 22 + 5 * Wave(x, 3, 0.7f) + 4 * Noise(x, 1, 11), 0), p.SandLight);
        // Wind ripples: thin darker lines drifting across the band.
        for (int i = 0; i < 5; i++)
        {
            float y0 = 30 + i * 10.5f;
            int cycles = 2 + i % 3;
            float phase = i * 1.7f;
            c.Fill(Band(x => y0 + 3f * Wave(x, cycles, phase) + 2f * Noise(x, 4, 20 + i),
                        x => y0 + 1.6f + 3f * Wave(x, cycles, phase) + 2f * Noise(x, 4, 20 + i) + 0.8f * Noise(x, 8, 40 + i), 0),
                   p.SandShade.WithAlpha(0.55f));
        }
        // The near edge, where the surface bends down into the rock face.
        c.Fill(Band(x => h - 9 + 2 * Noise(x, 6, 3), x => h + 4, 0), p.SandShade);
        Dots(c, h, 260, 0.6f, 1.5f, p.SandShade.WithAlpha(0.8f), 101, 26, h);
        Dots(c, h, 160, 0.5f, 1.2f, p.SandLight, 102, 20, h);
        c.Grain(0.05f, 7);
        return Finish(c, key + "-sand");
    }

    private static Texture DrawRock(string key, RoadPalette p)
    {
        const int h = 512;
        var c = new PixelCanvas(Width, h);
        c.Clear(p.RockBase);
        // Strata in two tones over the base, each band wavy and wrapped top to bottom so the tile repeats.
        float[] centres = { 40, 128, 205, 300, 372, 455 };
        float[] thickness = { 26, 18, 34, 14, 28, 20 };
        for (int i = 0; i < centres.Length; i++)
        {
            float y0 = centres[i], t = thickness[i];
            int seed = 300 + i;
            var color = i % 2 == 0 ? p.RockShade : p.RockLight;
            for (int wrap = -1; wrap <= 1; wrap++)
            {
                float dy = wrap * h;
                c.Fill(Band(x => y0 - t / 2 + 7 * Wave(x, 1 + i % 2, i) + 6 * Noise(x, 3, seed),
                            x => y0 + t / 2 + 7 * Wave(x, 1 + i % 2, i) + 6 * Noise(x, 3, seed + 50) + 4 * Noise(x, 9, seed + 80), dy), color);
            }
        }
        // Embedded stones, lit from above: a darker body with a light cap.
        for (int i = 0; i < 46; i++)
        {
            float x = ValueNoise.Hash(i, 0, 77) * Width, y = ValueNoise.Hash(i, 1, 77) * h;
            float rx = 5 + 12 * ValueNoise.Hash(i, 2, 77), ry = rx * (0.45f + 0.3f * ValueNoise.Hash(i, 3, 77));
            foreach (var (ox, oy) in Wraps(x, y, rx + 2, ry + 2, Width, h))
            {
                c.Fill(VectorPath.Ellipse(ox, oy, rx, ry), p.RockShade);
                c.Fill(VectorPath.Ellipse(ox - rx * 0.15f, oy - ry * 0.3f, rx * 0.7f, ry * 0.45f), p.RockLight);
            }
        }
        Dots(c, h, 700, 0.7f, 1.8f, p.RockShade.WithAlpha(0.7f), 201, 0, h, wrapY: true);
        Dots(c, h, 400, 0.6f, 1.4f, p.RockLight.WithAlpha(0.8f), 202, 0, h, wrapY: true);
        c.Grain(0.06f, 8);
        return Finish(c, key + "-rock");
    }

    private static Texture DrawStrata(string key, RoadPalette p)
    {
        const int h = 216;
        int lip = (int)MathF.Round(StrataLip * PixelsPerUnit);
        var c = new PixelCanvas(Width, h);
        c.Clear(Color.Clear);
        // The lower edge is ragged and each column's depth varies with slow noise.
        Func<float, float> bottom = x => h * 0.74f + 16 * Noise(x, 2, 61) + 12 * Noise(x, 7, 62) - 8 * MathF.Abs(Wave(x, 5, 0.3f));
        c.Fill(Band(x => -2, bottom, 0), p.StrataBase);
        c.Fill(Band(x => lip + 34 + 5 * Noise(x, 3, 63), x => lip + 52 + 6 * Noise(x, 4, 64), 0), p.StrataLight);
        c.Fill(Band(x => lip + 78 + 6 * Noise(x, 3, 65), x => lip + 90 + 5 * Noise(x, 5, 66), 0), p.StrataShade);
        c.Fill(Band(x => lip + 112 + 5 * Noise(x, 4, 67), x => MathF.Min(lip + 124 + 4 * Noise(x, 6, 68), bottom(x) - 2), 0), p.StrataLight);
        // The sand lip above the ground line and the shadowed edge under it.
        c.Fill(Band(x => -2, x => lip, 0), p.SandShade);
        c.Fill(Band(x => lip, x => lip + 6 + 2 * Noise(x, 8, 69), 0), p.StrataShade);
        Dots(c, h, 500, 0.7f, 1.6f, p.StrataShade, 301, lip + 8, (int)(h * 0.7f));
        Dots(c, h, 260, 0.6f, 1.3f, p.StrataLight, 302, lip + 8, (int)(h * 0.7f));
        c.Grain(0.05f, 9);
        return Finish(c, key + "-strata");
    }

    // ---- Helpers ------------------------------------------------------------------------------------------

    /// <summary>A sine with a whole number of cycles across the texture: seamless.</summary>
    private static float Wave(float x, int cycles, float phase) => MathF.Sin(x / Width * MathF.Tau * cycles + phase);

    /// <summary>Seamless noise from −1 to 1 with <paramref name="cells"/> features across the texture.</summary>
    private static float Noise(float x, int cells, int seed) => SeamlessNoise.Fractal(x / Width * cells, 0.5f, cells, 2, seed) * 2 - 1;

    /// <summary>The area between two edges across the whole width (and a little beyond), shifted down by <paramref name="dy"/>.</summary>
    private static VectorPath Band(Func<float, float> top, Func<float, float> bottom, float dy)
    {
        var b = new PathBuilder();
        const float step = 4;
        b.MoveTo(-step, top(-step) + dy);
        for (float x = 0; x <= Width + step; x += step) b.LineTo(x, top(x) + dy);
        for (float x = Width + step; x >= -step; x -= step) b.LineTo(x, bottom(x) + dy);
        return b.Close().Build();
    }

    /// <summary>Grains of sand or grit between rows <paramref name="y0"/> and <paramref name="y1"/>, wrapped at the edges.</summary>
    private static void Dots(PixelCanvas c, int h, int count, float rMin, float rMax, Color color, int seed, int y0, int y1, bool wrapY = false)
    {
        var b = new PathBuilder();
        for (int i = 0; i < count; i++)
        {
            float x = ValueNoise.Hash(i, 0, seed) * Width;
            float y = y0 + ValueNoise.Hash(i, 1, seed) * (y1 - y0);
            float r = rMin + (rMax - rMin) * ValueNoise.Hash(i, 2, seed);
            foreach (var (ox, oy) in Wraps(x, y, r + 1, wrapY ? r + 1 : 0, Width, wrapY ? h : 0)) b.AddCircle(ox, oy, r);
        }
        c.Fill(b.Build(), color);
    }

    /// <summary>The point and its copies one tile over, for shapes that cross an edge of a repeating tile.</summary>
    private static IEnumerable<(float, float)> Wraps(float x, float y, float rx, float ry, int w, int h)
    {
        yield return (x, y);
        bool left = x < rx, right = x > w - rx;
        if (left) yield return (x + w, y);
        if (right) yield return (x - w, y);
        if (h > 0)
        {
            if (y < ry) { yield return (x, y + h); if (left) yield return (x + w, y + h); if (right) yield return (x - w, y + h); }
            if (y > h - ry) { yield return (x, y - h); if (left) yield return (x + w, y - h); if (right) yield return (x - w, y - h); }
        }
    }

    private static Texture Finish(PixelCanvas c, string name)
    {
        var t = c.ToTexture(name);
        t.Wrap = TextureWrap.Repeat;
        t.Filter = TextureFilter.Linear;
        return t;
    }
}
