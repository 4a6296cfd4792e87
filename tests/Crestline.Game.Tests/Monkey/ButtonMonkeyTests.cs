using System.Collections.Concurrent;
using Xunit.Abstractions;

namespace Crestline.Game.Tests.Monkey;

/// <summary>
/// The button monkey over several seeds and starting profiles, half an hour of play each: no error,
/// never stuck, no control that does nothing, coins never negative, the profile whole afterwards;
/// and between them, both modes and every screen reached. A failure names the seed, the time and
/// the last actions; <see cref="Replay"/> runs one seed again.
/// </summary>
public sealed class ButtonMonkeyTests(ITestOutputHelper output)
{
    private const double HalfHour = 30 * 60;

    // Late in the evening, so the day changes under the running game.
    private static readonly DateTime LateEvening = new(2024, 5, 14, 23, 48, 0, DateTimeKind.Local);

    private static readonly (int seed, MonkeyStart start)[] Seeds =
    {
        (1, MonkeyStart.FirstLaunch),
        (2, MonkeyStart.Veteran),
        (3, MonkeyStart.Climber),
        (4, MonkeyStart.FirstLaunch),
        (5, MonkeyStart.Veteran),
        (6, MonkeyStart.Climber),
    };

    /// <summary>What the seeds together must have shown: both modes and every screen of the game.</summary>
    private static readonly string[] EveryScreen =
    {
        "endless", "challenge", "consent", "tutorial", "garage", "settings", "daily", "level-select",
        "level-over", "game-over", "rating", "video", "pause",
    };

    [Fact]
    public void Half_an_hour_of_random_presses_keys_and_touches_per_seed_finds_nothing_wrong_and_reaches_every_screen()
    {
        // The seeds are independent games; they play side by side.
        var reports = new ConcurrentDictionary<int, (string failure, string summary, IReadOnlyCollection<string> screens)>();
        Parallel.ForEach(Seeds, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) }, s =>
        {
            using var monkey = new ButtonMonkey(s.seed, s.start, LateEvening);
            var wall = System.Diagnostics.Stopwatch.StartNew();
            string failure = monkey.Run(HalfHour);
            reports[s.seed] = (failure, Summary(monkey, wall.Elapsed), monkey.ScreensSeen.Keys.ToList());
        });
        foreach (var (seed, _) in Seeds) output.WriteLine(reports[seed].summary);

        var failures = Seeds.Select(s => reports[s.seed].failure).Where(f => f != null).ToList();
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        var missed = EveryScreen.Except(reports.Values.SelectMany(r => r.screens)).ToList();
        Assert.True(missed.Count == 0, "the monkey never reached: " + string.Join(", ", missed));
    }

    [Fact]
    public void A_seed_plays_the_same_game_again()
    {
        // Whatever it meets (a fault too), it meets again at the same moment: that is what makes a report replayable.
        (int, string) Play()
        {
            using var monkey = new ButtonMonkey(7, MonkeyStart.FirstLaunch, LateEvening);
            monkey.Run(180);
            return (monkey.Trail, monkey.Failure);
        }
        Assert.Equal(Play(), Play());
    }

    /// <summary>Runs the seed in CRESTLINE_MONKEY_SEED again (with CRESTLINE_MONKEY_START, CRESTLINE_MONKEY_MINUTES; CRESTLINE_MONKEY_SURVEY=1 plays on after a fault and lists every kind met); without it, nothing.</summary>
    [Fact]
    public void Replay()
    {
        if (!int.TryParse(Environment.GetEnvironmentVariable("CRESTLINE_MONKEY_SEED"), out int seed)) return;
        var start = Enum.TryParse(Environment.GetEnvironmentVariable("CRESTLINE_MONKEY_START"), out MonkeyStart s) ? s : MonkeyStart.FirstLaunch;
        double minutes = double.TryParse(Environment.GetEnvironmentVariable("CRESTLINE_MONKEY_MINUTES"), System.Globalization.CultureInfo.InvariantCulture, out double m) ? m : 30;
        using var monkey = new ButtonMonkey(seed, start, LateEvening) { Survey = Environment.GetEnvironmentVariable("CRESTLINE_MONKEY_SURVEY") == "1" };
        var wall = System.Diagnostics.Stopwatch.StartNew();
        string failure = monkey.Run(minutes * 60);
        output.WriteLine(Summary(monkey, wall.Elapsed));
        foreach (var (_, (count, first)) in monkey.Faults) output.WriteLine($"FAULT x{count}: {first}\n");
        Assert.True(failure == null && monkey.Faults.Count == 0, failure ?? $"{monkey.Faults.Count} kinds of fault; see the output");
    }

    private static string Summary(ButtonMonkey monkey, TimeSpan wall) =>
        $"seed {monkey.Seed} ({monkey.Start}): {wall.TotalSeconds:0.0} s wall; {monkey.ControlsPressed} distinct controls pressed; "
        + $"actions {string.Join(", ", monkey.ActionCounts.Select(a => $"{a.Key} {a.Value}"))}\n"
        + "  screens seen (times, first at s): " + string.Join(", ", monkey.ScreensSeen.Select(s => $"{s.Key} ×{s.Value.times} from {s.Value.first:0}"));
}
