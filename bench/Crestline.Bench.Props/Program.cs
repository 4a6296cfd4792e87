using System.Diagnostics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Game.Content.Props;

// Draws every prop sprite and sheet into one contact sheet and times making them.
// Usage: dotnet run -c Release --project bench/Crestline.Bench.Props [output-folder, default: the temp folder]
string outDir = args.Length > 0 ? args[0] : System.IO.Path.Combine(System.IO.Path.GetTempPath(), "crestline-bench");
System.IO.Directory.CreateDirectory(outDir);

// CRESTLINE_PROPS_THREADS=1 times the work on one core, as on a small machine.
int threads = int.TryParse(Environment.GetEnvironmentVariable("CRESTLINE_PROPS_THREADS"), out var t) ? t : -1;
Console.WriteLine($"threads: {(threads > 0 ? threads.ToString() : $"all ({Environment.ProcessorCount})")}");
// The rasteriser's own first-use cost (compiling its code), which any art drawn first would pay.
var jit = Stopwatch.StartNew();
{
    var warm = new PixelCanvas(8, 8);
    warm.Fill(VectorPath.Circle(4, 4, 3), Color.White);
    warm.Fill(VectorPath.Circle(4, 4, 3), Color.White, FillRule.EvenOdd);
    warm.Stroke(VectorPath.Line(0, 0, 8, 8), Color.White, new StrokeStyle(2));
    warm.CopyTo(new byte[8 * 8 * 4]);
    warm.SetPixel(1, 1, warm.GetPixel(2, 2));
}
Console.WriteLine($"rasteriser first use (compiling it): {jit.Elapsed.TotalMilliseconds:0.0} ms");
int gc0 = GC.CollectionCount(0), gc2 = GC.CollectionCount(2);
long bytes = GC.GetTotalAllocatedBytes(true);
var clock = Stopwatch.StartNew();
var art = PropArt.Generate(threads);
double cold = clock.Elapsed.TotalMilliseconds;
Console.WriteLine($"first generation (cold, with JIT): {cold:0.0} ms; {(GC.GetTotalAllocatedBytes(true) - bytes) / 1e6:0.0} MB allocated, {GC.CollectionCount(0) - gc0} collections ({GC.CollectionCount(2) - gc2} full)");
Console.WriteLine($"  slowest pictures: {string.Join(", ", art.Timings.OrderByDescending(x => x.Milliseconds).Take(5).Select(x => $"{x.Group} {x.Milliseconds:0.0}"))} ms");
Console.WriteLine($"  sum over pictures (CPU work): {art.Timings.Sum(x => x.Milliseconds):0.0} ms");

const int Runs = 5;
clock.Restart();
PropArt last = null;
for (int i = 0; i < Runs; i++) last = PropArt.Generate(threads);
Console.WriteLine($"warm generation: {clock.Elapsed.TotalMilliseconds / Runs:0.0} ms (mean of {Runs})");
Console.WriteLine($"  slowest pictures: {string.Join(", ", last.Timings.OrderByDescending(x => x.Milliseconds).Take(5).Select(x => $"{x.Group} {x.Milliseconds:0.0}"))} ms");
Console.WriteLine($"  sum over pictures (CPU work): {last.Timings.Sum(x => x.Milliseconds):0.0} ms");

clock.Restart();
Props.Register(new Scene(EngineServices.CreateDefault()));
Console.WriteLine($"first Props.Register (draws the shared art): {clock.Elapsed.TotalMilliseconds:0.0} ms");
clock.Restart();
Props.Register(new Scene(EngineServices.CreateDefault()));
Console.WriteLine($"Props.Register on another scene (art cached): {clock.Elapsed.TotalMilliseconds:0.00} ms");

