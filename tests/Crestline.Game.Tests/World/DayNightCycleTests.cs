/*
 * Checks the cycle of four phases that blends each layer's front copy over its back copy and greys
 * the foreground materials at night. The tests run a CycleRig for a number of frames and read
 * phase, time, opacity and picture names from it. Most shorten a phase to 100 frames, so that a
 * frame count reads as phase * 100 + time. The remaining tests cover the reset to dawn, phase
 * lengths that cannot be used and a layer without a renderer.
 */
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Game.World;

namespace Crestline.Game.Tests.World;

public class DayNightCycleTests
{
    private const float Eps = 1e-4f;

    [Fact]
    public void It_starts_at_dawn_with_day_hidden_in_front_and_the_foreground_fully_lit()
    {
        var rig = new CycleRig();
        rig.Frames(1);
        Assert.Equal("bg0Day bg1DayDesert bg2DayDesert", rig.FrontPictures);
        Assert.Equal("bg0Dawn bg1DawnDesert bg2DawnDesert", rig.BackPictures);
        for (int layer = 0; layer < 3; layer++)
        {
            Assert.Equal(1f, rig.Back(layer).Color.A);
            // Compared with the cycle's own opacity and not with 0, because one frame has already
            // run and the fade has moved by 1 / 10000.
            Assert.Equal(rig.Cycle.colAlpha, rig.Front(layer).Color.A);
        }
        Assert.Equal(new Color(1, 1, 1, 1), rig.Cycle.vehicleMat.Color);
        Assert.Equal(new Color(1, 1, 1, 1), rig.Cycle.groundMat.Color);
    }

    // Phases of 100 frames: what each boundary and each half-way point shows.
    [Theory]
    [InlineData(50, 0, 50, 0.5f, "bg0Day", "bg0Dawn")]
    [InlineData(99, 0, 99, 0.99f, "bg0Day", "bg0Dawn")]
    [InlineData(100, 1, 0, 1f, "bg0Day", "bg0Dusk")]      // day fully over the dusk picture just put behind it
    [InlineData(150, 1, 50, 0.5f, "bg0Day", "bg0Dusk")]
    [InlineData(200, 2, 0, 0f, "bg0Night", "bg0Dusk")]    // night put in front while hidden
    [InlineData(250, 2, 50, 0.5f, "bg0Night", "bg0Dusk")]
    [InlineData(300, 3, 0, 1f, "bg0Night", "bg0Dawn")]
    [InlineData(350, 3, 50, 0.5f, "bg0Night", "bg0Dawn")]
    [InlineData(400, 0, 0, 0f, "bg0Day", "bg0Dawn")]      // the fourth phase wraps to the first, not to 4
    [InlineData(450, 0, 50, 0.5f, "bg0Day", "bg0Dawn")]
    public void Phases_cross_fade_the_front_copies_and_swap_the_hidden_picture(int frames, int phase, int time, float alpha, string front, string back)
    {
        // Opacity is time / 100 in phases 0 and 2, and 1 - time / 100 in phases 1 and 3. A picture
        // is swapped only while unseen: the back one when the front is opaque (frames 100 and
        // 300), the front one when it is fully clear (200 and 400).
        var rig = new CycleRig(maxTime: 100);
        rig.Frames(frames);
        Assert.Equal(phase, rig.Cycle.timezone);
        Assert.Equal(time, rig.Cycle.currentTime);
        Assert.Equal(alpha, rig.Cycle.colAlpha, Eps);
        Assert.Equal(alpha, rig.Front(1).Color.A, Eps);
        Assert.Equal(front, rig.Front(0).MainTexture.Name);
        Assert.Equal(back, rig.Back(0).MainTexture.Name);
        // The hills follow the sky's time of day but carry the area in their names: bg0Night
        // becomes bg2NightDesert.
        Assert.Equal(front.Replace("bg0", "bg2") + "Desert", rig.Front(2).MainTexture.Name);
        Assert.Equal(back.Replace("bg0", "bg1") + "Desert", rig.Back(1).MainTexture.Name);
    }

    [Fact]
    public void After_the_default_10000_frames_day_covers_dusk_completely()
    {
        var rig = new CycleRig();
        // Stops one frame short, so the next step shows that the phase changes on frame 10000
        // exactly.
        rig.Frames(9999);
        Assert.Equal(0, rig.Cycle.timezone);
        rig.Frames(1);
        Assert.Equal(1, rig.Cycle.timezone);
        Assert.Equal(0, rig.Cycle.currentTime);
        Assert.Equal("bg0Day bg1DayDesert bg2DayDesert", rig.FrontPictures);
        Assert.Equal("bg0Dusk bg1DuskDesert bg2DuskDesert", rig.BackPictures);
        Assert.Equal(1f, rig.Front(0).Color.A);
    }

