/*
 * Holds the binary form of a replay to its promises: what ReplayFormat.Write puts out, Read gives
 * back, and damaged or inconsistent files are refused with a ReplayFault that says why. Sample
 * builds a replay whose outcome agrees with its inputs; the tests write it, change its content
 * before or its bytes after, and read it again. Two files kept as hex pin the layout, so a change
 * that only Write and Read agree on still fails.
 */
using System.Buffers.Binary;
using Crestline.Game.Replay;
using Xunit;
using Crestline.Game.Run;

namespace Crestline.Game.Tests.Replay;

public class ReplayFormatTests
{
    /// <summary>
    /// Null picks the defaults, while an empty list means none. Tests with short inputs pass [] for
    /// events, since the default ones at steps 400 and 500 would fall past the end.
    /// </summary>
    private static RunReplay Sample(IReadOnlyList<InputRun> inputs = null, IReadOnlyList<ReplayEvent> events = null)
    {
        inputs ??= [new(DriveInput.Idle, 40), new(DriveInput.Throttle, 900), new(DriveInput.Hold, 3), new(DriveInput.Brake, 57), new(DriveInput.Coast, 1)];
        // The outcome has to claim the sum of the input runs, here 40 + 900 + 3 + 57 + 1 = 1001,
        // or Read answers Malformed.
        int steps = inputs.Sum(r => r.Steps);
        // The negative seed and the outcome value with its top bit set would come back changed if
        // a sign or a width were lost.
        return new RunReplay
        {
            GameVersion = "1.6.0", Mode = RunMode.Challenge, Level = 37, LevelOnly = true, Seed = -123456789, Vehicle = 9,
            Width = 2560, Height = 1080, Inputs = inputs,
            Events = events ?? [new(400, ReplayEventKind.Continue), new(500, ReplayEventKind.Resize, 800, 600)],
            Outcome = new RunEndState(-12, 70000, 45, steps, 0xfeedfacecafebeefUL, Finished: true),
        };
    }

    [Fact]
    public void Everything_written_reads_back()
    {
        var replay = Sample();
        var back = ReplayFormat.Read(ReplayFormat.Write(replay));

        Assert.Equal((replay.GameVersion, replay.Mode, replay.Level, replay.LevelOnly, replay.Seed, replay.Vehicle, replay.Width, replay.Height),
            (back.GameVersion, back.Mode, back.Level, back.LevelOnly, back.Seed, back.Vehicle, back.Width, back.Height));
        Assert.Equal(replay.Inputs, back.Inputs);
        Assert.Equal(replay.Events, back.Events);
        Assert.Equal(replay.Outcome, back.Outcome);
    }

    // Two files an earlier build wrote (seed 42, vehicle 3, 50 steps of throttle then 10 of brake): the
    // files on players' disks keep the mode as the byte 0 (endless) or 1 (a level), whatever the game's
    // enum looks like now.
    [Theory]
    [InlineData("43524C5201003900000005312E362E300000002A00000003000005D0020293035400F001F0010A3C00EFCDAB8967452301A62DCB7B6B57CBB2", RunMode.Endless, 0)]
    [InlineData("43524C5201003900000005312E362E30010C002A00000003000005D0020293035400F001F0010A3C01EFCDAB8967452301318632710ABFCD5B", RunMode.Challenge, 12)]
    public void A_file_kept_by_an_earlier_build_reads_and_writes_back_the_same(string hex, RunMode mode, int level)
    {
        var bytes = Convert.FromHexString(hex);
        var back = ReplayFormat.Read(bytes);

        Assert.Equal((mode, level, 42, 3, 60), (back.Mode, back.Level, back.Seed, back.Vehicle, back.StepCount));
        Assert.Equal(level > 0, back.Outcome.Finished);
        // Writing again must give the same bytes, checksum included, which catches a change in
        // Write even while Read still understands old files.
        Assert.Equal(bytes, ReplayFormat.Write(back));
    }

    [Fact]
    public void Neighbouring_runs_of_one_input_are_written_as_one()
    {
        // Throttle 1 + 1 becomes 2 and brake 2 + 0 + 1 becomes 3; the run of zero steps neither
        // survives nor splits its neighbours.
        var replay = Sample([new(DriveInput.Throttle, 1), new(DriveInput.Throttle, 1), new(DriveInput.Brake, 2), new(DriveInput.Brake, 0), new(DriveInput.Brake, 1)], []);
        var back = ReplayFormat.Read(ReplayFormat.Write(replay));
        Assert.Equal([new InputRun(DriveInput.Throttle, 2), new InputRun(DriveInput.Brake, 3)], back.Inputs);
    }

