/*
 * Draws a sheet that exercises the drawing toolkit, saves it with enlarged details, then prints
 * timings for drawing, sound synthesis and PNG writing. SampleSheet.Draw makes the sheet and
 * doubles as the warm-up and the first timed job. The later drawing tests share one 512 x 512
 * canvas and paint over each other's results, and one stopwatch is restarted before each test.
 * Inputs such as paints, paths and source textures are mostly made before the restart, to keep
 * them out of the figures.
 */
using System.Diagnostics;
using System.Numerics;
using Crestline.Engine.Audio.Synthesis;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;

// Draws a sample sheet of the drawing toolkit and times typical start-up art and sound work.
// Usage: dotnet run -c Release --project bench/Crestline.Bench.Drawing [output-folder, default: the temp folder]
string outDir = args.Length > 0 ? args[0] : System.IO.Path.Combine(System.IO.Path.GetTempPath(), "crestline-bench");
Directory.CreateDirectory(outDir);

var sheet = SampleSheet.Draw();
// Saved before the filter is changed below; that change is meant only for the close-ups.
PngWriter.Save(sheet, System.IO.Path.Combine(outDir, "drawing-sample.png"));
Console.WriteLine($"wrote {System.IO.Path.Combine(outDir, "drawing-sample.png")}");

// Close-ups (nearest-neighbour x6) of strokes, joins and text, to judge the edges by eye.
var zoom = new PixelCanvas(960, 480);
zoom.Clear(Color.Black);
sheet.Filter = TextureFilter.Point;
// Six times enlarged, a 50 x 40 area becomes 300 x 240 and fits a cell of the 3 x 2 grid of 320 x
// 240 cells.
void Close(RectInt r, float x, float y) { zoom.DrawImage(sheet, r, x, y, 6f); }
// The areas follow coordinates in SampleSheet.Draw: this one frames the zigzag's corner at (120,
// 240), and the others the thin curves, the title text, the coin's rim, the gear's teeth and the
// even-odd star. Moving a shape there means moving its area here.
Close(new RectInt(100, 230, 50, 40), 0, 0);
// This area is 360 pixels wide when enlarged and runs 40 into the next cell, which the following
// call paints over.
Close(new RectInt(720, 240, 60, 40), 320, 0);
Close(new RectInt(56, 66, 50, 40), 640, 0);
Close(new RectInt(380, 60, 50, 40), 0, 240);
Close(new RectInt(560, 55, 50, 40), 320, 240);
Close(new RectInt(900, 55, 50, 40), 640, 240);
PngWriter.Save(zoom.ToTexture("zoom"), System.IO.Path.Combine(outDir, "drawing-zoom.png"));

// Warm up, then time.
for (int i = 0; i < 3; i++) SampleSheet.Draw();
var sw = Stopwatch.StartNew();
const int Runs = 20;
for (int i = 0; i < Runs; i++) SampleSheet.Draw();
Console.WriteLine($"sample sheet 1024x768: {sw.Elapsed.TotalMilliseconds / Runs:0.00} ms");

var canvas = new PixelCanvas(512, 512);
var circle = VectorPath.Circle(256, 256, 200);
sw.Restart();
for (int i = 0; i < 200; i++) canvas.Fill(circle, Color.Red);
// Total milliseconds over 200 runs, times 1000 for microseconds: 30 ms in total prints as 150 us.
Console.WriteLine($"filled r=200 circle: {sw.Elapsed.TotalMilliseconds / 200 * 1000:0} us");

// The gradient spans the canvas height, not the circle, so the circle shows only its middle part.
var grad = Paint.LinearGradient(new Vector2(0, 0), new Vector2(0, 512), Color.Blue, Color.White);
sw.Restart();
for (int i = 0; i < 200; i++) canvas.Fill(circle, grad);
Console.WriteLine($"gradient r=200 circle: {sw.Elapsed.TotalMilliseconds / 200 * 1000:0} us");

var outline = new StrokeStyle(3);
sw.Restart();
for (int i = 0; i < 200; i++) canvas.Stroke(circle, Color.Black, outline);
Console.WriteLine($"3 px stroke of r=200 circle: {sw.Elapsed.TotalMilliseconds / 200 * 1000:0} us");

