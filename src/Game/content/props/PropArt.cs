using System.Diagnostics;
using Crestline.Engine.Audio;
using Crestline.Engine.Rendering;

namespace Crestline.Game.Content.Props;

/// <summary>
/// Every picture and sound of the props, drawn by code at 160 px per world unit. Made once per
/// process on first use of <see cref="Shared"/> (the groups are drawn side by side on the thread
/// pool) and then shared by every scene; the textures are never changed afterwards.
/// </summary>
public sealed class PropArt
{
    private static readonly Lazy<PropArt> Cache = new(() => Generate(), LazyThreadSafetyMode.ExecutionAndPublication);

    private PropArt() { }

    /// <summary>The props of this process, made on first use.</summary>
    public static PropArt Shared => Cache.Value;

    /// <summary>
    /// Draws everything afresh (the benchmark times this); the game uses <see cref="Shared"/>.
    /// The pictures are independent, so they are drawn on up to <paramref name="threads"/> threads (-1: as many as there are cores).
    /// </summary>
    public static PropArt Generate(int threads = -1)
    {
        var art = new PropArt
        {
            CoinSpin = new Sprite[CoinArt.Frames],
            Parts = new Sprite[PartsArt.Frames],
            BirdFlaps = new Sprite[BirdArt.FlapFrames],
        };
        var jobs = new List<(string Name, Action Make)>();
        for (int i = 0; i < CoinArt.Frames; i++) { int k = i; jobs.Add(($"coin-spin {k}", () => art.CoinSpin[k] = PictureCache.Shared.GetSprite($"prop/CoinSpin {k}", () => CoinArt.Frame(k)))); }
        for (int i = 0; i < PartsArt.Frames; i++) { int k = i; jobs.Add(($"parts {k}", () => art.Parts[k] = PictureCache.Shared.GetSprite($"prop/Parts {k}", () => PartsArt.Frame(k)))); }
        jobs.Add(("bird perched", () => art.BirdPerched = PictureCache.Shared.GetSprite("prop/BirdPerched", BirdArt.Perched)));
        for (int i = 0; i < BirdArt.FlapFrames; i++) { int k = i; jobs.Add(($"bird flap {k}", () => art.BirdFlaps[k] = PictureCache.Shared.GetSprite($"prop/BirdFlaps {k}", () => BirdArt.Flap(k)))); }
        jobs.Add((PropNames.CactusA, () => art.CactusA = PictureCache.Shared.GetSprite("prop/CactusA", CactusArt.Column)));
        jobs.Add((PropNames.CactusB, () => art.CactusB = PictureCache.Shared.GetSprite("prop/CactusB", CactusArt.Barrel)));
        jobs.Add((PropNames.CactusC, () => art.CactusC = PictureCache.Shared.GetSprite("prop/CactusC", CactusArt.Paddles)));
        jobs.Add((PropNames.RockA, () => art.RockA = PictureCache.Shared.GetSprite("prop/RockA", RockArt.Block)));
        jobs.Add((PropNames.RockB, () => art.RockB = PictureCache.Shared.GetSprite("prop/RockB", RockArt.Boulders)));
        jobs.Add((PropNames.Sign, () => art.Sign = PictureCache.Shared.GetSprite("prop/Sign", SignArt.RoadSign)));
        jobs.Add((PropNames.BushA, () => art.BushA = PictureCache.Shared.GetSprite("prop/BushA", BushArt.Scrub)));
        jobs.Add((PropNames.BushB, () => art.BushB = PictureCache.Shared.GetSprite("prop/BushB", BushArt.Sage)));
        jobs.Add((PropNames.Tumbleweed, () => art.Tumbleweed = PictureCache.Shared.GetSprite("prop/Tumbleweed", TumbleweedArt.Ball)));
        jobs.Add(("windwheel tower", () => art.WindwheelTower = PictureCache.Shared.GetSprite("prop/WindwheelTower", WindwheelArt.Tower)));
        jobs.Add(("windwheel wheel", () => art.WindwheelWheel = PictureCache.Shared.GetSprite("prop/WindwheelWheel", WindwheelArt.Wheel)));
        jobs.Add(("jump pad frame", () => art.JumpPadFrame = PictureCache.Shared.GetSprite("prop/JumpPadFrame", JumpPadArt.Frame)));
        jobs.Add(("jump pad plate", () => art.JumpPadPlate = PictureCache.Shared.GetSprite("prop/JumpPadPlate", JumpPadArt.Plate)));
        jobs.Add(("jump pad spring", () => art.JumpPadSpring = PictureCache.Shared.GetSprite("prop/JumpPadSpring", JumpPadArt.Spring)));
        jobs.Add(("coin chime", () => art.CoinChime = Sound.UiSounds.Coin));

        var times = new double[jobs.Count];
        // Biggest first, so the long ones do not start last.
        var order = Enumerable.Range(0, jobs.Count).Reverse().ToArray();
        Parallel.ForEach(order, new ParallelOptions { MaxDegreeOfParallelism = threads }, i =>
        {
            var clock = Stopwatch.StartNew();
            jobs[i].Make();
            times[i] = clock.Elapsed.TotalMilliseconds;
        });
        for (int i = 0; i < jobs.Count; i++) art.Timings.Add((jobs[i].Name, times[i]));
        return art;
    }