    // The foreground greys towards night in phase 2, back in phase 3, and holds in phases 0 and 1.
    [Theory]
    [InlineData(50, 1f)]
    [InlineData(150, 1f)]
    [InlineData(250, 0.696f)]
    [InlineData(300, 0.392f)]
    [InlineData(350, 0.696f)]
    [InlineData(400, 0.99392f)] // phases 0 and 1 keep the grey of phase 3's last frame, 99/100 of the way back
    public void The_foreground_darkens_towards_night(int frames, float grey)
    {
        // In phase 2 the grey is 1 - 0.608 * time / 100, so frame 250 gives 1 - 0.304 = 0.696.
        // Phase 3 climbs back from 0.392, and its last frame reaches 0.392 + 0.608 * 0.99 =
        // 0.99392.
        var rig = new CycleRig(maxTime: 100);
        rig.Frames(frames);
        Assert.Equal(grey, rig.Cycle.foregroundCol, Eps);
        foreach (var m in new[] { rig.Cycle.vehicleMat, rig.Cycle.groundMat })
        {
            Assert.Equal(grey, m.Color.R, Eps);
            Assert.Equal(grey, m.Color.G, Eps);
            Assert.Equal(grey, m.Color.B, Eps);
            // Only the colour darkens; a lower alpha would make the vehicle and the ground
            // see-through.
            Assert.Equal(1f, m.Color.A);
        }
    }

    [Fact]
    public void Reset_to_dawn_puts_everything_back_from_the_middle_of_the_night()
    {
        var rig = new CycleRig(maxTime: 100);
        // Frame 260 is time 60 of phase 2, with opacity 0.6 and a grey of about 0.635, so each
        // value checked below differs from its dawn value beforehand.
        rig.Frames(260);
        rig.Cycle.ResetToDawn();
        Assert.Equal((0, 0, 0f, 1f), (rig.Cycle.timezone, rig.Cycle.currentTime, rig.Cycle.colAlpha, rig.Cycle.foregroundCol));
        Assert.Equal("bg0Day bg1DayDesert bg2DayDesert", rig.FrontPictures);
        Assert.Equal("bg0Dawn bg1DawnDesert bg2DawnDesert", rig.BackPictures);
        Assert.Equal(0f, rig.Front(2).Color.A);
        Assert.Equal(new Color(1, 1, 1, 1), rig.Cycle.groundMat.Color);
        // Shows that the cycle runs on after a reset: 10 of 100 frames give an opacity of 0.1.
        rig.Frames(10);
        Assert.Equal(0.1f, rig.Cycle.colAlpha, Eps);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    public void A_phase_length_that_is_not_a_positive_number_is_logged_and_replaced(float maxTime)
    {
        // NaN is a case of its own, because each ordered comparison with it is false and a plain
        // test for zero or less would let it through.
        var rig = new CycleRig(maxTime);
        rig.Frames(3);
        Assert.Equal(10000f, rig.Cycle.maxTime);
        // All three frames are counted, so the length must be replaced before the first one
        // advances the time.
        Assert.Equal((0, 3), (rig.Cycle.timezone, rig.Cycle.currentTime));
        Assert.Contains(rig.Scene.Log.Lines, l => l.StartsWith("DayNightCycle: maxTime must be a positive number"));
    }

    [Fact]
    public void A_layer_without_a_renderer_is_logged_and_the_others_still_cycle()
    {
        var rig = new CycleRig(maxTime: 100);
        // The renderer is removed before the first frame, so the start steps already find bg1
        // without one.
        rig.Scene.DestroyImmediate(rig.Scene.Find("bg1").GetComponent<MeshRenderer>());
        rig.Frames(50);
        Assert.Contains("DayNightCycle: bg1 has no mesh renderer; that layer stays as it is", rig.Scene.Log.Lines);
        Assert.Null(rig.Cycle.bg1Mat);
        // Layer 0 is read because Front(1) would go through the renderer that was just removed.
        Assert.Equal(0.5f, rig.Front(0).Color.A, Eps);
        // The missing renderer is reported in the log lines without counting as an error.
        Assert.Equal(0, rig.Scene.Log.ErrorCount);
    }
}
