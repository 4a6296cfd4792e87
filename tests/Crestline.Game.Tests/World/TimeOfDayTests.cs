/*
 * Runs two cycle rigs side by side, one frame by frame and one that jumps straight to a phase, and
 * compares the pictures and colours they end on. A separate table checks how time-of-day names map
 * to phase numbers.
 */
using Crestline.Game.World;

namespace Crestline.Game.Tests.World;

public class TimeOfDayTests
{
    // Jumping to a phase shows what the running cycle shows when it gets there.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 100)]
    [InlineData(2, 200)]
    [InlineData(3, 300)]
    public void Jumping_to_a_phase_matches_running_the_cycle_there(int phase, int frames)
    {
        var ran = new CycleRig(maxTime: 100f);
        // With a maxTime of 100, phase 2 compares 201 plain frames with one frame, a jump and one
        // more frame.
        ran.Frames(1 + frames);
        var jumped = new CycleRig(maxTime: 100f);
        jumped.Frames(1);
        jumped.Cycle.JumpToPhase(phase);
        jumped.Frames(1);
        Assert.Equal(ran.FrontPictures, jumped.FrontPictures);
        Assert.Equal(ran.BackPictures, jumped.BackPictures);
        Assert.Equal(ran.Cycle.colAlpha, jumped.Cycle.colAlpha, 3);
        Assert.Equal(ran.Cycle.foregroundCol, jumped.Cycle.foregroundCol, 3);
    }

    /// <summary>
    /// Matching is exact: an unknown name and a wrongly cased "Night" both give -1.
    /// </summary>
    [Theory]
    [InlineData("dawn", 0)]
    [InlineData("day", 1)]
    [InlineData("dusk", 2)]
    [InlineData("night", 3)]
    [InlineData("noon", -1)]
    [InlineData("Night", -1)]
    public void Times_of_day_name_their_phases(string name, int phase) => Assert.Equal(phase, StartAtTimeOfDay.PhaseOf(name));
}