// Runs from clear to half-opaque black, so every pixel has to be blended with what lies below. The
// fixed seed repeats the same pattern on each run.
var noise = Paint.Noise(Color.Black.WithAlpha(0), Color.Black.WithAlpha(0.5f), 24, seed: 1);
var square = VectorPath.Rect(0, 0, 512, 512);
sw.Restart();
for (int i = 0; i < 20; i++) canvas.Fill(square, noise);
Console.WriteLine($"3-octave noise over 512x512: {sw.Elapsed.TotalMilliseconds / 20:0.00} ms");

// Made before the restart, so only the scaled drawing is timed and not the conversion, which has
// its own test below.
var big = canvas.ToTexture("big");
sw.Restart();
for (int i = 0; i < 20; i++) canvas.DrawImage(big, 0, 0, 0.25f);
Console.WriteLine($"draw 512x512 image at 1/4 (with box filtering): {sw.Elapsed.TotalMilliseconds / 20:0.00} ms");

sw.Restart();
for (int i = 0; i < 200; i++) canvas.DrawDebugText("DISTANCE 1234 M", 10, 10, 14, Color.White);
Console.WriteLine($"debug label (15 chars, 14 px): {sw.Elapsed.TotalMilliseconds / 200 * 1000:0} us");

sw.Restart();
for (int i = 0; i < 20; i++) canvas.ToTexture("t");
Console.WriteLine($"canvas 512x512 to texture: {sw.Elapsed.TotalMilliseconds / 20:0.00} ms");

// Synthesis: eight one-second engine loops and a crash, as the game makes them at start-up.
sw.Restart();
// Each band is a quarter higher in pitch than the last, from 40 Hz to about 191 Hz (40 * 1.25^7).
for (int band = 0; band < 8; band++)
{
    // The oscillators below take loop.Frequency, not the requested pitch, so they stay in step
    // with the loop even where the two differ.
    var loop = SeamlessLoop.ForPitch(40f * MathF.Pow(1.25f, band), 1f);
    var work = loop.CreateBuffer();
    // Render comes first and lays the base tone; the Accumulate calls then add the pulse an octave
    // up and the noise to the same buffer.
    new Oscillator(Waveform.Saw) { MaxHarmonics = 12 }.Render(work, loop.Frequency, 0.6f);
    new Oscillator(Waveform.Pulse) { PulseWidth = 0.3f, MaxHarmonics = 8 }.Accumulate(work, loop.Frequency * 2, 0.25f);
    new NoiseSource(band).AccumulatePink(work, 0.15f);
    // Runs after the mixing, so the low-pass shapes both tones and the noise together.
    new BiquadFilter(FilterType.LowPass, 2500).Process(work);
    var samples = loop.Close(work);
    // Levels the finished samples. Done before Close, it would not account for what closing the
    // loop does to them.
    Mix.Normalize(samples, 0.2f);
    Pcm16.ToClip("engine-" + band, samples);
}
Console.WriteLine($"8 engine loops (1 s each): {sw.Elapsed.TotalMilliseconds:0.0} ms");
sw.Restart();
{
    var crash = Synth.Buffer(0.8f);
    new NoiseSource(1).FillWhite(crash);
    Envelope.ApplyDecay(crash, 0.5f);
    new BiquadFilter(FilterType.LowPass, 8000).ProcessSweep(crash, 8000, 200);
    // The resonator works in place, so it gets a copy and crash stays dry for the mix below.
    // Copying after the decay and the sweep makes the ringing start from the same shaped burst.
    var ring = (float[])crash.Clone();
    new Resonator().AddMode(420, 0.6f).AddMode(1130, 0.4f, 0.5f).AddMode(2270, 0.25f, 0.3f).Process(ring);
    Mix.Add(crash, ring, 0.3f);
    Mix.SoftClip(crash, 1.5f);
    // Comes last because both the added ringing and the soft clipping change the peak level.
    Mix.Normalize(crash, 0.5f);
    Pcm16.ToClip("crash", crash);
}
Console.WriteLine($"crash one-shot (0.8 s): {sw.Elapsed.TotalMilliseconds:0.0} ms");
sw.Restart();
{
    var saw = Synth.Buffer(1f);
    // No MaxHarmonics here, unlike the engine loops, so this measures the costly case: 360
    // harmonics of 55 Hz reach 19.8 kHz.
    new Oscillator(Waveform.Saw).Render(saw, 55f);
}
Console.WriteLine($"1 s full-band saw at 55 Hz (~360 harmonics): {sw.Elapsed.TotalMilliseconds:0.0} ms");