var sheet = ContactSheet.Draw(art);
var strip = RoadStrip.Draw(art);
PngWriter.Save(strip, System.IO.Path.Combine(outDir, "props-road.png"));
Console.WriteLine($"wrote {System.IO.Path.Combine(outDir, "props-road.png")} ({strip.Width}x{strip.Height})");
string path = System.IO.Path.Combine(outDir, "props-contact-sheet.png");
PngWriter.Save(sheet, path);
Console.WriteLine($"wrote {path} ({sheet.Width}x{sheet.Height})");
if (args.Length > 1)
{
    // Optional close-up: [road:]x,y,w,h[,scale] of the contact sheet (or of the road strip).
    bool road = args[1].StartsWith("road:", StringComparison.Ordinal);
    var n = args[1].Substring(road ? 5 : 0).Split(',').Select(float.Parse).ToArray();
    var zoom = Zoom.Of(road ? strip : sheet, new RectInt((int)n[0], (int)n[1], (int)n[2], (int)n[3]), n.Length > 4 ? n[4] : 3f);
    PngWriter.Save(zoom, System.IO.Path.Combine(outDir, "props-zoom.png"));
}

internal static class ContactSheet
{
    // A sandy backdrop with a ground line, the sky tones of the game behind, so the outlines can be judged.
    public static Texture Draw(PropArt art)
    {
        const int Width = 1600, Pad = 16;
        var items = art.All().ToList();
        // Lay out in rows, tallest first per row.
        var rows = new List<List<(string Name, Sprite Sprite)>>();
        var row = new List<(string, Sprite)>();
        float x = Pad;
        foreach (var item in items)
        {
            int w = item.Sprite.Rect.Width;
            if (x + w + Pad > Width && row.Count > 0) { rows.Add(row); row = new(); x = Pad; }
            row.Add(item);
            x += w + Pad;
        }
        if (row.Count > 0) rows.Add(row);
        int height = Pad;
        foreach (var r in rows) height += r.Max(i => i.Sprite.Rect.Height) + 22 + Pad;

        var c = new PixelCanvas(Width, height);
        c.Fill(VectorPath.Rect(0, 0, Width, height), Paint.LinearGradient(new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(0, height),
            Color.FromHex("#8fc7ef"), Color.FromHex("#f6d9a8")));
        int y = Pad;
        foreach (var r in rows)
        {
            int rowH = r.Max(i => i.Sprite.Rect.Height);
            int px = Pad;
            foreach (var (name, sprite) in r)
            {
                int w = sprite.Rect.Width, h = sprite.Rect.Height;
                int top = y + rowH - h;
                // The sprite's cell, and its pivot as a small cross.
                c.Stroke(VectorPath.Rect(px - 0.5f, top - 0.5f, w + 1, h + 1), Color.Black.WithAlpha(0.18f), 1f);
                c.DrawImage(sprite.Texture, sprite.Rect, px, top);
                float pvx = px + sprite.Pivot.X * w, pvy = top + (1 - sprite.Pivot.Y) * h;
                c.Stroke(VectorPath.Line(pvx - 5, pvy, pvx + 5, pvy), Color.FromHex("#d02060"), 1.5f);
                c.Stroke(VectorPath.Line(pvx, pvy - 5, pvx, pvy + 5), Color.FromHex("#d02060"), 1.5f);
                c.DrawDebugText(name, px, y + rowH + 6, 9, Color.FromHex("#2a1b14"));
                px += w + Pad;
            }
            y += rowH + 22 + Pad;
        }
        return c.ToTexture("props-contact-sheet");
    }
}

internal static class Zoom
{
    /// <summary>A part of the contact sheet blown up <paramref name="scale"/> times, to judge edges and outlines.</summary>
    public static Texture Of(Texture sheet, RectInt area, float scale)
    {
        var c = new PixelCanvas((int)(area.Width * scale), (int)(area.Height * scale));
        c.DrawImage(sheet, area, 0, 0, scale);
        return c.ToTexture("zoom");
    }
}

internal static class RoadStrip
{
    private const float Ppu = 160f;

