/*
 * Checks frame animation and the two rotating components by ticking a small stage and comparing
 * what its objects show. The animation tests build their object through Animator, then let Run
 * advance it beat by beat and note the visible sprite's name, so a playback reads as a string such
 * as "idle b c". Ticks add up on the stage, so a second Run goes on where the first ended. The
 * rotation tests compare the final angle with speed times physics steps, or with speed times real
 * time while the game is paused.
 */
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.Timing;
using Crestline.Game.World;

namespace Crestline.Game.Tests.World;

public class AnimationTests
{
    private const float Beat = 0.1f;
    private static readonly Texture Pixel = new("anim test", 1, 1);
    private static readonly Sprite Idle = new("idle", Pixel), A = new("a", Pixel), B = new("b", Pixel), C = new("c", Pixel);

    /// <summary>
    /// Idle is both the renderer's sprite and the initialFrame but is not among the frames, so a
    /// test can tell the untouched picture from a step of the animation.
    /// </summary>
    private static (ActorStage stage, AnimationController anim, SpriteRenderer sprite) Animator(bool loop = false, bool destroyAtEnd = false, bool spawnPaused = false)
    {
        var stage = new ActorStage(withVehicle: false);
        var go = stage.Make("Anim", Vector3.Zero, g =>
        {
            g.AddComponent<SpriteRenderer>().Sprite = Idle;
            var anim = g.AddComponent<AnimationController>();
            anim.frames = new List<Sprite> { A, B, C };
            anim.initialFrame = Idle;
            anim.frameLength = Beat;
            anim.loop = loop;
            anim.destroyAtEnd = destroyAtEnd;
            anim.spawnPaused = spawnPaused;
        });
        return (stage, go.GetComponent<AnimationController>(), go.GetComponent<SpriteRenderer>());
    }

    /// <summary>The sprite names after each of <paramref name="beats"/> frames of one beat each; "x" once destroyed.</summary>
    private static string Run(ActorStage stage, SpriteRenderer sprite, int beats)
    {
        var seen = new List<string>();
        for (int i = 0; i < beats; i++)
        {
            // A tick lasts exactly one frameLength, so each entry in the result stands for one
            // step at most.
            stage.Scene.Tick(Beat);
            // Destruction is asked about first, so the sprite of a destroyed object is not read.
            seen.Add(sprite.GameObject.IsDestroyed ? "x" : sprite.Sprite.Name);
        }
        return string.Join(" ", seen);
    }

    [Theory]
    [InlineData(true, false, "idle b c a b c a")]  // steps first, then shows: the first frame shown is frames[1]
    [InlineData(false, false, "idle b c c c c c")] // holds the last frame
    [InlineData(false, true, "idle b c x x x x")]  // destroyed after the last frame
    [InlineData(true, true, "idle b c a b c a")]   // looping wins over destroying
    public void Frames_step_once_a_beat_and_then_loop_hold_or_destroy(bool loop, bool destroyAtEnd, string expected)
    {
        var (stage, _, sprite) = Animator(loop, destroyAtEnd);
        Assert.Equal(expected, Run(stage, sprite, 7));
        Assert.Equal(0, stage.Scene.Log.ErrorCount);
    }

    [Fact]
    public void A_paused_animator_waits_for_play_stop_freezes_it_and_reset_shows_the_first_picture()
    {
        var (stage, anim, sprite) = Animator(loop: true, spawnPaused: true);
        Assert.Equal("idle idle idle", Run(stage, sprite, 3));

        // Started by hand between ticks, the animation shows b on the very next tick; one that
        // plays on spawn still shows idle after its first.
        anim.Play();
        Assert.Equal("b c", Run(stage, sprite, 2));
        anim.Play(); // playing again restarts the beat rather than doubling it
        Assert.Equal("a b", Run(stage, sprite, 2));

        anim.Stop();
        Assert.Equal("b b b", Run(stage, sprite, 3));
        Assert.False(anim.IsPlaying);

        anim.Reset();
        // Stop left b on show, so this proves that Reset puts back initialFrame and not frames[0].
        Assert.Same(Idle, sprite.Sprite);
        Assert.Equal(1, anim.frameNum);
    }

    [Fact]
    public void An_animator_without_frames_or_with_no_frame_length_refuses_to_play()
    {
        var (_, anim, _) = Animator(spawnPaused: true);
        anim.frames = new List<Sprite>();
        Assert.Contains("no frames", Assert.Throws<InvalidOperationException>(() => anim.Play()).Message);

        // One frame gets past the check for an empty list, so the zero frameLength alone causes
        // the second exception.
        anim.frames = new List<Sprite> { A };
        anim.frameLength = 0f;
        Assert.Contains("frame length", Assert.Throws<InvalidOperationException>(() => anim.Play()).Message);
    }

    /// <summary>
    /// Speed counts degrees per physics step: 3 inverted over 10 steps gives -30, and 5 over 100
    /// steps gives 500 - 360 = 140.
    /// </summary>
    [Theory]
    [InlineData(1, false, 10, 10f)]
    [InlineData(3, true, 10, -30f)]
    [InlineData(5, false, 100, 140f)] // 500° wraps to one turn
    public void Rotate_turns_by_its_speed_every_physics_step(int speed, bool inverse, int steps, float expected)
    {
        var stage = new ActorStage(withVehicle: false);
        var go = stage.Make("Windwheel", Vector3.Zero, g =>
        {
            var r = g.AddComponent<Rotate>();
            r.speed = speed;
            r.rotateInverse = inverse;
        });
        // Each 0.02 s tick has to make exactly one physics step, or the expected angles no longer
        // equal speed times steps.
        for (int i = 0; i < steps; i++) stage.Scene.Tick(0.02f);
        Assert.Equal(expected, go.Transform.LocalRotation, 3);
    }

    [Fact]
    public void While_paused_rotate_stops_and_rotate_paused_keeps_turning_by_real_time()
    {
        var stage = new ActorStage(withVehicle: false);
        var still = stage.Make("Tumbleweed", Vector3.Zero, g => g.AddComponent<Rotate>().speed = 2);
        var spinner = stage.Make("Gear", Vector3.Zero, g =>
        {
            var r = g.AddComponent<RotatePaused>();
            r.speed = 90;
            r.rotateInverse = true;
        });
        stage.Scene.Time.TimeScale = 0f;
        stage.Tick(60);

        Assert.Equal(0f, still.Transform.LocalRotation);
        // Here speed counts degrees per second: 60 ticks make one second of real time, so 90
        // inverted gives -90, although the time scale is 0.
        Assert.Equal(-90f, spinner.Transform.LocalRotation, 2);
    }
}
