using System.Numerics;
using Crestline.Engine.Audio;
using Crestline.Engine.Physics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Game.World;

namespace Crestline.Game.Content.Props;

/// <summary>
/// The props of the road: coins, the floating level-up coin, birds and their spawner, the jump
/// pad and the Desert decorations, as templates under the names in <see cref="PropNames"/>, with
/// the "coin-spin" and "parts" sprite sheets. The art is drawn once per process and shared.
/// </summary>
public static class Props
{
    /// <summary>Sorting layer of coins, birds and the jump pad: in front of the ground, behind the vehicle.</summary>
    public const string PickupLayer = "Foreground";

    /// <summary>Sorting layer of the decorations.</summary>
    public const string DecorationLayer = "Default";

    /// <summary>Sorting order of the decorations within their layer: behind the ground's planes (order 0), so the ground's front edge hides their feet.</summary>
    public const int DecorationOrder = -5;

    /// <summary>Radius of a coin's trigger, in world units (the coin is 0.5 across).</summary>
    public const float CoinTriggerRadius = 0.26f;

    /// <summary>Seconds each frame of the coin's turn is shown.</summary>
    public const float CoinFrameLength = 0.09f;

    /// <summary>Seconds each frame of a bird's wingbeat is shown.</summary>
    public const float BirdFrameLength = 0.06f;

