using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Game.Content.Testing;
using Crestline.Game.Profile;
using Crestline.Game.Run;
using Crestline.Game.Vehicle;
using Xunit.Abstractions;

namespace Crestline.Game.Tests.Scenes;

/// <summary>
/// Two hours of game time of endless driving, headless with the scripted driver, on a profile kept on disk
/// as the game keeps it. A wreck is continued where it stands so the run goes on. What a leak would show:
/// live objects, physics bodies and routines creeping up from the first hour to the second; what a broken
/// save would show: a profile that does not read back as the game left it.
/// </summary>
public sealed class EndlessTwoHourSoakTests(ITestOutputHelper output) : IDisposable
{
    private const int FramesPerMinute = 60 * 60;
    private const int Minutes = 120;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "crestline-soak-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private sealed class Peaks
    {
        public int Objects, Bodies, Routines, Pieces;
        public void Take(Scene scene)
        {
            Objects = Math.Max(Objects, scene.Objects.Count);
            Bodies = Math.Max(Bodies, scene.Physics.BodyCount);
            Routines = Math.Max(Routines, scene.RoutineCount);
            Pieces = Math.Max(Pieces, scene.FindAll("TerrainPiece").Count);
        }
        public override string ToString() => $"objects {Objects}, bodies {Bodies}, routines {Routines}, ground pieces {Pieces}";
    }

    [Fact]
    public void Two_hours_of_endless_driving_stay_bounded_log_no_error_and_leave_the_profile_whole()
    {
        var services = CrestlineGame.CreateServices(new LaunchOptions { ProfileDir = _dir, Seed = 21, Headless = true });
        services.Preferences.SetInt(ProfileKeys.ModeIsEndless, 1); // a new player starts in the challenge levels
        var scene = CrestlineGame.CreateScene(services, GameSetup.Default);
        var driver = new ScriptedDriver(scene);
        var roster = scene.Find("Controller").GetComponent<VehicleController>();
        var stats = scene.Find("Controller").GetComponent<RaceStats>();
        var gameOver = scene.Find("Controller").GetComponent<Crestline.Game.Flow.GameOver>();

        // The first ten minutes fill pools and caches; the hours after them are compared.
        Peaks settling = new(), firstHour = new(), secondHour = new();
        int continues = 0, lastDistance = 0, minutesWithProgress = 0;
        for (int minute = 0; minute < Minutes; minute++)
        {
            for (int f = 0; f < FramesPerMinute; f++)
            {
                driver.Step();
                scene.Tick(1f / 60f);
                var damage = roster.vehicleBody?.GetComponent<Damage>();
                if (damage != null && damage.IsWrecked && MathF.Abs(stats.velocityToKm) < 0.5f)
                {
                    // The game-over card's continue: a fresh car, and the card goes away (a press on it would not drive).
                    gameOver.Continue();
                    continues++;
                }
            }
            (minute < 10 ? settling : minute < 60 ? firstHour : secondHour).Take(scene);
            if (stats.Distance > lastDistance) minutesWithProgress++;
            lastDistance = Math.Max(lastDistance, stats.Distance);
        }
        output.WriteLine($"{lastDistance / 100.0:0.0} km, {continues} wrecks continued, progress in {minutesWithProgress} of {Minutes} minutes");
        output.WriteLine($"peaks: first 10 min {settling}; to 1 h {firstHour}; second hour {secondHour}");

        Assert.Equal(0, services.Log.ErrorCount);
        Assert.True(lastDistance > 10_000, $"only {lastDistance / 100.0:0.00} km in two hours");
        Assert.True(minutesWithProgress >= Minutes * 9 / 10, $"progress in {minutesWithProgress} of {Minutes} minutes");
        Assert.InRange(secondHour.Pieces, 1, 40);
        // A leak grows with time: the second hour may not need much more than the first.
        Assert.InRange(secondHour.Objects, 1, firstHour.Objects + 100);
        Assert.InRange(secondHour.Bodies, 1, firstHour.Bodies + 50);
        Assert.InRange(secondHour.Routines, 0, firstHour.Routines + 20);

        // The profile on disk reads back whole and as the game holds it.
        var live = services.Preferences;
        Assert.True(live.Flush() || !live.IsDirty);
        var keys = live.Keys;
        Assert.Contains(ProfileKeys.Coins, keys);
        Assert.True(live.GetInt(ProfileKeys.Coins) > 0, "two hours of driving collected no coin");
        var log = new DebugLog { WriteToConsole = false };
        using (var reread = PreferenceStore.Open(live.FilePath, log))
        {
            reread.AutoFlushOnDispose = false;
            Assert.DoesNotContain(log.Lines, l => l.Contains("corrupt") || l.Contains("backup") || l.Contains("did not finish"));
            Assert.Equal(keys, reread.Keys);
            foreach (string key in keys)
            {
                Assert.Equal(live.GetInt(key, int.MinValue), reread.GetInt(key, int.MinValue));
                Assert.Equal(live.GetString(key, "\0"), reread.GetString(key, "\0"));
            }
        }
        services.Dispose();
    }
}
