/*
 * Checks dark mode, which jumps the day-night cycle into the fade to night, holds it there and
 * hangs a light mask on the vehicle body. Each test builds a CycleRig, runs at least one frame so
 * that the start steps are done, and then calls DarkMode or DestroyDarkMode directly.
 */
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;

namespace Crestline.Game.Tests.World;

public class DarkModeTests
{
    private const float Eps = 1e-4f;

    [Theory]
    [InlineData(1000f, 1f, 0.392f)]
    [InlineData(10000f, 0.1f, 0.9392f)]
    public void Dark_mode_jumps_into_the_night_fade_and_holds_it(float maxTime, float alpha, float grey)
    {
        var rig = new CycleRig(maxTime);
        // Leaves the cycle at time 37 of the first phase, so dark mode has values to overwrite.
        rig.Frames(37);
        rig.Cycle.DarkMode(rig.Body);
        Assert.True(rig.Cycle.darkModeOn);
        Assert.Equal((2, 1000), (rig.Cycle.timezone, rig.Cycle.currentTime));
        // Opacity is 1000 / maxTime, and the grey is 1 - 0.608 * opacity: for 10000 frames that is
        // 0.1 and 1 - 0.0608 = 0.9392.
        Assert.Equal(alpha, rig.Cycle.colAlpha, Eps);
        Assert.Equal(grey, rig.Cycle.foregroundCol, Eps);
        Assert.Equal("bg0Night bg1NightDesert bg2NightDesert", rig.FrontPictures);
        Assert.Equal(alpha, rig.Front(0).Color.A, Eps);
        Assert.Equal(grey, rig.Cycle.groundMat.Color.R, Eps);

        // A cycle still running would show by now: 2000 frames exceed a whole phase of 1000, and
        // would take the opacity from 0.1 to 0.3 with phases of 10000.
        rig.Frames(2000);
        Assert.Equal((2, 1000), (rig.Cycle.timezone, rig.Cycle.currentTime));
        Assert.Equal(alpha, rig.Cycle.colAlpha, Eps);
    }

    [Fact]
    public void The_light_mask_rides_on_the_vehicle_body_ahead_of_its_centre()
    {
        var rig = new CycleRig(1000f);
        rig.Frames(1);
        rig.Cycle.DarkMode(rig.Body);
        var mask = rig.Cycle.darkModeLightMask;
        Assert.NotNull(mask);
        var body = rig.Scene.Find("Body");
        Assert.Same(body.Transform, mask.Transform.Parent);
        // The offset is local to the body, so the mask keeps its place ahead of the centre as the
        // body moves.
        Assert.Equal(new Vector3(1.18f, 0, 0), mask.Transform.LocalPosition);
        Assert.True(mask.ActiveInHierarchy);
        Assert.NotNull(mask.GetComponent<SpriteRenderer>());

        // Turning dark mode on again does not stack a second mask.
        rig.Cycle.DarkMode(rig.Body);
        rig.Frames(1);
        Assert.Single(rig.Scene.FindAll("Light Mask"));
    }

    [Fact]
    public void Switching_dark_mode_off_removes_the_mask_and_the_cycle_runs_again_from_dawn()
    {
        var rig = new CycleRig(1000f);
        rig.Frames(1);
        rig.Cycle.DarkMode(rig.Body);
        rig.Frames(5);
        rig.Cycle.DestroyDarkMode();
        // This frame is also the first of the new dawn, which is why the time below is 1 and not
        // 0.
        rig.Frames(1);
        Assert.False(rig.Cycle.darkModeOn);
        Assert.Null(rig.Cycle.darkModeLightMask);
        Assert.Empty(rig.Scene.FindAll("Light Mask"));
        Assert.Equal("bg0Day bg1DayDesert bg2DayDesert", rig.FrontPictures);
        Assert.Equal("bg0Dawn bg1DawnDesert bg2DawnDesert", rig.BackPictures);
        Assert.Equal((0, 1), (rig.Cycle.timezone, rig.Cycle.currentTime));
        Assert.Equal(1f, rig.Cycle.foregroundCol);
        Assert.Equal(new Color(1, 1, 1, 1), rig.Cycle.vehicleMat.Color);
    }

    [Fact]
    public void Without_a_vehicle_body_the_night_still_falls_and_the_log_says_why_there_is_no_mask()
    {
        var rig = new CycleRig(1000f, withBody: false);
        rig.Frames(1);
        // The rig was built without a car, so Body is null here; the night must still fall.
        rig.Cycle.DarkMode(rig.Body);
        Assert.True(rig.Cycle.darkModeOn);
        Assert.Null(rig.Cycle.darkModeLightMask);
        Assert.Equal(1f, rig.Cycle.colAlpha, Eps);
        Assert.Contains("DarkMode: no vehicle body to carry the light mask", rig.Scene.Log.Lines);
    }
}
