using System.Diagnostics;
using Crestline.Engine;

namespace Crestline.Game.Content.Props;

/// <summary>
/// Every picture and sound of the props, drawn by code at 160 px per world unit. Made once per
/// process on first use of <see cref="Shared"/> (the groups are drawn side by side on the thread
/// pool) and then shared by every scene; the textures are never changed afterwards.
/// </summary>
public sealed class PropArt
{
    private static readonly Lazy<PropArt> Cache = new(Generate, LazyThreadSafetyMode.ExecutionAndPublication);

    private PropArt() { }

    /// <summary>The props of this process, made on first use.</summary>
    public static PropArt Shared => Cache.Value;

    /// <summary>Draws everything afresh (the benchmark times this); the game uses <see cref="Shared"/>.</summary>
    public static PropArt Generate()
    {
        var art = new PropArt();
        var groups = new (string Name, Action Make)[]
        {
            ("coin-spin", () => art.CoinSpin = CoinArt.Spin()),
            ("parts", () => art.Parts = PartsArt.Sheet()),
            ("bird", () => { art.BirdPerched = BirdArt.Perched(); art.BirdFlaps = BirdArt.Flaps(); }),
            ("cactus A", () => art.CactusA = CactusArt.Column()),
            ("cactus B and C", () => { art.CactusB = CactusArt.Barrel(); art.CactusC = CactusArt.Paddles(); }),
            ("rocks and sign", () => { art.RockA = RockArt.Block(); art.RockB = RockArt.Boulders(); art.Sign = SignArt.RoadSign(); }),
            ("bushes and tumbleweed", () => { art.BushA = BushArt.Scrub(); art.BushB = BushArt.Sage(); art.Tumbleweed = TumbleweedArt.Ball(); }),
            ("windwheel tower", () => art.WindwheelTower = WindwheelArt.Tower()),
            ("windwheel wheel", () => art.WindwheelWheel = WindwheelArt.Wheel()),
            ("jump pad", () => { art.JumpPadFrame = JumpPadArt.Frame(); art.JumpPadPlate = JumpPadArt.Plate(); art.JumpPadSpring = JumpPadArt.Spring(); }),
            ("coin chime", () => art.CoinChime = ChimeSound.Make()),
        };
        var times = new double[groups.Length];
        Parallel.For(0, groups.Length, i =>
        {
            var clock = Stopwatch.StartNew();
            groups[i].Make();
            times[i] = clock.Elapsed.TotalMilliseconds;
        });
        for (int i = 0; i < groups.Length; i++) art.Timings.Add((groups[i].Name, times[i]));
        return art;
    }

    /// <summary>The "coin-spin" sheet: eight frames of the coin turning once about its upright axis, frame 0 face on.</summary>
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
