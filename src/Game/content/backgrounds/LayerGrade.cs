using System.Numerics;
using System.Runtime.CompilerServices;
using Crestline.Engine.Audio.Synthesis;
using Crestline.Engine.Rendering;

namespace Crestline.Game.Content.Backgrounds;

/// <summary>
/// Turns a layer painted in daylight colours into its picture for a time of day: every colour is
/// lit by the time's light, then pulled towards the colour of the sky at the horizon by the haze
/// of distance (much more for the far layer, so far hills come out lighter and bluer), with extra
/// haze lying low in the valleys. At dusk and night windows come on.
/// </summary>
internal static class LayerGrade
{
    /// <summary>Light, haze colour, haze over the whole layer and extra haze at its foot.</summary>
    private readonly record struct Grade(Vector3 Light, Vector3 Haze, float Overall, float Low);

    private static Vector3 Rgb(string hex)
    {
        var c = Color.FromHex(hex);
        return new Vector3(c.R, c.G, c.B);
    }

    // Each row maps every channel value through the same line, out = in * mul + add, done in
    // 8.8 fixed point on whole vectors of bytes. Alpha goes through with mul 1 and add 0. Fully
    // clear pixels get a colour too, which nothing ever shows (the drawing premultiplies).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void MapRows(byte[] daylight, byte[] dst, int w, int h, Grade g, float from, float to)
    {
        int n = Vector<ushort>.Count;
        var mulLanes = new ushort[n];
        var addLanes = new ushort[n];
        Vector<ushort> mul = default, add = default;
        float lastHaze = float.NaN;
        int rowBytes = w * 4;
        for (int y = 0; y < h; y++)
        {
            float s = Math.Clamp((y - from) / (to - from), 0f, 1f);
            s = s * s * (3 - 2 * s);
            float haze = Math.Clamp(g.Overall + g.Low * s, 0f, 1f);
            if (haze != lastHaze)
            {
                lastHaze = haze;
                var m = g.Light * (1 - haze);
                var a = g.Haze * haze * 255f;
                for (int k = 0; k < n; k++)
                {
                    int channel = k & 3;
                    float mk = channel switch { 0 => m.X, 1 => m.Y, 2 => m.Z, _ => 1f };
                    float ak = channel switch { 0 => a.X, 1 => a.Y, 2 => a.Z, _ => 0f };
                    mulLanes[k] = (ushort)Math.Clamp(MathF.Round(mk * 256f), 0, 256);
                    // 255 * mul + add must stay within 16 bits.
                    addLanes[k] = (ushort)Math.Clamp(MathF.Round(ak * 256f) + (channel == 3 ? 0 : 128), 0, 65535 - 255 * mulLanes[k]);
                }
                mul = new Vector<ushort>(mulLanes);
                add = new Vector<ushort>(addLanes);
            }
            var src = daylight.AsSpan(y * rowBytes, rowBytes);
            var row = dst.AsSpan(y * rowBytes, rowBytes);
            int i = 0;
            for (; i <= rowBytes - Vector<byte>.Count; i += Vector<byte>.Count)
            {
                Vector.Widen(new Vector<byte>(src.Slice(i)), out var lo, out var hi);
                lo = Vector.ShiftRightLogical(lo * mul + add, 8);
                hi = Vector.ShiftRightLogical(hi * mul + add, 8);
                Vector.Narrow(lo, hi).CopyTo(row.Slice(i));
            }
            for (; i < rowBytes; i++)
            {
                int k = i % n;
                row[i] = (byte)Math.Min(255, (src[i] * mulLanes[k] + addLanes[k]) >> 8);
            }
        }
    }

    private static Grade For(TimeOfDay time, bool far) => (time, far) switch
    {
        (TimeOfDay.Dawn, true) => new(Rgb("#ffd8d0"), Rgb("#f4b9ad"), 0.50f, 0.35f),
        (TimeOfDay.Dawn, false) => new(Rgb("#ffe2d6"), Rgb("#f2b3a5"), 0.16f, 0.30f),
        (TimeOfDay.Day, true) => new(Rgb("#ffffff"), Rgb("#b7dcf3"), 0.42f, 0.20f),
        (TimeOfDay.Day, false) => new(Rgb("#ffffff"), Rgb("#b7dcf3"), 0.08f, 0.10f),
        (TimeOfDay.Dusk, true) => new(Rgb("#d9a3b8"), Rgb("#d98c86"), 0.48f, 0.22f),
        (TimeOfDay.Dusk, false) => new(Rgb("#c88ea6"), Rgb("#b9708a"), 0.16f, 0.12f),
        (TimeOfDay.Night, true) => new(Rgb("#45548a"), Rgb("#27386c"), 0.45f, 0.18f),
        _ => new(Rgb("#34406e"), Rgb("#1e2a55"), 0.18f, 0.10f),
    };

    /// <summary>Share of the windows lit at each time.</summary>
    private static float LitShare(TimeOfDay time) => time switch
    {
        TimeOfDay.Night => 0.6f,
        TimeOfDay.Dusk => 0.3f,
        TimeOfDay.Dawn => 0.12f,
        _ => 0f,
    };

