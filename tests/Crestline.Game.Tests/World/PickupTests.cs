/*
 * Covers two kinds of coin: the level coin, collected when a vehicle part touches its trigger, and
 * the floating coin, which rises with the vehicle's body and needs no touch. LevelCoin sets up a
 * controller with a started run, since payment is read from RunSession, and Part drops a named
 * body onto the coin. The tests then advance frames and check the hit flag, the sound, the
 * payment, the movement and the moment of destruction.
 */
using System.Numerics;
using Crestline.Engine.Audio;
using Crestline.Engine.Audio.Synthesis;
using Crestline.Engine.Physics;
using Crestline.Engine.Scenes;
using Crestline.Game.World;

namespace Crestline.Game.Tests.World;

public class PickupTests
{
    private static readonly AudioClip Chime = Pcm16.ToClip("test chime", new float[4410]);

    /// <summary>
    /// Leaving endlessMode null starts a challenge run, because only true selects the endless one.
    /// The coin is made at z = 0.4, off the front plane, so that a later test can see it move to z
    /// = 0.
    /// </summary>
    private static (ActorStage stage, CollectableCoinPickup coin, AudioSource audio) LevelCoin(Vector2 at, bool? endlessMode = null)
    {
        var stage = new ActorStage(withVehicle: false);
        var controller = stage.Scene.Find("Controller");
        controller.AddComponent<Crestline.Game.Flow.LevelController>();
        // The run being driven: a challenge level unless the endless mode is asked for.
        controller.AddComponent<Crestline.Game.Run.RunSession>().Begin(endlessMode == true ? Crestline.Game.Run.RunMode.Endless : Crestline.Game.Run.RunMode.Challenge, 1);
        CollectableCoinPickup coin = null;
        AudioSource audio = null;
        stage.Make("Level Coin", new Vector3(at, 0.4f), go =>
        {
            go.AddComponent<CircleCollider2D>().IsTrigger = true;
            audio = go.AddComponent<AudioSource>();
            audio.Clip = Chime;
            coin = go.AddComponent<CollectableCoinPickup>();
        });
        return (stage, coin, audio);
    }

    /// <summary>A free-floating dynamic part of the given name overlapping the point.</summary>
    private static GameObject Part(ActorStage stage, string name, Vector2 at)
        => stage.Make(name, new Vector3(at, 0f), go =>
        {
            go.AddComponent<Rigidbody2D>().GravityScale = 0f;
            go.AddComponent<CircleCollider2D>().Radius = 0.3f;
        });

    [Theory]
    [InlineData("Body", true)]
    [InlineData("Rear", true)]
    [InlineData("Front", true)]
    [InlineData("RearWheel", true)]
    [InlineData("FrontWheel", true)]
    [InlineData("MeshPiece", false)]
    [InlineData("Crate", false)]
    [InlineData("body", false)]
    public void Only_the_vehicles_parts_collect_a_level_coin(string toucher, bool collects)
    {
        // The part's circle has radius 0.3 and sits 0.1 from the coin's centre, so the two overlap
        // in every case and only the name decides. The "body" row shows that case matters.
        var (stage, coin, audio) = LevelCoin(new Vector2(3, 1));
        Part(stage, toucher, new Vector2(3.1f, 1));
        stage.Tick(6);

        Assert.Equal(collects, coin.coinHit);
        Assert.Equal(collects ? 1 : 0, audio.PlayCount);
        Assert.Equal(collects ? coin.value : 0, stage.Scene.Find("Controller").GetComponent<Crestline.Game.Run.RunSession>().CoinsCollected);
    }

    private static Crestline.Game.Flow.LevelController Campaign(ActorStage stage) => stage.Scene.Find("Controller").GetComponent<Crestline.Game.Flow.LevelController>();

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_level_coin_pays_into_the_campaign_only_in_the_challenge_mode(bool endlessMode, bool pays)
    {
        var (stage, coin, audio) = LevelCoin(new Vector2(3, 1), endlessMode);
        Part(stage, "Body", new Vector2(3, 1));
        stage.Tick(6);

        // An endless run still takes the coin and plays its sound; only the payment of 10 is left
        // out.
        Assert.True(coin.coinHit);
        Assert.Equal(1, audio.PlayCount);
        Assert.Equal(pays ? 10 : 0, stage.Scene.Find("Controller").GetComponent<Crestline.Game.Run.RunSession>().CoinsCollected);
    }

