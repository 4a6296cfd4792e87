using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Crestline.Fingerprints;
using Crestline.Tests.Shared;

namespace Crestline.EndToEnd.Tests.Fingerprint;

/// <summary>
/// The picture on screen, pinned: the real executable, offscreen on a fresh profile, at <c>--seed 5</c> with the
/// scripted driver, draws 2,400 frames (the first challenge level, won, its stage-complete card over the road)
/// and writes the last one. The window is 640 × 360, a quarter of the usual pixels: the same scene and layout,
/// drawn three times cheaper by the software rasteriser. "frame seed 5 | pixels" is the digest of its RGBA
/// pixels; "frame seed 5 | block R C" is the mean colour of each 40 × 40 pixel block (16 columns by 9 rows), in
/// tenths of a level. The frame passes when the
/// pixels are identical, or, should another machine's software rasteriser round an edge differently, when no
/// block's mean moved by more than one and a half levels in any channel; otherwise the failure names the blocks
/// that moved. The kept values (frame.golden.txt) show the build before the manager layer was rebuilt, with the
/// day's challenges drawing from a source of their own (which moved the 1280 × 720 frame by one block's tenth of a level),
/// re-taken when the level-over card gained its time and stunt panels and the camera its zoom over jumps.
/// </summary>
public class FrameFingerprintTests
{
    private const int Block = 40;
    private const double Tolerance = 1.5;

    [Fact]
    public void The_frame_at_seed_5_after_2400_frames_is_what_it_was()
    {
        using var tmp = new TempDir();
        var shot = tmp.File("frame.png");
        // 2,400 frames through a software rasteriser: minutes, not seconds, on a machine busy with other tests.
        var run = CrestlineExe.RunFrom(CrestlineExe.DllPath, null, TimeSpan.FromMinutes(8), "--seed", "5", "--frames", "2400", "--autodrive",
            "--window-size", "640x360", "--screenshot", shot,
            "--profile-dir", tmp.Path, "--cache-dir", tmp.Path, "--settings", tmp.File("settings.json"),
            // Nothing answers there, whatever else runs on this machine, so no score reply can change the picture.
            "--score-server", $"http://127.0.0.1:{LoopbackPorts.Closed()}/");
        Assert.True(run.ExitCode == 0, run.ToString());
        var png = Png.Load(shot);

        var prints = new GoldenPrints();
        prints.Add("frame seed 5", "size", $"{png.Width}x{png.Height}");
        var blocks = Blocks(png);
        var path = Path.Combine(AppContext.BaseDirectory, "Fingerprint", "frame.golden.txt");
        var kept = File.Exists(path) ? GoldenPrints.Read(path) : new Dictionary<string, string>();
        string pixels = GoldenPrints.Digest(png.Rgba);
        if (kept.TryGetValue("frame seed 5 | pixels", out var keptPixels) && keptPixels != pixels)
        {
            // Not identical: near enough when every block's mean stayed within the tolerance; then the frame
            // counts as the kept one, and only blocks that moved further show in a failure.
            bool near = blocks.All(b => kept.TryGetValue($"frame seed 5 | {b.Key}", out var k) && Distance(k, b.Value) <= Tolerance);
            if (near) pixels = keptPixels;
            blocks = blocks.Select(b => kept.TryGetValue($"frame seed 5 | {b.Key}", out var k) && Distance(k, b.Value) <= Tolerance ? (b.Key, k) : b).ToList();
        }
        prints.Add("frame seed 5", "pixels", pixels);
        foreach (var (key, value) in blocks) prints.Add("frame seed 5", key, value);
        prints.AssertMatches("frame.golden.txt");
    }

    private static List<(string Key, string Value)> Blocks(Png png)
    {
        var result = new List<(string, string)>();
        for (int row = 0; row * Block < png.Height; row++)
            for (int col = 0; col * Block < png.Width; col++)
            {
                long r = 0, g = 0, b = 0, n = 0;
                for (int y = row * Block; y < Math.Min(png.Height, (row + 1) * Block); y++)
                    for (int x = col * Block; x < Math.Min(png.Width, (col + 1) * Block); x++)
                    {
                        var p = png[x, y];
                        r += p.R; g += p.G; b += p.B; n++;
                    }
                // Tenths of a level, so the tolerance can be finer than one level.
                result.Add(($"block {row} {col} (x {col * Block}, y {row * Block})",
                    string.Create(CultureInfo.InvariantCulture, $"{r * 10 / n} {g * 10 / n} {b * 10 / n}")));
            }
        return result;
    }

    private static double Distance(string kept, string now)
    {
        var a = kept.Split(' ').Select(int.Parse).ToArray();
        var b = now.Split(' ').Select(int.Parse).ToArray();
        return a.Zip(b, (x, y) => Math.Abs(x - y) / 10.0).Max();
    }

}