var tex = canvas.ToTexture("t");
sw.Restart();
// Writes to a fresh memory stream each time, so no disk time is counted, though the growing of the
// stream is.
for (int i = 0; i < 20; i++) { using var ms = new MemoryStream(); PngWriter.Write(tex, ms); }
Console.WriteLine($"png write 512x512: {sw.Elapsed.TotalMilliseconds / 20:0.0} ms");

internal static class SampleSheet
{
    /// <summary>
    /// Later shapes cover earlier ones, so each group draws its shadow or fill first and its
    /// outline after. Everything is placed by fixed coordinates on a 1024 x 768 canvas.
    /// </summary>
    public static Texture Draw()
    {
        var c = new PixelCanvas(1024, 768);
        c.Fill(VectorPath.Rect(0, 0, 1024, 768), Paint.LinearGradient(new Vector2(0, 0), new Vector2(0, 768),
            new[] { new GradientStop(0, Color.FromHex("#2b3a67")), new GradientStop(0.6f, Color.FromHex("#c46b8a")), new GradientStop(1, Color.FromHex("#f3b06b")) }));

        // Rounded, outlined, gradient-filled panel.
        var panel = VectorPath.RoundedRect(40, 40, 300, 160, 28);
        // The shadow is the same path moved by (8, 10). Save and Restore keep the shift and the
        // low opacity from reaching the panel itself.
        c.Save(); c.Translate(8, 10); c.Opacity = 0.35f; c.Fill(panel, Color.Black); c.Restore();
        // The gradient's ends match the panel's top at 40 and bottom at 200, so both colours are
        // reached exactly at its edges.
        c.Fill(panel, Paint.LinearGradient(new Vector2(0, 40), new Vector2(0, 200), Color.FromHex("#ffd66b"), Color.FromHex("#e08a2e")));
        c.Stroke(panel, Color.FromHex("#3a2414"), 3f);
        c.DrawDebugText("CRESTLINE 0123456789", 60, 70, 16, Color.FromHex("#3a2414"));
        c.DrawDebugText("ABCDEFGHIJKLMNOPQRSTUVWXYZ", 60, 100, 9, Color.FromHex("#3a2414"));
        c.DrawDebugText(".,:;-+=/%()[]!?'\"_#<>*", 60, 125, 9, Color.FromHex("#3a2414"));

        // Coin.
        var coin = VectorPath.Circle(440, 120, 64);
        // The gradient's centre lies up and left of the coin's centre at (440, 120), which puts
        // the highlight off-centre.
        c.Fill(coin, Paint.RadialGradient(new Vector2(420, 95), 90, Color.FromHex("#fff2a8"), Color.FromHex("#d99a1e")));
        c.Stroke(VectorPath.Circle(440, 120, 46), Color.FromHex("#b07410"), 4f);
        c.Fill(VectorPath.Star(440, 120, 30, 13, 5), Color.FromHex("#fff6c8"));
        c.Stroke(coin, Color.FromHex("#3a2414"), 3f);

        // Gear.
        var gear = VectorPath.Gear(620, 120, 66, 50, 10, holeRadius: 18);
        c.Fill(gear, Paint.LinearGradient(new Vector2(560, 60), new Vector2(680, 180), Color.FromHex("#d8dee6"), Color.FromHex("#6f7c8c")));
        c.Stroke(gear, Color.FromHex("#1e2630"), 2.5f);

        // Fill rules on a self-crossing star.
        var star = new PathBuilder();
        for (int i = 0; i < 5; i++)
        {
            // Each step turns 144 degrees, so the line skips every second point and crosses
            // itself. It starts at the top, (800, 50), and goes next to about (841, 177).
            float a = -MathF.PI / 2 + i * 4 * MathF.PI / 5;
            var p = new Vector2(800 + 70 * MathF.Cos(a), 120 + 70 * MathF.Sin(a));
            if (i == 0) star.MoveTo(p); else star.LineTo(p);
        }
        var starPath = star.Close().Build();
        // The path winds twice round the middle pentagon: NonZero fills it, while EvenOdd in the
        // shifted copy leaves it open.
        c.Fill(starPath, Color.FromHex("#ffffff"), FillRule.NonZero);
        c.Save(); c.Translate(150, 0); c.Fill(starPath, Color.FromHex("#ffffff"), FillRule.EvenOdd); c.Restore();

        // Joins and caps.
        var zig = VectorPath.Polyline(new Vector2(60, 300), new Vector2(120, 240), new Vector2(180, 300), new Vector2(240, 250));
        // The same zigzag three times, 220 pixels apart, so only the join and cap styles differ.
        c.Stroke(zig, Color.White, new StrokeStyle(18, LineJoin.Round, LineCap.Round));
        c.Save(); c.Translate(220, 0); c.Stroke(zig, Color.White, new StrokeStyle(18, LineJoin.Miter, LineCap.Butt)); c.Restore();
        c.Save(); c.Translate(440, 0); c.Stroke(zig, Color.White, new StrokeStyle(18, LineJoin.Bevel, LineCap.Square)); c.Restore();
        var curve = new PathBuilder().MoveTo(720, 300).CubicTo(760, 200, 860, 340, 980, 240).Build();
        // One curve at widths 2, 3 and 1, each copy 30 pixels lower, to compare thin lines.
        c.Stroke(curve, Color.Black, 2f);
        c.Save(); c.Translate(0, 30); c.Stroke(curve, Color.Black, 3f); c.Restore();
        c.Save(); c.Translate(0, 60); c.Stroke(curve, Color.Black, 1f); c.Restore();

        // Ground block: band, noise, speckle, grain.
        var ground = new PathBuilder().MoveTo(40, 470).CubicTo(200, 420, 300, 520, 480, 450).LineTo(480, 740).LineTo(40, 740).Close().Build();
        c.Fill(ground, Color.FromHex("#7a5232"));
        // Both ends are the same brown and only the alpha varies, so the noise darkens the solid
        // fill in patches without replacing it.
        c.Fill(ground, Paint.Noise(Color.FromHex("#5e3c22").WithAlpha(0f), Color.FromHex("#5e3c22").WithAlpha(0.8f), 24, seed: 3));
        c.Speckle(ground, Color.FromHex("#a47a52"), 400, 1.2f, 3.5f, seed: 7);
        // Repeats the top edge of the ground path as an open line, so the grass leaves the sides
        // and bottom bare. Its points must stay equal to those of the ground path.
        c.Stroke(new PathBuilder().MoveTo(40, 470).CubicTo(200, 420, 300, 520, 480, 450).Build(), Color.FromHex("#5fae3c"), new StrokeStyle(18, LineJoin.Round, LineCap.Butt));
        c.Grain(0.08f, 11, new RectInt(40, 400, 440, 340));

        // Rotated, scaled shapes via the transform stack, and an image blit.
        for (int i = 0; i < 8; i++)
        {
            // The state is saved and restored on every pass; otherwise the rotations and the 0.4
            // scaling would pile up from one rectangle to the next.
            c.Save();
            c.Translate(700, 560);
            // Steps of 22.5 degrees up to 157.5 are enough, since a rectangle centred on the
            // origin looks the same after a half turn.
            c.Rotate(i * MathF.PI / 8);
            c.Scale(1, 0.4f);
            c.Stroke(VectorPath.Rect(-120, -40, 240, 80), Color.FromHex("#ffffff").WithAlpha(0.6f), 2f);
            c.Restore();
        }
        // Taken once, before either thumbnail is drawn, so both show the sheet without thumbnails.
        var small = c.ToTexture("sheet");
        c.DrawImage(small, 860, 640, 0.15f);
        c.DrawImage(small, 540, 400, 0.1f, BlendMode.Multiply);
        return c.ToTexture("drawing-sample", dither: true);
    }
}
