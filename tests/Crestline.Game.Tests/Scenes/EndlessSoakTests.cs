using Crestline.Engine.Services;
using Crestline.Game.Content.Testing;
using Crestline.Game.Vehicle;

namespace Crestline.Game.Tests.Scenes;

/// <summary>
/// The endless mode driven by the scripted driver for half an hour of game time. Each run end is
/// continued once (as if the video had paid out) and then restarted, so the driving goes on.
/// </summary>
public class EndlessSoakTests
{
    [Fact]
    public void Half_an_hour_of_endless_driving_stays_bounded_logs_no_error_and_keeps_going()
    {
        const int framesPerMinute = 60 * 60;
        var services = EngineServices.CreateDefault(11);
        services.Preferences.SetInt(Crestline.Game.Profile.ProfileKeys.ModeIsEndless, 1);
        var scene = CrestlineGame.CreateScene(services, GameSetup.Default);
        var driver = new ScriptedDriver(scene);
        var roster = scene.Find("Controller").GetComponent<VehicleController>();
        var stats = scene.Find("Controller").GetComponent<Crestline.Game.Run.RaceStats>();
        var gameOver = scene.Find("Controller").GetComponent<Crestline.Game.Flow.GameOver>();

        int mostObjects = 0, mostRoutines = 0, continues = 0, mostPieces = 0;
        int objectsAfterWarmUp = 0, lastDistance = 0, minutesWithProgress = 0, banked = 0;
        for (int minute = 0; minute < 30; minute++)
        {
            for (int f = 0; f < framesPerMinute; f++)
            {
                driver.Step();
                scene.Tick(1f / 60f);
                if (gameOver.InGameOver && !gameOver.Session.Restarting)
                {
                    if (gameOver.Session.CanContinue) gameOver.RequestContinue();
                    else
                    {
                        // A restart starts the distance again; the soak counts all runs together.
                        banked += stats.Distance;
                        gameOver.Restart();
                    }
                    continues++;
                }
            }
            mostObjects = Math.Max(mostObjects, scene.Objects.Count);
            mostRoutines = Math.Max(mostRoutines, scene.RoutineCount);
            mostPieces = Math.Max(mostPieces, scene.FindAll("TerrainPiece").Count);
            if (minute == 2) objectsAfterWarmUp = scene.Objects.Count;
            // During a restart's fade the old run's distance is still shown, but it is banked already.
            int total = banked + (gameOver.Session.Restarting ? 0 : stats.Distance);
            if (total > lastDistance) minutesWithProgress++;
            lastDistance = Math.Max(lastDistance, total);
        }

        Assert.Equal(0, services.Log.ErrorCount);
        Assert.True(lastDistance > 2000, $"distance {lastDistance / 100.0:0.00} km in 30 minutes over {continues} run ends ");
        Assert.True(minutesWithProgress >= 25, $"progress in {minutesWithProgress} of 30 minutes");
        Assert.InRange(mostPieces, 1, 40);
        Assert.InRange(mostRoutines, 0, 200);
        // Live objects stay near what the first minutes needed: streaming gives back what it takes.
        Assert.InRange(mostObjects, 1, objectsAfterWarmUp + 400);
        Assert.InRange(continues, 0, 400);
    }
}
