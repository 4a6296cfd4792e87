/*
 * Feeds StuntWatch scripted car states, one fixed step at a time, and checks which stunts it
 * reports. Play runs a script of phases through a new watch and collects the results, Cases holds
 * the scripts with their expected stunts, and the theory compares the two. The wreck test drives
 * the watch by hand, because Play never reports a wreck.
 */
using Crestline.Game.Run;

namespace Crestline.Game.Tests.Run;

/// <summary>What makes a big air and a near-wreck landing, step by step, as the car's controls feed it.</summary>
public class StuntWatchTests
{
    /// <summary>
    /// Seconds per step, so 50 steps are one second and the two seconds of a big air are 100.
    /// </summary>
    private const float Step = 0.02f;

    // A script of (steps, wheels down, roof down, tilt) phases; returns every stunt seen, in order.
    private static List<Stunt> Play(params (int steps, int wheels, bool roof, float tilt)[] phases)
    {
        // One watch serves all phases of a script, because air time and a tipped landing carry
        // over from one phase to the next.
        var watch = new StuntWatch();
        var seen = new List<Stunt>();
        foreach (var (steps, wheels, roof, tilt) in phases)
            for (int i = 0; i < steps; i++)
                if (watch.Step(wheels, roof, tilt, wrecked: false, Step) is Stunt s) seen.Add(s);
        return seen;
    }

    /// <summary>
    /// The first text names the row when it fails. A save needs a real jump first: 40 steps up (0.8
    /// s) count, 10 steps (0.2 s) do not. It must also come soon: both wheels down after 20 steps
    /// is a near-wreck, after 90 steps it is not.
    /// </summary>
    public static TheoryData<string, (int, int, bool, float)[], Stunt[]> Cases => new()
    {
        { "a hop is nothing", new[] { (50, 2, false, 0f), (20, 0, false, 5f), (50, 2, false, 0f) }, Array.Empty<Stunt>() },
        { "two seconds up is a big air, called once, in the air", new[] { (10, 2, false, 0f), (99, 0, false, 10f) }, Array.Empty<Stunt>() },
        { "big air at two seconds", new[] { (10, 2, false, 0f), (100, 0, false, 10f), (100, 0, false, 10f), (30, 2, false, 0f) }, new[] { Stunt.BigAir } },
        { "each jump its own big air", new[] { (110, 0, false, 0f), (10, 2, false, 0f), (110, 0, false, 0f), (10, 2, false, 0f) }, new[] { Stunt.BigAir, Stunt.BigAir } },
        { "a clean landing is no close call", new[] { (40, 0, false, 20f), (60, 2, false, 10f) }, Array.Empty<Stunt>() },
        { "nose down past the edge, saved on both wheels", new[] { (40, 0, false, 30f), (10, 1, false, 70f), (10, 1, false, 50f), (5, 2, false, 20f) }, new[] { Stunt.NearWreck } },
        { "tipped back (negative tilt) and saved", new[] { (40, 0, false, -20f), (10, 1, false, -75f), (5, 2, false, -10f) }, new[] { Stunt.NearWreck } },
        { "a bounce in between is the same landing", new[] { (40, 0, false, 30f), (5, 1, false, 70f), (5, 0, false, 60f), (5, 2, false, 15f) }, new[] { Stunt.NearWreck } },
        { "tipped and onto the roof is no save", new[] { (40, 0, false, 30f), (10, 1, false, 80f), (10, 0, true, 170f), (10, 2, false, 0f) }, Array.Empty<Stunt>() },
        { "saved too late", new[] { (40, 0, false, 30f), (10, 1, false, 70f), (80, 1, false, 50f), (5, 2, false, 10f) }, Array.Empty<Stunt>() },
        { "steep on a bump that was no jump", new[] { (10, 0, false, 0f), (10, 1, false, 70f), (5, 2, false, 10f) }, Array.Empty<Stunt>() },
        { "tilt counts in whole turns", new[] { (40, 0, false, 380f), (10, 1, false, 430f), (5, 2, false, 365f) }, new[] { Stunt.NearWreck } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_watch_sees_what_the_script_does(string what, (int, int, bool, float)[] phases, Stunt[] expected)
    {
        // Order and number both matter, so a stunt reported twice fails the row.
        Assert.True(expected.SequenceEqual(Play(phases)), what);
    }

    [Fact]
    public void A_wreck_forgets_the_jump_in_progress()
    {
        var watch = new StuntWatch();
        // 90 steps are 1.8 s, just short of a big air. Were the time kept through the wreck, the
        // second loop would pass two seconds after about ten steps.
        for (int i = 0; i < 90; i++) Assert.Null(watch.Step(0, false, 0f, false, Step));
        Assert.Null(watch.Step(0, false, 0f, wrecked: true, Step));
        // The air before the wreck does not count towards a big air afterwards.
        for (int i = 0; i < 90; i++) Assert.Null(watch.Step(0, false, 0f, false, Step));
    }
}
