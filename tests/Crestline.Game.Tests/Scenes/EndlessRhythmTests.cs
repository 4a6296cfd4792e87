using Crestline.Game.Content.Testing;

namespace Crestline.Game.Tests.Scenes;

/// <summary>
/// The endless road as the scripted drivers find it over the first minutes: driven stretches with jumps
/// between (the half-hour figure is the bench's "rhythm" section), and nothing the careful driver wrecks on.
/// </summary>
public class EndlessRhythmTests
{
    [Fact]
    public void The_scripted_driver_spends_a_fifth_to_a_third_of_the_road_in_the_air_and_the_careful_one_keeps_the_car_whole()
    {
        var scripted = new EndlessRhythm(seed: 21);
        scripted.Run(minutes: 6);
        Assert.InRange(scripted.AirShare, 0.20f, 0.35f);
        // Crests come a few a km, not one after another: there is road to drive between them.
        float km = scripted.Kilometres;
        Assert.True(km > 8f, scripted.Summary());
        Assert.InRange(scripted.Crests / km, 0.5f, 6f);
        Assert.True(scripted.Jumps / km >= 3f, scripted.Summary());
        Assert.Equal(0, scripted.Services.Log.ErrorCount);

        var careful = new EndlessRhythm(seed: 21, DriverStyle.Careful);
        careful.Run(minutes: 6);
        Assert.Equal(0, careful.Continues);
        Assert.True(careful.Kilometres > 5f, careful.Summary());
        Assert.Equal(0, careful.Services.Log.ErrorCount);
    }

    [Theory]
    [InlineData(new float[] { 0, 0, 0, 0 }, 0)]
    [InlineData(new float[] { 0, 0, 2, 0, 0 }, 1)]              // a bump higher than the depth
    [InlineData(new float[] { 0, 0, 1, 0, 0 }, 0)]              // too low to throw anything
    [InlineData(new float[] { 0, 2, 2, 2, 0 }, 1)]              // a flat top counts once
    [InlineData(new float[] { 0, 2, 0, 2, 0, 2, 0 }, 3)]
    [InlineData(new float[] { 0, 1, 2, 3, 4, 5, 6 }, 0)]        // a climb is no crest
    public void A_crest_is_a_top_the_ground_falls_away_from_on_both_sides(float[] shape, int crests)
    {
        // Each shape point stands for a stretch of CrestReach ÷ 2, drawn a unit at a time between the points.
        int step = (int)(EndlessRhythm.CrestReach / 2);
        var heights = new List<float>();
        for (int i = 0; i < EndlessRhythm.CrestReach * 2; i++) heights.Add(shape[0]);
        for (int p = 0; p + 1 < shape.Length; p++)
            for (int k = 0; k < step; k++) heights.Add(shape[p] + (shape[p + 1] - shape[p]) * k / step);
        for (int i = 0; i < EndlessRhythm.CrestReach * 2; i++) heights.Add(shape[^1]);
        Assert.Equal(crests, EndlessRhythm.CountCrests(heights));
    }
}
