/*
 * Paints flat bordered panels and computes short waveforms from a vehicle's size, colours and base
 * pitch, then keeps the results for the life of the process. Get and GetEngine look up by
 * spec.Index and build on a miss, through MakeLooks and MakeEngine, which lead down to Panel and
 * Tone. Crashes depends on no vehicle and fills one shared set on first use. Callers receive the
 * cached objects and arrays themselves, so a change made to one shows for its other users.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Crestline.Engine;

namespace Crestline.Game.Content.Vehicles;

/// <summary>
/// Plain stand-in sprites and sounds for the vehicle templates (flat panels in the vehicle's
/// colours, sine tones, a noise burst), used until the drawn art and the synthesised engine and
/// crash sounds are wired in. <see cref="VehicleTemplates"/> takes everything from here in one place.
/// </summary>
internal static class PlaceholderArt
{
    private const float PixelsPerUnit = 32f;
    /// <summary>
    /// Keyed by index alone: a spec with new colours or sizes under an index already cached still
    /// gets the earlier looks.
    /// </summary>
    private static readonly ConcurrentDictionary<int, Looks> LooksCache = new();
    private static readonly ConcurrentDictionary<int, Engine> EngineCache = new();
    private static readonly Lazy<AudioClip[]> CrashClips = new(MakeCrashes);

    internal sealed class Looks
    {
        public Sprite[] BodySprites, FrontSprites, RearSprites;
        public Sprite[] PatchworkBody, PatchworkFront, PatchworkRear;
        public Sprite NormalWheel, SemiBlurWheel, BlurWheel, DamageIcon;
        public Vector2 FrontPartOffset, RearPartOffset;
    }

    internal sealed class Engine
    {
        public AudioClip Idle;
        public AudioClip[] Loops;
    }

    /// <summary>
    /// Under a race GetOrAdd may run MakeLooks twice, but it stores one result and hands that one
    /// to both callers.
    /// </summary>
    public static Looks Get(VehicleSpec spec) => LooksCache.GetOrAdd(spec.Index, _ => MakeLooks(spec));

    public static Engine GetEngine(VehicleSpec spec) => EngineCache.GetOrAdd(spec.Index, _ => MakeEngine(spec));

    /// <summary>The three crash clips, played in turn.</summary>
    public static AudioClip[] Crashes() => CrashClips.Value;

    private static Looks MakeLooks(VehicleSpec s)
    {
        // Front and rear parts each span half the body, so they meet at its middle, and the
        // offsets line their bottoms up with the body's. For length 2.5 and height 1.0 a part is
        // 1.25 by 0.55, centred at x ±0.625, y -0.225.
        float partW = s.Length / 2f, partH = s.Height * 0.55f;
        var looks = new Looks
        {
            BodySprites = Stages($"body{s.Index}", s.Length, s.Height, s.Primary, 3),
            FrontSprites = Stages($"front{s.Index}", partW, partH, s.Secondary, 6),
            RearSprites = Stages($"rear{s.Index}", partW, partH, s.Secondary, 5),
            PatchworkBody = Patchwork($"patch-body{s.Index}", s.Length, s.Height),
            PatchworkFront = Patchwork($"patch-front{s.Index}", partW, partH),
            PatchworkRear = Patchwork($"patch-rear{s.Index}", partW, partH),
            NormalWheel = Panel($"wheel{s.Index}", 2 * s.RearWheelRadius, 2 * s.RearWheelRadius, s.Trim),
            SemiBlurWheel = Panel($"wheel-semi{s.Index}", 2 * s.RearWheelRadius, 2 * s.RearWheelRadius, Shade(s.Trim, 1.3f)),
            BlurWheel = Panel($"wheel-blur{s.Index}", 2 * s.RearWheelRadius, 2 * s.RearWheelRadius, Shade(s.Trim, 1.6f)),
            DamageIcon = Panel($"icon{s.Index}", s.Length, s.Height, Color.White),
            FrontPartOffset = new Vector2(s.Length / 4f, -s.Height / 2f + partH / 2f),
            RearPartOffset = new Vector2(-s.Length / 4f, -s.Height / 2f + partH / 2f),
        };
        return looks;
    }

    private static Sprite[] Stages(string name, float w, float h, Color c, int count)
    {
        var sprites = new Sprite[count];
        // Each stage loses 12% of the full brightness: three body stages run 1, 0.88, 0.76, and
        // the sixth front stage is at 0.4.
        for (int i = 0; i < count; i++) sprites[i] = Panel($"{name}-{i}", w, h, Shade(c, 1f - 0.12f * i));
        return sprites;
    }

    private static Sprite[] Patchwork(string name, float w, float h)
    {
        string[] hues = { "#d94f3d", "#3d8fd9", "#e8c23a", "#4fb35a", "#9a5ad1", "#f08a3c" };
        var sprites = new Sprite[hues.Length];
        for (int i = 0; i < hues.Length; i++) sprites[i] = Panel($"{name}-{i}", w, h, Color.FromHex(hues[i]));
        return sprites;
    }

    private static Sprite Panel(string name, float w, float h, Color c)
    {
        // A 2.5 by 1.0 panel becomes 80 by 32 pixels; the minimum of 1 keeps a tiny size from
        // giving an empty texture.
        int pw = Math.Max(1, (int)MathF.Round(w * PixelsPerUnit)), ph = Math.Max(1, (int)MathF.Round(h * PixelsPerUnit));
        var t = new Texture(name, pw, ph);
        for (int y = 0; y < ph; y++)
            for (int x = 0; x < pw; x++)
                t.SetPixel(x, y, x == 0 || y == 0 || x == pw - 1 || y == ph - 1 ? Shade(c, 0.6f) : c);
        return new Sprite(name, t, PixelsPerUnit);
    }

    /// <summary>
    /// Clamped because factors above 1, as for the blurred wheels, can push a channel past its
    /// range; alpha is left alone.
    /// </summary>
    private static Color Shade(Color c, float k) => new(Math.Clamp(c.R * k, 0, 1), Math.Clamp(c.G * k, 0, 1), Math.Clamp(c.B * k, 0, 1), c.A);

    private static Engine MakeEngine(VehicleSpec s)
    {
        var loops = new AudioClip[8];
        // The loops climb from 1.5 to 5 times the base pitch, before Tone rounds them.
        for (int i = 0; i < loops.Length; i++) loops[i] = Tone($"engine{s.Index}-{i}", s.EngineBaseHz * (1.5f + 0.5f * i));
        return new Engine { Idle = Tone($"idle{s.Index}", s.EngineBaseHz), Loops = loops };
    }

    // A whole number of cycles in 0.1 s, so the loop is seamless.
    private static AudioClip Tone(string name, float hz)
    {
        const int rate = 22050;
        int n = rate / 10;
        // Any multiple of 10 Hz completes whole cycles in 0.1 s: 36 Hz becomes 40 Hz, which is 4
        // cycles in 2205 samples.
        float f = MathF.Max(10f, MathF.Round(hz / 10f) * 10f);
        var samples = new short[n];
        for (int i = 0; i < n; i++) samples[i] = (short)(MathF.Sin(MathF.Tau * f * i / rate) * 6000f);
        return new AudioClip(name, samples, rate);
    }

    private static AudioClip[] MakeCrashes()
    {
        var clips = new AudioClip[3];
        // The fixed seed repeats the same noise on each run; the clips draw from it in turn, so a
        // new length for one alters those after it.
        var random = new Random(7);
        for (int c = 0; c < clips.Length; c++)
        {
            const int rate = 22050;
            // Multiplying before the integer division matters, as (3 + c) / 10 alone would be 0.
            // The clips last 0.3, 0.4 and 0.5 s.
            int n = rate * (3 + c) / 10;
            var samples = new short[n];
            for (int i = 0; i < n; i++) samples[i] = (short)((random.NextSingle() * 2f - 1f) * 12000f * (1f - i / (float)n));
            clips[c] = new AudioClip($"crash{c + 1}", samples, rate);
        }
        return clips;
    }
}
