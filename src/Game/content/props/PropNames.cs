namespace Crestline.Game.Content.Props;

/// <summary>The names the props are registered under: templates in <c>Scene.Templates</c>, sheets in <c>RenderRegistry.SpriteSheets</c>.</summary>
public static class PropNames
{
    /// <summary>Sprite sheet of the turning coin (8 frames, index 2 face on), for the text markup &lt;sprite="coin-spin" index=2&gt;.</summary>
    public const string CoinSpinSheet = "coin-spin";

    /// <summary>Sprite sheet of the part (a gear, index 0, then two glint frames), for &lt;sprite="parts" index=0&gt;.</summary>
    public const string PartsSheet = "parts";

    /// <summary>Coin placed along the endless ground: goes back to the placement pool when touched.</summary>
    public const string Coin = "Coin";

    /// <summary>Coin in a challenge level: chimes, counts for the level and flies off.</summary>
    public const string LevelCoin = "Level Coin";

    /// <summary>The coin that floats up from the vehicle when the endless level rises (the run statistics' coin template).</summary>
    public const string FloatingCoin = "Floating Coin";

    /// <summary>The desert wren that takes off as the vehicle comes.</summary>
    public const string Bird = "Bird";

    /// <summary>A spawner that, one time in ten, sets a row of six birds on the ground.</summary>
    public const string BirdRow = "Bird Row";

    /// <summary>The jump pad; its moving plate is the child <see cref="JumpPadPlatform"/>.</summary>
    public const string JumpPad = "Jump Pad";

    /// <summary>The jump pad's plate: the trigger the wheels look for, carrying the jump pad component.</summary>
    public const string JumpPadPlatform = "Jump Pad Platform";

    public const string CactusA = "Cactus A";
    public const string CactusB = "Cactus B";
    public const string CactusC = "Cactus C";
    public const string RockA = "Rock A";
    public const string RockB = "Rock B";
    public const string Sign = "Sign";
    public const string BushA = "Bush A";
    public const string BushB = "Bush B";
    public const string Tumbleweed = "Tumbleweed";
    public const string Windwheel = "Windwheel";

    /// <summary>The Desert decorations for the endless ground, in no particular order.</summary>
    public static readonly IReadOnlyList<string> DesertDecorations = new[]
    {
        CactusA, CactusB, CactusC, RockA, RockB, Sign, BushA, BushB, Tumbleweed, Windwheel,
    };
}
