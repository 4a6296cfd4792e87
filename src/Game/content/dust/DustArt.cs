#nullable enable
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Game.Content.Areas;

namespace Crestline.Game.Content.Dust;

/// <summary>The two colours a dust puff is drawn in: its light body and its darker grains.</summary>
public readonly record struct DustLook(Color Light, Color Dark);

/// <summary>Four flickering frames of a dust puff for each area, drawn by code and cached.</summary>
public static class DustArt
{
    private const float PixelsPerUnit = 160f;
    private static readonly Dictionary<Area, Sprite[]> Cache = new();
    private static readonly object Gate = new();

    /// <summary>The four frames of <paramref name="area"/>'s dust.</summary>
    public static Sprite[] Frames(Area area)
    {
        ArgumentNullException.ThrowIfNull(area);
        lock (Gate)
        {
            if (Cache.TryGetValue(area, out var cached)) return cached;
            var (light, dark) = area.Dust;
            string key = area.Key;
            var frames = new Sprite[4];
            for (int i = 0; i < 4; i++)
            {
                string name = $"dust-{key}-{i}";
                int seed = i * 7 + key.Length;
                frames[i] = PictureCache.Shared.GetSprite($"dust/{name}/{light}/{dark}/{seed}", () => Puff(name, light, dark, seed));
            }
            Cache[area] = frames;
            return frames;
        }
    }

    // A cloud of overlapping soft blobs, leaning along +y (the controller rotates it back with speed).
    private static Sprite Puff(string name, Color light, Color dark, int seed)
    {
        const int w = 96, h = 128;
        var canvas = new PixelCanvas(w, h);
        var rng = new Random(seed);
        for (int k = 0; k < 9; k++)
        {
            float t = k / 8f;
            float cx = w / 2f + (float)(rng.NextDouble() - 0.5) * 26f;
            float cy = h - 18f - t * (h - 40f) + (float)(rng.NextDouble() - 0.5) * 10f;
            float r = 14f + (1 - t) * 14f + (float)rng.NextDouble() * 6f;
            var c = Color.Lerp(light, dark, (float)rng.NextDouble() * 0.5f).WithAlpha(0.55f * (1f - t * 0.6f));
            canvas.Fill(VectorPath.Circle(cx, cy, r), Paint.RadialGradient(new System.Numerics.Vector2(cx, cy), r, c, c.WithAlpha(0f)));
        }
        return new Sprite(name, canvas.ToTexture(name), PixelsPerUnit, new System.Numerics.Vector2(0.5f, 0.1f));
    }
}