    [Fact]
    public void Two_parts_touching_in_the_same_step_count_the_coin_once()
    {
        // The parts overlap the coin from both sides at once, so both touches arrive before the
        // coin has left. One sound and one payment show that the second touch is ignored.
        var (stage, coin, audio) = LevelCoin(new Vector2(0, 0));
        Part(stage, "RearWheel", new Vector2(-0.1f, 0));
        Part(stage, "Body", new Vector2(0.1f, 0.1f));
        stage.Tick(10);

        Assert.True(coin.coinHit);
        Assert.Equal(1, audio.PlayCount);
        Assert.Equal(coin.value, stage.Scene.Find("Controller").GetComponent<Crestline.Game.Run.RunSession>().CoinsCollected);
    }

    [Fact]
    public void A_collected_coin_speeds_upwards_on_the_front_plane_and_is_gone_after_a_second()
    {
        var (stage, coin, _) = LevelCoin(new Vector2(0, 0));
        var go = coin.GameObject;
        Part(stage, "Front", new Vector2(0, 0));
        Assert.True(stage.FramesUntil(() => coin.coinHit, 10) > 0);

        // Starting lastStep at 0 makes the first checked frame move upwards too. After that each
        // step must be longer than the one before, which constant speed would fail.
        float lastY = go.Transform.Position.Y, lastStep = 0f;
        int frames = stage.FramesUntil(() =>
        {
            if (go.IsDestroyed) return true;
            var p = go.Transform.Position;
            float step = p.Y - lastY;
            Assert.True(step > lastStep, $"the coin should speed up: step {step} after {lastStep}");
            Assert.Equal(0f, p.Z);
            Assert.Equal(0f, p.X);
            lastY = p.Y; lastStep = step;
            return false;
        }, 120);

        Assert.InRange(frames, 60, 61);
        // The timer may pass 1 by at most a frame and a half at 60 frames a second, that is up to
        // 1.025.
        Assert.InRange(coin.t, 1f, 1f + 1.5f / 60f);
    }

    [Fact]
    public void The_floating_coin_follows_the_body_up_one_unit_and_goes_a_second_after_the_top()
    {
        var stage = new ActorStage(bodyAt: new Vector2(10, 2));
        var go = stage.Make("Floating Coin", new Vector3(10, 2, 0.5f), g => g.AddComponent<CoinBehaviour>());
        var coin = go.GetComponent<CoinBehaviour>();

        for (int i = 1; i <= 30; i++)
        {
            stage.MoveBody(10 + i * 0.2f, 2 + i * 0.05f);
            stage.Tick();
            var body = stage.Body.Transform.Position;
            // The coin's height above the body is its timer t, from 0 to 1 unit, and it must use
            // the body's position of this same frame: a coin lagging one frame behind would fail.
            // Z goes from 0.5 to 0.
            Assert.Equal(new Vector3(body.X, body.Y + MathUtil.Lerp(0, 1, coin.t), 0f), go.Transform.Position);
        }
        Assert.Same(stage.Body, coin.vehicleBody);

        // Thirty frames have already passed in the loop, so 30 or 31 more make the rise about one
        // second long.
        int toTop = stage.FramesUntil(() => coin.t >= 1f, 60);
        Assert.InRange(toTop, 30, 31);
        var top = go.Transform.Position;
        Assert.Equal(stage.Body.Transform.Position.Y + 1f, top.Y, 4);

        // At the top it stops following and hangs for one second.
        stage.MoveBody(40, 0);
        int hang = stage.FramesUntil(() => go.IsDestroyed, 120);
        Assert.InRange(hang, 59, 61);
        Assert.Equal(0, stage.Scene.Log.ErrorCount);
    }

    [Fact]
    public void A_floating_coin_without_a_vehicle_rises_from_where_it_was_made()
    {
        var stage = new ActorStage(withVehicle: false);
        var go = stage.Make("Floating Coin", new Vector3(4, 1, 0), g => g.AddComponent<CoinBehaviour>());
        // Seventy frames cover the rise of about 60 and end within the second of hanging, so the
        // coin is one unit up and still there. Sixty more go past the end of that second.
        stage.Tick(70);
        Assert.Equal(new Vector3(4, 2, 0), go.Transform.Position);
        Assert.False(go.IsDestroyed);
        stage.Tick(60);
        Assert.True(go.IsDestroyed);
    }
}