    /// <summary>The "coin-spin" sheet: eight frames of the coin turning once about its upright axis; frame 2 (the one text labels show) is face on, 0 and 4 edge on, 6 the back.</summary>
    public Sprite[] CoinSpin { get; private set; }

    /// <summary>The "parts" sheet: the gear (index 0) and two frames of a glint sweeping across it.</summary>
    public Sprite[] Parts { get; private set; }

    /// <summary>The wren sitting, feet on the pivot, facing left.</summary>
    public Sprite BirdPerched { get; private set; }

    /// <summary>The wren's wingbeat in four frames (up, going down, down, coming up), same pivot.</summary>
    public Sprite[] BirdFlaps { get; private set; }

    /// <summary>Tall column cactus with two arms, about 2.4 units high.</summary>
    public Sprite CactusA { get; private set; }

    /// <summary>Barrel cactus with flowers, about 0.7 units high.</summary>
    public Sprite CactusB { get; private set; }

    /// <summary>Paddle cactus with fruit, about 1.3 units high.</summary>
    public Sprite CactusC { get; private set; }

    /// <summary>Layered sandstone block, about 1.4 by 0.7 units.</summary>
    public Sprite RockA { get; private set; }

    /// <summary>Two boulders, about 0.95 by 0.5 units.</summary>
    public Sprite RockB { get; private set; }

    /// <summary>Wooden arrow sign on two posts, about 1 unit high.</summary>
    public Sprite Sign { get; private set; }

    /// <summary>Round olive scrub bush.</summary>
    public Sprite BushA { get; private set; }

    /// <summary>Wide spiky sage bush with yellow flowers.</summary>
    public Sprite BushB { get; private set; }

    /// <summary>Tumbleweed ball, centred on its pivot.</summary>
    public Sprite Tumbleweed { get; private set; }

    /// <summary>Wind pump tower with its tail vane, pivot at the foot, about 3.6 units high.</summary>
    public Sprite WindwheelTower { get; private set; }

    /// <summary>The wind pump's bladed wheel, centred on its pivot, 1.6 units across.</summary>
    public Sprite WindwheelWheel { get; private set; }

    /// <summary>The jump pad's striped frame, pivot on the ground below its middle.</summary>
    public Sprite JumpPadFrame { get; private set; }

    /// <summary>The jump pad's launch plate, pivot at the middle of its underside.</summary>
    public Sprite JumpPadPlate { get; private set; }

    /// <summary>The jump pad's coil spring, one unit tall from its foot (the pivot).</summary>
    public Sprite JumpPadSpring { get; private set; }

    /// <summary>The bright two-note chime of a collected coin (0.5 s).</summary>
    public AudioClip CoinChime { get; private set; }

    /// <summary>Milliseconds each group took to make (the groups run side by side).</summary>
    public List<(string Group, double Milliseconds)> Timings { get; } = new();

    /// <summary>Every sprite, named, for tools that show them all.</summary>
    public IEnumerable<(string Name, Sprite Sprite)> All()
    {
        for (int i = 0; i < CoinSpin.Length; i++) yield return ($"coin-spin {i}", CoinSpin[i]);
        for (int i = 0; i < Parts.Length; i++) yield return ($"parts {i}", Parts[i]);
        yield return ("bird perched", BirdPerched);
        for (int i = 0; i < BirdFlaps.Length; i++) yield return ($"bird flap {i}", BirdFlaps[i]);
        yield return (PropNames.CactusA, CactusA);
        yield return (PropNames.CactusB, CactusB);
        yield return (PropNames.CactusC, CactusC);
        yield return (PropNames.RockA, RockA);
        yield return (PropNames.RockB, RockB);
        yield return (PropNames.Sign, Sign);
        yield return (PropNames.BushA, BushA);
        yield return (PropNames.BushB, BushB);
        yield return (PropNames.Tumbleweed, Tumbleweed);
        yield return ("windwheel tower", WindwheelTower);
        yield return ("windwheel wheel", WindwheelWheel);
        yield return ("jump pad frame", JumpPadFrame);
        yield return ("jump pad plate", JumpPadPlate);
        yield return ("jump pad spring", JumpPadSpring);
    }
}