    /// <summary>
    /// The picture of <paramref name="art"/> (daylight RGBA in <paramref name="daylight"/>) at
    /// <paramref name="time"/>; dawn and dusk take their alpha from <paramref name="pulledIn"/>
    /// (see <see cref="PullInEdges"/>).
    /// </summary>
    public static Texture Apply(string name, LayerArt art, byte[] daylight, byte[] pulledIn, TimeOfDay time, bool far)
    {
        int w = art.Width, h = art.Height;
        var tex = new Texture(name, w, h) { Wrap = TextureWrap.Repeat };
        var dst = tex.Pixels;
        var g = For(time, far);
        float from = art.HazeFromRow, to = MathF.Max(art.HazeToRow, from + 1);
        MapRows(daylight, dst, w, h, g, from, to);
        if (time is TimeOfDay.Dawn or TimeOfDay.Dusk)
            for (int i = 0, j = 3; i < pulledIn.Length; i++, j += 4) dst[j] = pulledIn[i];
        float share = LitShare(time);
        if (share > 0)
            foreach (var light in art.Lights)
                if (light.Order < share) Light(dst, daylight, w, h, light, far ? 0.8f : 1f);
        return tex;
    }

    /// <summary>
    /// Dawn and dusk pictures are only ever shown on the back copies, under a front copy holding
    /// the same shapes (day or night). Where the front copy is opaque its soft edge pixels would
    /// let the back copy's edge show through as a bright or dark rim, so the back pictures' edges
    /// sit about a pixel further in: each alpha times the lowest alpha of its four neighbours.
    /// Seen alone the shapes are a hair thinner and just as smooth. Returns one alpha a pixel.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static byte[] PullInEdges(byte[] daylight, int w, int h)
    {
        var alpha = new byte[w * h];
        for (int i = 0, j = 3; i < alpha.Length; i++, j += 4) alpha[i] = daylight[j];
        var result = new byte[w * h];
        var lowest = new byte[w];
        int nb = Vector<byte>.Count;
        for (int y = 0; y < h; y++)
        {
            var row = alpha.AsSpan(y * w, w);
            var up = alpha.AsSpan(Math.Max(0, y - 1) * w, w);
            var down = alpha.AsSpan(Math.Min(h - 1, y + 1) * w, w);
            // The lowest of the four neighbours, whole vectors at a time; the two end columns wrap.
            int x = 1;
            for (; x + nb <= w - 1; x += nb)
            {
                var m = Vector.Min(Vector.Min(new Vector<byte>(row.Slice(x - 1)), new Vector<byte>(row.Slice(x + 1))),
                                   Vector.Min(new Vector<byte>(up.Slice(x)), new Vector<byte>(down.Slice(x))));
                m.CopyTo(lowest.AsSpan(x));
            }
            for (; x < w - 1; x++) lowest[x] = Math.Min(Math.Min(row[x - 1], row[x + 1]), Math.Min(up[x], down[x]));
            lowest[0] = Math.Min(Math.Min(row[w - 1], row[1]), Math.Min(up[0], down[0]));
            lowest[w - 1] = Math.Min(Math.Min(row[w - 2], row[0]), Math.Min(up[w - 1], down[w - 1]));
            var outRow = result.AsSpan(y * w, w);
            for (int i = 0; i < w; i++)
            {
                int a = row[i], m = lowest[i];
                // a * m / 255, rounded: exact for 16-bit products.
                int p = a * m + 128;
                outRow[i] = (byte)((p + (p >> 8)) >> 8);
            }
        }
        return result;
    }

    // Windows sit inside opaque walls: only their colour changes, the wall's alpha stays; and only
    // where the glass still shows, so whatever stands in front of the window keeps its own colour.
    private static void Light(byte[] px, byte[] daylight, int w, int h, WindowLight light, float strength)
    {
        var r = light.Rect;
        var c = light.Lit;
        int gr = (int)(light.Glass.R * 255 + 0.5f), gg = (int)(light.Glass.G * 255 + 0.5f), gb = (int)(light.Glass.B * 255 + 0.5f);
        int x0 = Math.Max(0, r.X), x1 = Math.Min(w, r.X + r.Width);
        int y0 = Math.Max(0, r.Y), y1 = Math.Min(h, r.Y + r.Height);
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            int i = (y * w + x) * 4;
            int d = Math.Abs(daylight[i] - gr) + Math.Abs(daylight[i + 1] - gg) + Math.Abs(daylight[i + 2] - gb);
            if (d > 24 || daylight[i + 3] < 250) continue;
            px[i] = Mix(px[i], c.R, strength);
            px[i + 1] = Mix(px[i + 1], c.G, strength);
            px[i + 2] = Mix(px[i + 2], c.B, strength);
        }
    }

    private static byte Mix(byte from, float to, float k) => ToByte(from + (to * 255f - from) * k + 0.5f);

    private static byte ToByte(float v) => v <= 0 ? (byte)0 : v >= 255 ? (byte)255 : (byte)v;
}
