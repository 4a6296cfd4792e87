/*
 * Runs one command per launch, picked by the first argument in a switch whose cases mostly also
 * check the argument count. The picture and sound commands do their work inline, while most of the
 * level commands hand the whole argument array, command name included, to their own classes. A
 * name or count that matches no case reaches the default, which prints the usage and returns 2.
 * Bad numbers, bad choices and file errors end in the catch at the bottom, which prints one line
 * and returns 1.
 */
using Crestline.Engine.Rendering.Drawing;
using Crestline.Game.Content.Art;

namespace Crestline.Tools;

/// <summary>Command-line helpers for checking the game's generated art and sound.</summary>
public static class Program
{
    /// <summary>
    /// Plain text that is not derived from the switch in Main, so a change to a listed command's
    /// arguments has to be made in both places.
    /// </summary>
    private const string Usage =
        "usage: crestline-tools vehicle-sheet <out.png> [scale]\n" +
        "       crestline-tools vehicle-stages <vehicleIndex> <out.png>\n" +
        "       crestline-tools engine-sweep <vehicleIndex> <out.wav>\n" +
        "       crestline-tools mix-drive <out.wav> [seed [engine|effects]]\n" +
        "       crestline-tools level-check [level [toLevel]] [--jobs N] [--table]\n" +
        "       crestline-tools level-sheet <out.png>\n" +
        "       crestline-tools endless-rhythm [minutes [seed [scripted|careful|throttle]]]";

    // The dominant frequency and level of the sweep in short windows, and the worst sample-to-sample step.
    private static void Report(float[] sweep)
    {
        // A tenth of a second at the 44100 samples per second assumed throughout this method, so
        // 441000 samples print 100 lines. A remainder shorter than one window is left out.
        int window = 4410;
        for (int at = 0; at + window <= sweep.Length; at += window)
        {
            var part = new System.ReadOnlySpan<float>(sweep, at, window);
            // The window and the lower limit belong together: at 20 Hz, 0.1 s holds just two
            // cycles, so a shorter window would need a higher minHz.
            float f = Crestline.Engine.Audio.Synthesis.SignalAnalysis.DominantFrequency(part, minHz: 20, maxHz: 1000);
            float rms = Crestline.Engine.Audio.Synthesis.SignalAnalysis.Rms(part);
            System.Console.WriteLine($"{at / 44100f,5:0.0} s  {f,7:0.0} Hz  rms {rms:0.000}");
        }
        float worst = 0;
        int where = 0;
        // Starts at 2 because each step looks back two samples; with fewer than three the report
        // is 0 at 0 s.
        for (int i = 2; i < sweep.Length; i++)
        {
            // Measures the change in slope, not the slope itself, so a steady ramp scores nothing
            // and a click stands out: 0.1, 0.2, 0.3 gives 0, but 0.1, 0.2, 0.6 gives 0.3.
            float d2 = System.MathF.Abs(sweep[i] - 2 * sweep[i - 1] + sweep[i - 2]);
            if (d2 > worst) { worst = d2; where = i; }
        }
        System.Console.WriteLine($"largest second difference {worst:0.0000} at {where / 44100f:0.000} s");
    }

