/*
 * Builds props in small scenes and checks their pictures, colliders and behaviour. The scene tests
 * start from NewScene, instantiate a prop by name, add whatever body, camera or vehicle it reacts
 * to, and step the scene until the effect can be seen. Two tests need no scene: one scans the
 * pixels of the shared prop art, the other measures the samples of the coin chime.
 */
using System.Numerics;
using Crestline.Engine.Audio;
using Crestline.Engine.Audio.Synthesis;
using Crestline.Engine.Physics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.UI;
using Crestline.Game.Content.Props;
using Crestline.Game.Profile;
using Crestline.Game.Run;
using Crestline.Game.World;

namespace Crestline.Game.Tests.Props;

public class PropTemplateTests
{
    /// <summary>
    /// A new prop has to be added here by hand to be covered by the registration test, as the list
    /// is not read from the scene.
    /// </summary>
    private static readonly string[] TemplateNames =
    {
        PropNames.Coin, PropNames.LevelCoin, PropNames.FloatingCoin, PropNames.Bird, PropNames.BirdRow, PropNames.JumpPad,
        PropNames.CactusA, PropNames.CactusB, PropNames.CactusC, PropNames.RockA, PropNames.RockB, PropNames.Sign,
        PropNames.BushA, PropNames.BushB, PropNames.Tumbleweed, PropNames.Windwheel,
    };

    public static TheoryData<string> Names() => new(TemplateNames);

    /// <summary>
    /// The order counts: stats is assigned inside the Build callback, so the linker has to be made
    /// afterwards or WorldLinks would be given null.
    /// </summary>
    private static Scene NewScene()
    {
        var scene = new Scene(EngineServices.CreateDefault());
        global::Crestline.Game.Content.Props.Props.Register(scene);
        RaceStats stats = null;
        scene.Build(s =>
        {
            var controller = s.CreateObject("Controller");
            stats = controller.AddComponent<RaceStats>();
            // Left disabled; only the bird row test gives it a vehicle to follow.
            stats.Enabled = false;
        });
        scene.Linker = new Crestline.Game.World.WorldLinks { RaceStats = stats }.Link;
        return scene;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_prop_is_registered_and_builds_with_its_pictures(string name)
    {
        var scene = NewScene();
        var go = scene.Instantiate(name, new Vector3(3, 1, 0));
        // Stepping before the log is read also catches errors raised in a prop's first frames, not
        // just while it is built.
        scene.Step(3);

        Assert.Equal(name, go.Name);
        Assert.Equal(0, scene.Log.ErrorCount);
        foreach (var sprite in go.GetComponentsInChildren<SpriteRenderer>())
        {
            Assert.NotNull(sprite.Sprite);
            // One scale for the pictures: at 160 pixels per unit, 80 pixels span half a unit
            // before any scaling.
            Assert.Equal(160f, sprite.Sprite.PixelsPerUnit);
        }
    }

    [Fact]
    public void The_sheets_for_text_markup_hold_eight_coin_frames_face_on_at_two_and_the_gear_first()
    {
        var scene = NewScene();
        var coin = scene.Rendering.SpriteSheets["coin-spin"];
        Assert.Equal(8, coin.Length);
        // Labels show index 2: it must be the widest picture of the turn, not an edge-on sliver.
        int Width(Sprite s)
        {
            // Finds the leftmost and rightmost columns holding a pixel more than half opaque, by
            // the alpha byte of each four-byte pixel. Pixels in columns 10 to 14 give 4. With no
            // such pixel the result is hugely negative, so an empty frame loses to a painted one.
            int min = int.MaxValue, max = -1;
            for (int y = 0; y < s.Texture.Height; y++)
            for (int x = 0; x < s.Texture.Width; x++)
                if (s.Texture.Pixels[(y * s.Texture.Width + x) * 4 + 3] > 128) { min = Math.Min(min, x); max = Math.Max(max, x); }
            return max - min;
        }
        Assert.Equal(coin.Max(Width), Width(coin[2]));
        // Whole-number division: if frame 2 measures 42, a quarter is 10 and frame 0 must measure
        // 9 or less.
        Assert.True(Width(coin[0]) < Width(coin[2]) / 4);
        var parts = scene.Rendering.SpriteSheets["parts"];
        Assert.True(parts.Length >= 2);
        Assert.All(parts, s => Assert.Equal(parts[0].Rect.Width, s.Rect.Width));
    }

    [Fact]
    public void No_picture_is_cut_off_by_the_edge_of_its_texture_and_none_is_empty()
    {
        foreach (var (name, sprite) in PropArt.Shared.All())
        {
            var t = sprite.Texture;
            // The thresholds differ: any alpha above 0 counts as painted, but a border pixel
            // counts only above 8, so a faint fringe may reach the edge.
            int painted = 0, edge = 0;
            for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                byte a = t.Pixels[(y * t.Width + x) * 4 + 3];
                if (a > 0) painted++;
                bool border = x == 0 || y == 0 || x == t.Width - 1 || y == t.Height - 1;
                if (border && a > 8) edge++;
            }
            // In a 64 by 64 texture a tenth of the 4096 pixels is 409, so at least 410 must be
            // painted.
            Assert.True(painted > t.Width * t.Height / 10, $"{name} is nearly empty");
            Assert.True(edge == 0, $"{name} touches its texture edge at {edge} pixels");
        }
    }