    private static readonly Lazy<Template[]> AllTemplates = new(MakeTemplates, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The chime of a collected coin.</summary>
    public static AudioClip CoinChime => PropArt.Shared.CoinChime;

    /// <summary>
    /// Puts every prop template into <see cref="Scene.Templates"/> (replacing any of the same
    /// name) and the two sprite sheets into the scene's sprite sheets. Draws the art on the first
    /// call in the process.
    /// </summary>
    public static void Register(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var art = PropArt.Shared;
        scene.Rendering.SpriteSheets[PropNames.CoinSpinSheet] = art.CoinSpin;
        scene.Rendering.SpriteSheets[PropNames.PartsSheet] = art.Parts;
        foreach (var template in AllTemplates.Value) scene.Templates[template.Name] = template;
    }

    private static Template[] MakeTemplates()
    {
        var art = PropArt.Shared;
        var bird = new Template(PropNames.Bird, root =>
        {
            Sprite(root, art.BirdPerched, PickupLayer, 1);
            var flaps = root.AddComponent<AnimationController>();
            flaps.frames = new List<Sprite>(art.BirdFlaps);
            flaps.initialFrame = art.BirdPerched;
            flaps.frameLength = BirdFrameLength;
            flaps.loop = true;
            flaps.spawnPaused = true;
            root.AddComponent<BirdBehaviour>();
        });
        return new[]
        {
            new Template(PropNames.Coin, root =>
            {
                SpinningCoin(root, art);
                Trigger(root);
                root.AddComponent<CoinPickup>();
            }),
            new Template(PropNames.LevelCoin, root =>
            {
                SpinningCoin(root, art);
                Trigger(root);
                var audio = root.AddComponent<AudioSource>();
                audio.Clip = art.CoinChime;
                audio.Volume = Sound.SoundMix.Gain(Sound.SoundMix.CoinDb);
                root.AddComponent<CollectableCoinPickup>();
            }),
            new Template(PropNames.FloatingCoin, root =>
            {
                SpinningCoin(root, art);
                root.AddComponent<CoinBehaviour>();
            }),
            bird,
            new Template(PropNames.BirdRow, root =>
            {
                var spawner = root.AddComponent<RandomItemSpawner>();
                spawner.cactusWren = bird;
            }),
            new Template(PropNames.JumpPad, root => JumpPad(root, art)),
            Decoration(PropNames.CactusA, art.CactusA),
            Decoration(PropNames.CactusB, art.CactusB),
            Decoration(PropNames.CactusC, art.CactusC),
            Decoration(PropNames.RockA, art.RockA),
            Decoration(PropNames.RockB, art.RockB),
            Decoration(PropNames.Sign, art.Sign),
            Decoration(PropNames.BushA, art.BushA),
            Decoration(PropNames.BushB, art.BushB),
            new Template(PropNames.Tumbleweed, root =>
            {
                root.AddComponent<World.MaterialTint>().followGround = true;
                // The ball spins about its own centre, resting on the ground.
                var ball = root.Scene.CreateObject("Tumbleweed Ball", root.Transform);
                ball.Transform.LocalPosition = new Vector3(0, 0.36f, 0);
                Sprite(ball, art.Tumbleweed, DecorationLayer, DecorationOrder);
                var spin = ball.AddComponent<Rotate>();
                spin.speed = 3;
                spin.rotateInverse = true;
            }),
            new Template(PropNames.Windwheel, root =>
            {
                root.AddComponent<World.MaterialTint>().followGround = true;
                Sprite(root, art.WindwheelTower, DecorationLayer, DecorationOrder - 1);
                var wheel = root.Scene.CreateObject("Wheel", root.Transform);
                var hub = WindwheelArt.Hub;
                wheel.Transform.LocalPosition = new Vector3((hub.X - WindwheelArt.TowerPivotX) / PropPainter.PixelsPerUnit, (WindwheelArt.TowerGround - hub.Y) / PropPainter.PixelsPerUnit, 0);
                Sprite(wheel, art.WindwheelWheel, DecorationLayer, DecorationOrder);
                var spin = wheel.AddComponent<Rotate>();
                spin.speed = 2;
                spin.rotateInverse = true;
            }),
        };
    }

    private static SpriteRenderer Sprite(GameObject go, Sprite sprite, string layer, int order)
    {
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingLayerName = layer;
        renderer.SortingOrder = order;
        return renderer;
    }

    private static void SpinningCoin(GameObject root, PropArt art)
    {
        Sprite(root, art.CoinSpin[CoinArt.FaceOn], PickupLayer, 0);
        var spin = root.AddComponent<AnimationController>();
        spin.frames = new List<Sprite>(art.CoinSpin);
        spin.initialFrame = art.CoinSpin[CoinArt.FaceOn];
        spin.frameNum = CoinArt.FaceOn; // turns on from the face-on picture
        spin.frameLength = CoinFrameLength;
        spin.loop = true;
    }

    private static void Trigger(GameObject root)
    {
        var trigger = root.AddComponent<CircleCollider2D>();
        trigger.Radius = CoinTriggerRadius;
        trigger.IsTrigger = true;
    }

    // Decorations darken with the ground as night falls.
    private static Template Decoration(string name, Sprite sprite)
        => new(name, root =>
        {
            Sprite(root, sprite, DecorationLayer, DecorationOrder);
            root.AddComponent<World.MaterialTint>().followGround = true;
        });

    // The frame stands on the ground; the plate rests just above it and is thrown up by the jump pad;
    // two springs behind the frame stretch up to the plate.
    private static void JumpPad(GameObject root, PropArt art)
    {
        var scene = root.Scene;
        Sprite(root, art.JumpPadFrame, PickupLayer, 2);

        var plate = scene.CreateObject(PropNames.JumpPadPlatform, root.Transform);
        plate.Transform.LocalPosition = new Vector3(0, World.JumpPad.RestHeight, 0);
        Sprite(plate, art.JumpPadPlate, PickupLayer, 1);
        var trigger = plate.AddComponent<BoxCollider2D>();
        trigger.Size = new Vector2(1.85f, 0.3f);
        trigger.Offset = new Vector2(0, 0.1f);
        trigger.IsTrigger = true;
        plate.AddComponent<World.JumpPad>();

        foreach (var x in new[] { -0.55f, 0.55f })
        {
            var spring = scene.CreateObject(x < 0 ? "Spring L" : "Spring R", root.Transform);
            spring.Transform.LocalPosition = new Vector3(x, 0.03f, 0);
            Sprite(spring, art.JumpPadSpring, PickupLayer, 0);
            spring.AddComponent<JumpPadSpring>().plate = plate.Transform;
        }
    }
}
