using Xunit.Abstractions;

namespace Crestline.Game.Tests.Monkey;

/// <summary>
/// The button monkey over several seeds and starting profiles, half an hour of play each: no error,
/// never stuck, no control that does nothing, coins never negative, the profile whole afterwards.
/// A failure names the seed, the time and the last actions; <see cref="Replay"/> runs one seed again.
/// </summary>
public sealed class ButtonMonkeyTests(ITestOutputHelper output)
{
    private const double HalfHour = 30 * 60;

    // Late in the evening, so the day changes under the running game.
    private static readonly DateTime LateEvening = new(2024, 5, 14, 23, 48, 0, DateTimeKind.Local);

    public static TheoryData<int, MonkeyStart> Seeds => new()
    {
        { 1, MonkeyStart.FirstLaunch },
        { 2, MonkeyStart.Veteran },
        { 3, MonkeyStart.Climber },
        { 4, MonkeyStart.FirstLaunch },
        { 5, MonkeyStart.Veteran },
    };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Half_an_hour_of_random_presses_keys_and_touches_finds_nothing_wrong(int seed, MonkeyStart start) => Play(seed, start, HalfHour);

    /// <summary>Runs the seed in CRESTLINE_MONKEY_SEED (with CRESTLINE_MONKEY_START and CRESTLINE_MONKEY_MINUTES) again; without it, nothing.</summary>
    [Fact]
    public void Replay()
    {
        if (!int.TryParse(Environment.GetEnvironmentVariable("CRESTLINE_MONKEY_SEED"), out int seed)) return;
        var start = Enum.TryParse(Environment.GetEnvironmentVariable("CRESTLINE_MONKEY_START"), out MonkeyStart s) ? s : MonkeyStart.FirstLaunch;
        double minutes = double.TryParse(Environment.GetEnvironmentVariable("CRESTLINE_MONKEY_MINUTES"), System.Globalization.CultureInfo.InvariantCulture, out double m) ? m : 30;
        Play(seed, start, minutes * 60, survey: Environment.GetEnvironmentVariable("CRESTLINE_MONKEY_SURVEY") == "1");
    }

    private void Play(int seed, MonkeyStart start, double seconds, bool survey = false)
    {
        using var monkey = new ButtonMonkey(seed, start, LateEvening) { Survey = survey };
        var wall = System.Diagnostics.Stopwatch.StartNew();
        string failure = monkey.Run(seconds);
        output.WriteLine($"seed {seed} ({start}): {wall.Elapsed.TotalSeconds:0.0} s wall; {monkey.ControlsPressed} distinct controls pressed; actions {string.Join(", ", monkey.ActionCounts.Select(a => $"{a.Key} {a.Value}"))}");
        output.WriteLine("screens seen (times, first at s): " + string.Join(", ", monkey.ScreensSeen.Select(s => $"{s.Key} ×{s.Value.times} from {s.Value.first:0}")));
        foreach (var (kind, (count, first)) in monkey.Faults) output.WriteLine($"FAULT x{count}: {first}\n");
        Assert.True(failure == null && monkey.Faults.Count == 0, failure ?? $"{monkey.Faults.Count} kinds of fault; see the output");
    }
}