    [Theory]
    [InlineData(PropNames.CactusA)]
    [InlineData(PropNames.RockA)]
    [InlineData(PropNames.Sign)]
    [InlineData(PropNames.Tumbleweed)]
    [InlineData(PropNames.Windwheel)]
    public void Decorations_never_block_and_stand_behind_the_play_layer(string name)
    {
        var scene = NewScene();
        var go = scene.Instantiate(name, Vector3.Zero);
        // Children are searched too, so a collider on any part of the prop fails the test.
        Assert.Empty(go.GetComponentsInChildren<Collider2D>());
        Assert.All(go.GetComponentsInChildren<SpriteRenderer>(), r => Assert.Equal(global::Crestline.Game.Content.Props.Props.DecorationLayer, r.SortingLayerName));
    }

    [Fact]
    public void A_level_coin_chimes_once_when_the_body_drives_through_and_is_gone_a_second_later()
    {
        var scene = NewScene();
        var coin = scene.Instantiate(PropNames.LevelCoin, new Vector3(0, 0.5f, 0));
        scene.Build(s =>
        {
            // Without gravity the body stays at the coin's height. Its box is 1.6 wide, so the
            // front edge starts at -2.2 and, at 6 units a second, reaches the coin's centre in
            // about 0.37 seconds.
            var body = s.CreateObject("Body");
            body.Transform.Position = new Vector3(-3, 0.5f, 0);
            var rb = body.AddComponent<Rigidbody2D>();
            rb.GravityScale = 0f;
            rb.Velocity = new Vector2(6, 0);
            body.AddComponent<BoxCollider2D>().Size = new Vector2(1.6f, 0.6f);
        });
        var audio = coin.GetComponent<AudioSource>();
        scene.Step(40);

        Assert.True(coin.GetComponent<CollectableCoinPickup>().coinHit);
        Assert.Same(global::Crestline.Game.Content.Props.Props.CoinChime, audio.Clip);
        // Exactly 1 rules out a chime repeated while the two overlap.
        Assert.Equal(1, audio.PlayCount);
        scene.Step(70);
        Assert.True(coin.IsDestroyed);
    }

    [Fact]
    public void An_endless_coin_hands_itself_back_to_the_placement_pool_when_touched()
    {
        var scene = NewScene();
        scene.Build(s =>
        {
            var cam = s.CreateObject("Main Camera");
            cam.Tag = "MainCamera";
            cam.Transform.Position = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>();
        });
        var ground = global::Crestline.Game.Content.Endless.EndlessGround.Build(scene);
        scene.Step(30);
        // First throws if no coin has been spawned, so the steps above must come before this
        // search.
        var entry = ground.PrefabManager.Pool.Prefabs.First(e => e.PrefabType == PropNames.Coin && e.IsSpawned);
        var coin = entry.Prefab;
        Assert.True(coin.ActiveInHierarchy);
        scene.Build(s =>
        {
            var wheel = s.CreateObject("FrontWheel");
            // Placed right on the coin, so they overlap from the first step and no driving is
            // needed.
            wheel.Transform.Position = coin.Transform.Position;
            wheel.AddComponent<Rigidbody2D>().GravityScale = 0f;
            wheel.AddComponent<CircleCollider2D>().Radius = 0.4f;
        });
        scene.Step(2);
        Assert.False(coin.ActiveInHierarchy);
        // Hiding the coin alone would leave its pool entry marked as spawned, so both are checked.
        Assert.False(entry.IsSpawned);
        Assert.False(coin.IsDestroyed); // kept for reuse further along
    }