    // The props at their true size on a stretch of desert ground, standing on their pivots, with a
    // car-sized box for scale: how they will sit in the game at about 1440p.
    public static Texture Draw(PropArt art)
    {
        const int Width = 2980, Height = 760, GroundY = 640;
        var c = new PixelCanvas(Width, Height);
        c.Fill(VectorPath.Rect(0, 0, Width, Height), Paint.LinearGradient(new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(0, GroundY),
            Color.FromHex("#6fb2e6"), Color.FromHex("#f4dcae")));
        var hills = new PathBuilder().MoveTo(0, GroundY - 90).CubicTo(300, GroundY - 200, 600, GroundY - 40, 900, GroundY - 130).CubicTo(1200, GroundY - 220, 1500, GroundY - 60, Width, GroundY - 140).LineTo(Width, GroundY).LineTo(0, GroundY).Close().Build();
        c.Fill(hills, Color.FromHex("#e9b98a"));
        void Place(Sprite s, float xUnits, float yUnits = 0f, bool flip = false)
        {
            float px = xUnits * Ppu - s.Pivot.X * s.Rect.Width;
            float py = GroundY - yUnits * Ppu - (1 - s.Pivot.Y) * s.Rect.Height;
            if (!flip) { c.DrawImage(s.Texture, s.Rect, px, py); return; }
            c.Save();
            c.Translate(xUnits * Ppu * 2, 0);
            c.Scale(-1, 1);
            c.DrawImage(s.Texture, s.Rect, px, py);
            c.Restore();
        }
        Place(art.WindwheelTower, 1.0f);
        Place(art.WindwheelWheel, 1.0f, (588 - 70) / Ppu);
        Place(art.CactusA, 2.7f);
        Place(art.RockB, 3.6f);
        Place(art.BushA, 4.5f);
        Place(art.Sign, 5.5f);
        Place(art.CactusB, 6.4f);
        for (int i = 0; i < 6; i++) Place(i == 2 ? art.BirdFlaps[0] : art.BirdPerched, 7.0f + i * 0.45f, i == 2 ? 0.5f : 0f, flip: i == 4);
        Place(art.RockA, 10.3f);
        Place(art.BushB, 11.4f);
        Place(art.Tumbleweed, 12.2f, 0.36f);
        Place(art.CactusC, 13.2f);
        for (int i = 0; i < 5; i++) Place(art.CoinSpin[i], 6.4f + i * 0.55f, 1.6f);
        Place(art.JumpPadSpring, 14.6f - 0.55f, 0.03f);
        Place(art.JumpPadSpring, 14.6f + 0.55f, 0.03f);
        Place(art.JumpPadPlate, 14.6f, 1.0f); // thrown up, springs stretched
        Place(art.JumpPadFrame, 14.6f);
        // A car-sized box for scale (2.6 by 1.1 units).
        c.Stroke(VectorPath.RoundedRect(15.6f * Ppu, GroundY - 1.1f * Ppu, 2.6f * Ppu, 1.1f * Ppu - 40, 20), Color.FromHex("#2a1b14").WithAlpha(0.6f), 3f);
        c.Stroke(VectorPath.Circle(16.1f * Ppu, GroundY - 0.4f * Ppu, 0.4f * Ppu), Color.FromHex("#2a1b14").WithAlpha(0.6f), 3f);
        c.Stroke(VectorPath.Circle(17.7f * Ppu, GroundY - 0.4f * Ppu, 0.4f * Ppu), Color.FromHex("#2a1b14").WithAlpha(0.6f), 3f);
        // The ground: a band of sand on top of orange earth, drawn over the props' feet like the game's ground.
        c.Fill(VectorPath.Rect(0, GroundY, Width, Height - GroundY), Color.FromHex("#c9793f"));
        c.Fill(VectorPath.Rect(0, GroundY, Width, 26), Color.FromHex("#f0c27a"));
        c.Fill(VectorPath.Rect(0, GroundY + 60, Width, 14), Color.FromHex("#a95f30"));
        return c.ToTexture("props-road");
    }
}