    public static int Main(string[] args)
    {
        try
        {
            // With no arguments the empty string matches no case and leads to the usage; reading
            // args[0] directly would throw an exception the catch below does not list.
            switch (args.Length > 0 ? args[0] : "")
            {
                case "vehicle-sheet" when args.Length is 2 or 3:
                {
                    // Numbers are parsed with the invariant culture so that 0.5 means the same on
                    // a machine that writes decimals with a comma.
                    float scale = args.Length == 3 ? float.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1f;
                    var sheet = VehicleContactSheet.Render(scale);
                    PngWriter.Save(sheet, args[1]);
                    System.Console.WriteLine($"wrote {args[1]} ({sheet.Width} x {sheet.Height})");
                    return 0;
                }
                case "vehicle-stages" when args.Length is 3 or 4:
                {
                    int index = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
                    var sheet = VehicleContactSheet.RenderStages(Crestline.Game.Content.Vehicles.VehicleTable.Standard[index],
                        args.Length == 4 ? float.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 0.75f);
                    PngWriter.Save(sheet, args[2]);
                    System.Console.WriteLine($"wrote {args[2]} ({sheet.Width} x {sheet.Height})");
                    return 0;
                }
                case "engine-sweep" when args.Length == 3:
                {
                    int index = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
                    var table = Crestline.Game.Content.Vehicles.VehicleTable.Standard;
                    // Checked by hand so the message can name the valid range; the catch below
                    // prints it and returns 1.
                    if (index < 0 || index >= table.Count) throw new System.ArgumentException($"There is no vehicle {index}; pick 0 to {table.Count - 1}.");
                    var blueprint = table[index];
                    // The 10 seconds passed here are repeated as literal text in the message
                    // below, so change both together. Peak and Report read these float samples,
                    // not the 16-bit ones written to the file.
                    var sweep = Crestline.Game.Content.Sound.EngineSweep.Render(blueprint, 10f);
                    Crestline.Engine.Audio.Synthesis.WavWriter.Save(Crestline.Engine.Audio.Synthesis.Pcm16.ToClip("sweep", sweep), args[2]);
                    System.Console.WriteLine($"wrote {args[2]}: {blueprint.DisplayName}, 0 to {blueprint.MaxRpmTable[^1]} km/h in 10 s, peak {Crestline.Engine.Audio.Synthesis.SignalAnalysis.Peak(sweep):0.000}");
                    Report(sweep);
                    return 0;
                }
                case "mix-drive" when args.Length is >= 2 and <= 4:
                {
                    // The scripted minute of endless driving (a wreck at 45 s), mixed as the desktop mixes it;
                    // "engine" or "effects" as a last word hears that bus alone.
                    int seed = args.Length >= 3 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 9;
                    // Stays null unless a fourth argument is given; a word other than the two
                    // tested below leaves both volumes as they were.
                    string only = args.Length == 4 ? args[3] : null;
                    var heard = Crestline.Game.Content.Testing.MixRecorder.EndlessDrive(seed, volumes: mix =>
                    {
                        if (only == "engine") mix.EffectsVolume = 0;
                        if (only == "effects") mix.EngineVolume = 0;
                    });
                    var samples = heard.Samples;
                    // Written as the desktop plays it: the mono mix the same on both sides of a stereo stream.
                    var mono = Crestline.Engine.Audio.Synthesis.Pcm16.ToShorts(samples);
                    // Interleaved stereo, left then right: mono samples a, b, c become a, a, b, b,
                    // c, c.
                    var both = new short[mono.Length * 2];
                    for (int i = 0; i < mono.Length; i++) both[2 * i] = both[2 * i + 1] = mono[i];
                    using (var file = System.IO.File.Create(args[1])) Crestline.Engine.Audio.Synthesis.WavWriter.Write(both, heard.SampleRate, 2, file);
                    // The limiter's lowest gain is turned into decibels: 1 prints 0.0 dB and 0.5
                    // prints -6.0 dB.
                    System.Console.WriteLine($"wrote {args[1]}: {samples.Length / (float)heard.SampleRate:0.0} s; {Crestline.Engine.Audio.Synthesis.LoudnessMeter.MeasureOnBothSides(samples, heard.SampleRate)}; limiter down to {20 * System.Math.Log10(heard.Mixer.Limiter.MinimumGain):0.0} dB");
                    var noises = heard.Scene.FindComponent<Crestline.Game.Vehicle.VehicleSounds>();
                    var board = heard.Scene.FindComponent<Crestline.Game.World.SoundBoard>();
                    // Without vehicle sounds the whole line is skipped; without a sound board only
                    // its two counts fall back to 0.
                    if (noises != null) System.Console.WriteLine($"heard: {noises.Landings} landings, {noises.Knocks} knocks, {noises.Splashes} splashes, {noises.Wrecks} wrecks, {board?.Coins ?? 0} coins, {board?.Clicks ?? 0} clicks");
                    return 0;
                }
                case "endless-rhythm" when args.Length <= 4:
                {
                    // The scripted driver on the endless road: how much of it is spent in the air, how far it
                    // gets, how often the ground crests; a line every five minutes of game time.
                    var inv = System.Globalization.CultureInfo.InvariantCulture;
                    float minutes = args.Length >= 2 ? float.Parse(args[1], inv) : 30f;
                    int seed = args.Length >= 3 ? int.Parse(args[2], inv) : 21;
                    var style = args.Length == 4 ? args[3] switch
                    {
                        "scripted" => Crestline.Game.Content.Testing.DriverStyle.Scripted,
                        "careful" => Crestline.Game.Content.Testing.DriverStyle.Careful,
                        "throttle" => Crestline.Game.Content.Testing.DriverStyle.ThrottleOnly,
                        _ => throw new System.ArgumentException($"No driver \"{args[3]}\"; pick scripted, careful or throttle."),
                    } : Crestline.Game.Content.Testing.DriverStyle.Scripted;
                    var rhythm = new Crestline.Game.Content.Testing.EndlessRhythm(seed, style);
                    // Advances the same run in pieces of at most five minutes, the last cut to
                    // fit: 12 minutes runs 5, 5 and 2 and prints lines at 5.0, 10.0 and 12.0.
                    for (float done = 0; done < minutes; done += 5f)
                    {
                        rhythm.Run(System.MathF.Min(5f, minutes - done));
                        System.Console.WriteLine($"{System.MathF.Min(done + 5f, minutes),5:0.0} min  {rhythm.Summary()}");
                    }
                    // Frames become minutes at 60 a second, so 7200 frames print 2.0 min, and 1800
                    // of them in the air print 25.0 %. The Max keeps a stretch with no frames from
                    // dividing by zero.
                    foreach (var (name, (frames, air)) in rhythm.ByStretch)
                        System.Console.WriteLine($"  {name,-12} {frames / 3600f,6:0.0} min  airborne {100f * air / System.Math.Max(1, frames),5:0.0} %");
                    // Positions are converted to hundredths of a kilometre, then divided by 100
                    // for kilometres.
                    foreach (var (area, from, to) in rhythm.AreaStretches)
                        System.Console.WriteLine($"  {area,-8} from {from * Crestline.Game.Run.RaceStats.UnitsToHundredthsKm / 100f,6:0.00} km, {(to - from) * Crestline.Game.Run.RaceStats.UnitsToHundredthsKm / 100f,5:0.00} km long");
                    System.Console.WriteLine($"errors logged: {rhythm.Services.Log.ErrorCount}");
                    // A finished drive still returns 1 if anything logged an error, so a calling
                    // script can notice.
                    return rhythm.Services.Log.ErrorCount == 0 ? 0 : 1;
                }
                case "level-check":
                    return LevelCommands.Check(args);
                case "level-trace" when args.Length == 2:
                    return LevelCommands.Trace(args);
                case "level-sheet" when args.Length == 2:
                    return LevelSheet.Write(args[1]);
                case "level-list":
                    return LevelCommands.List(args);
                case "level-cells":
                    return LevelTable.List(args);
                case "png-crop" when args.Length is 7 or 8:
                {
                    // png-crop <in> <out> x y w h [zoom]: a close-up of part of a picture.
                    var inv = System.Globalization.CultureInfo.InvariantCulture;
                    Crestline.Engine.Rendering.Texture src;
                    using (var f = System.IO.File.OpenRead(args[1])) src = PngReader.ReadTexture(f, "in");
                    int x = int.Parse(args[3], inv), y = int.Parse(args[4], inv), w = int.Parse(args[5], inv), h = int.Parse(args[6], inv);
                    float zoom = args.Length == 8 ? float.Parse(args[7], inv) : 1f;
                    // Trims the crop at the right and bottom edges: x 80 and w 50 on a picture 100
                    // wide leaves 20. This has to come before the canvas is sized from w and h.
                    w = System.Math.Min(w, src.Width - x); h = System.Math.Min(h, src.Height - y);
                    // The casts drop fractions, so 5 pixels at zoom 1.5 make a canvas 7 wide.
                    var c = new PixelCanvas((int)(w * zoom), (int)(h * zoom));
                    c.DrawImage(src, new Crestline.Engine.Rendering.RectInt(x, y, w, h), 0, 0, zoom);
                    PngWriter.Save(c.ToTexture("crop"), args[2]);
                    return 0;
                }
                default:
                    System.Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        catch (System.Exception e) when (e is System.FormatException or System.ArgumentException or System.IO.IOException or System.UnauthorizedAccessException)
        {
            // Only the exception types in the filter end as this short message; others leave Main
            // unhandled, keeping their stack trace.
            System.Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
    }
}