    [Fact]
    public void The_jump_pad_plate_is_the_named_trigger_and_its_springs_stretch_up_to_it()
    {
        var scene = NewScene();
        var pad = scene.Instantiate(PropNames.JumpPad, new Vector3(10, 0, 0));
        var plate = pad.Transform.Find(PropNames.JumpPadPlatform);
        Assert.NotNull(plate);
        Assert.True(plate.GameObject.GetComponent<BoxCollider2D>().IsTrigger);
        var jump = plate.GameObject.GetComponent<JumpPad>();
        var spring = pad.Transform.Find("Spring L");
        scene.Step(2);
        Assert.InRange(spring.LocalScale.Y, 0.01f, 0.06f);

        GameObject body = null;
        scene.Build(s =>
        {
            body = s.CreateObject("Body");
            body.AddComponent<Rigidbody2D>().GravityScale = 0f;
        });
        // Called directly because this body has no collider with which to touch the trigger.
        jump.Activate(body.GetComponent<Rigidbody2D>());
        scene.Step(6);
        Assert.True(jump.reachedTop);
        // The scale equals the height from the spring to the plate: a spring at 0.1 under a plate
        // at 1.1 needs a scale of 1.
        Assert.Equal(plate.LocalPosition.Y - spring.LocalPosition.Y, spring.LocalScale.Y, 3);
        Assert.True(spring.LocalScale.Y > 0.9f);
        scene.Step(70);
        Assert.InRange(spring.LocalScale.Y, 0.01f, 0.06f);
    }

    [Fact]
    public void A_bird_row_at_full_chance_sets_six_perched_wrens_that_flap_off()
    {
        var scene = NewScene();
        var stats = scene.Find("Controller").GetComponent<RaceStats>();
        scene.Build(s =>
        {
            var vehicle = s.CreateObject("Vehicle");
            var body = s.CreateObject("Body", vehicle.Transform);
            // Far from the row, so the birds stay perched until the test moves the body.
            body.Transform.Position = new Vector3(-100, 0, 0);
            stats.Follow(vehicle, body);
        });
        var row = scene.Instantiate(PropNames.BirdRow, new Vector3(0, 0, 0));
        var spawner = row.GetComponent<RandomItemSpawner>();
        // Asserted before it is overridden, so a change to the normal chance is noticed although
        // the rest runs at 100.
        Assert.Equal(10, spawner.percentChance);
        spawner.percentChance = 100; // before its first frame, when it rolls
        scene.Step(1);
        Assert.Equal(6, row.Transform.ChildCount);
        var first = row.Transform.GetChild(0).GameObject;
        var art = PropArt.Shared;
        Assert.Same(art.BirdPerched, first.GetComponent<SpriteRenderer>().Sprite);

        stats.vehicle.Transform.Find("Body").Position = new Vector3(0, 0, 0);
        scene.Step(10);
        Assert.True(first.GetComponent<BirdBehaviour>().disturbed);
        // Any flap frame is accepted, as the one showing depends on timing.
        Assert.Contains(first.GetComponent<SpriteRenderer>().Sprite, art.BirdFlaps);
    }

    [Fact]
    public void The_coin_chime_is_two_rising_notes_that_end_before_the_coin_does()
    {
        var clip = global::Crestline.Game.Content.Props.Props.CoinChime;
        Assert.Same(global::Crestline.Game.Content.Sound.UiSounds.Coin, clip); // one chime, made once
        var samples = Pcm16.ToFloats(clip.Samples);
        Assert.InRange(clip.Length, 0.2f, 0.8f);
        Assert.InRange(SignalAnalysis.Peak(samples), 0.2f, 0.9f);

        float first = SignalAnalysis.DominantFrequency(samples.AsSpan(0, Synth.Samples(0.07f)), minHz: 400, maxHz: 1700);
        // AsSpan takes a start and a length, so this window runs from 0.1 to 0.3 seconds. The gap
        // after the first window, which ends at 0.07, keeps the change of note out of both.
        float second = SignalAnalysis.DominantFrequency(samples.AsSpan(Synth.Samples(0.1f), Synth.Samples(0.2f)), minHz: 400, maxHz: 1700);
        Assert.InRange(first, 900, 1080);
        // The accepted ranges do not meet, 1080 against 1200, so passing both proves that the
        // second note is higher.
        Assert.InRange(second, 1200, 1450);
        // A last sample well away from zero would be heard as a click.
        Assert.True(MathF.Abs(samples[^1]) < 0.01f, "the chime ends in silence");
    }
}