    [Fact]
    public void Ten_minutes_of_a_busy_player_fit_in_a_few_KB()
    {
        // A pedal change every 0.2 to 2 seconds for ten minutes (30,000 steps).
        var rng = new Random(5);
        var inputs = new List<InputRun>();
        int steps = 0;
        while (steps < 30_000)
        {
            // Next leaves out its upper bound, so a run lasts 10 to 99 steps; Min trims the last
            // one to make the total exactly 30,000.
            int n = Math.Min(rng.Next(10, 100), 30_000 - steps);
            inputs.Add(new InputRun((DriveInput)rng.Next(1, 5), n));
            steps += n;
        }
        var bytes = ReplayFormat.Write(Sample(inputs, []));
        // Runs average about 55 steps, so some 550 are made and 4 KB allows about seven bytes for
        // each.
        Assert.True(bytes.Length < 4 * 1024, $"{bytes.Length} bytes for {inputs.Count} input runs");
        Assert.Equal(30_000, ReplayFormat.Read(bytes).StepCount);
    }

    /// <summary>
    /// Some rows fix which check wins: a claimed length of 1 &lt;&lt; 30 is TooLong, not Truncated,
    /// and a file padded by DefaultMaxBytes is TooLong, where a single extra byte is Malformed.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, ReplayFault> BadFiles => new()
    {
        { "empty", _ => [], ReplayFault.NotAReplay },
        { "another file", _ => "{\"coins\":3}"u8.ToArray(), ReplayFault.NotAReplay },
        { "only the magic", f => f[..5], ReplayFault.Truncated },
        { "cut after the header", f => f[..20], ReplayFault.Truncated },
        { "last byte missing", f => f[..^1], ReplayFault.Truncated },
        { "a later format", f => With(f, x => BinaryPrimitives.WriteUInt16LittleEndian(x.AsSpan(4), 2)), ReplayFault.WrongVersion },
        { "format 0", f => With(f, x => BinaryPrimitives.WriteUInt16LittleEndian(x.AsSpan(4), 0)), ReplayFault.WrongVersion },
        { "one input byte changed", f => With(f, x => x[30] ^= 0x08), ReplayFault.WrongChecksum },
        { "checksum changed", f => With(f, x => x[^1] ^= 1), ReplayFault.WrongChecksum },
        { "bytes added at the end", f => [.. f, 0], ReplayFault.Malformed },
        { "a length claimed past the limit", f => With(f, x => BinaryPrimitives.WriteUInt32LittleEndian(x.AsSpan(6), 1u << 30)), ReplayFault.TooLong },
        { "larger than the limit", f => [.. f, .. new byte[ReplayFormat.DefaultMaxBytes]], ReplayFault.TooLong },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_files_are_refused_saying_why(string what, Func<byte[], byte[]> spoil, ReplayFault fault)
    {
        var bytes = spoil(ReplayFormat.Write(Sample()));
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFormat.Read(bytes));
        // True with a message, not Equal, so that a failure names the row.
        Assert.True(fault == e.Fault, $"{what}: {e.Fault} ({e.Message})");
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    [Fact]
    public void A_run_longer_than_the_limit_is_refused_before_it_is_read_whole()
    {
        // Neither run passes 5,000 steps alone, but their total of 6,000 does: the limit is on the
        // sum.
        var bytes = ReplayFormat.Write(Sample([new(DriveInput.Throttle, 3_000), new(DriveInput.Brake, 3_000)], []));
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFormat.Read(bytes, maxSteps: 5_000));
        Assert.Equal(ReplayFault.TooLong, e.Fault);
        Assert.Contains("minutes", e.Message);
    }

    [Fact]
    public void Whole_but_inconsistent_content_is_refused()
    {
        var replay = Sample();
        // Claims 1002 steps for inputs of 1001. The change is made before writing, so the fault is
        // Malformed and not WrongChecksum.
        var wrongEnd = replay.WithOutcome(replay.Outcome with { Steps = replay.Outcome.Steps + 1 });
        Assert.Equal(ReplayFault.Malformed, Assert.Throws<ReplayFormatException>(() => ReplayFormat.Read(ReplayFormat.Write(wrongEnd))).Fault);
        var lateEvent = Sample(events: [new(5_000, ReplayEventKind.Continue)]);
        Assert.Equal(ReplayFault.Malformed, Assert.Throws<ReplayFormatException>(() => ReplayFormat.Read(ReplayFormat.Write(lateEvent))).Fault);
    }

    [Fact]
    public void Another_game_version_is_refused_with_the_reason()
    {
        Assert.Null(ReplayFormat.VersionMismatch("1.6.0", "1.6.0"));
        string message = ReplayFormat.VersionMismatch("1.5.2", "1.6.0");
        Assert.Contains("1.5.2", message);
        Assert.Contains("physics", message);
    }

    /// <summary>
    /// Turns an edit in place into the bytes-to-bytes shape the table needs, leaving the array it
    /// was given unchanged.
    /// </summary>
    private static byte[] With(byte[] file, Action<byte[]> change)
    {
        var copy = (byte[])file.Clone();
        change(copy);
        return copy;
    }
}
