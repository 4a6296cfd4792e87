using System.Diagnostics;
using Crestline.Engine;
using Crestline.Engine.Drawing;
using Crestline.Game.Content.Props;

// Draws every prop sprite and sheet into one contact sheet and times making them.
// Usage: dotnet run -c Release --project bench/Crestline.Bench.Props [output-folder, default: the temp folder]
string outDir = args.Length > 0 ? args[0] : System.IO.Path.Combine(System.IO.Path.GetTempPath(), "crestline-bench");
System.IO.Directory.CreateDirectory(outDir);

var clock = Stopwatch.StartNew();
var art = PropArt.Generate();
double cold = clock.Elapsed.TotalMilliseconds;
Console.WriteLine($"first generation (cold, with JIT): {cold:0.0} ms");
foreach (var (group, ms) in art.Timings) Console.WriteLine($"  {group,-28} {ms,7:0.0} ms");

const int Runs = 5;
clock.Restart();
PropArt last = null;
for (int i = 0; i < Runs; i++) last = PropArt.Generate();
Console.WriteLine($"warm generation: {clock.Elapsed.TotalMilliseconds / Runs:0.0} ms (mean of {Runs})");
foreach (var (group, ms) in last.Timings) Console.WriteLine($"  {group,-28} {ms,7:0.0} ms");

clock.Restart();
Props.Register(new Scene(EngineServices.CreateDefault()));
Console.WriteLine($"first Props.Register (draws the shared art): {clock.Elapsed.TotalMilliseconds:0.0} ms");
clock.Restart();
Props.Register(new Scene(EngineServices.CreateDefault()));
Console.WriteLine($"Props.Register on another scene (art cached): {clock.Elapsed.TotalMilliseconds:0.00} ms");

var sheet = ContactSheet.Draw(art);
string path = System.IO.Path.Combine(outDir, "props-contact-sheet.png");
PngWriter.Save(sheet, path);
Console.WriteLine($"wrote {path} ({sheet.Width}x{sheet.Height})");
if (args.Length > 1)
{
    // Optional close-up: x,y,w,h[,scale] of the sheet.
    var n = args[1].Split(',').Select(float.Parse).ToArray();
    var zoom = Zoom.Of(sheet, new RectInt((int)n[0], (int)n[1], (int)n[2], (int)n[3]), n.Length > 4 ? n[4] : 3f);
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
