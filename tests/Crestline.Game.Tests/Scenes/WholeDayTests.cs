using System.Numerics;
using Crestline.Engine.Inputs;
using Crestline.Engine.Physics;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Game.Content.Scenes;
using Crestline.Game.Content.Testing;
using Crestline.Game.Flow;
using Crestline.Game.Profile;
using Crestline.Game.Services;
using Crestline.Game.Vehicle;

using Crestline.Game.Run;

namespace Crestline.Game.Tests.Scenes;

/// <summary>
/// One day of a returning player in the real main scene, headless: five endless runs and a lost
/// level feed the day's counters, the three challenges and the bonus pay their parts, the parts
/// buy vehicle 7 in the garage, and a relaunch the same day keeps all of it.
/// </summary>
public class WholeDayTests
{
    private const float Frame = GameLaunch.Frame;
    private static readonly DateTime Morning = GameLaunch.Morning;

    private sealed class Day
    {
        public Scene Scene;
        public GameObject Controller;
        public DailyChallengeTracker Tracker;
        public GameOver GameOver;
        public LevelController Levels;
        public VehicleController Roster;
        public Garage Garage;
        public SaveLoad Profile;
        public ScriptedDriver Driver;

        public static Day Launch(PreferenceStore store, DateTime at)
        {
            var scene = GameLaunch.Start(store, at, seed: 5);
            var c = scene.Find("Controller");
            return new Day
            {
                Scene = scene,
                Controller = c,
                Tracker = c.GetComponent<DailyChallengeTracker>(),
                GameOver = c.GetComponent<GameOver>(),
                Levels = c.GetComponent<LevelController>(),
                Roster = c.GetComponent<VehicleController>(),
                Garage = c.GetComponent<Garage>(),
                Profile = c.GetComponent<SaveLoad>(),
                Driver = new ScriptedDriver(scene),
            };
        }

        public void Drive(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                Driver.Drive();
                Scene.Tick(Frame);
            }
        }

        public void Until(Func<bool> done, int limit = 1200)
        {
            Scene.Input.ReleaseAll();
            for (int i = 0; i < limit && !done(); i++) Scene.Tick(Frame);
            Assert.True(done(), "The game did not get there in time.");
        }

        public Damage BodyDamage => Roster.vehicleBody.GetComponent<Damage>();
    }

    [Fact]
    public void Runs_and_a_level_complete_the_days_challenges_whose_parts_buy_vehicle_7_and_a_relaunch_keeps_it_all()
    {
        var store = GameLaunch.Profile(name: "Ana");
        // One part left over from yesterday.
        store.SetInt(DailyChallengeTracker.Keys.Parts, 1);

        var day = Day.Launch(store, Morning);
        // Today's three, fixed for the test (the draw itself has its own tests).
        day.Tracker.challengeKinds[0] = ChallengeCatalogue.Runs;
        day.Tracker.challengeKinds[1] = ChallengeCatalogue.Damage;
        day.Tracker.challengeKinds[2] = ChallengeCatalogue.CrashUpsideDown;
        day.Tracker.SaveProgress();

        // Five endless runs, each ended by a wreck at rest: five runs and at least 500 points of damage.
        for (int run = 0; run < 5; run++)
        {
            day.Drive(150);
            day.BodyDamage.frontDamage = 100f;
            day.Until(() => day.GameOver.InGameOver);
            day.GameOver.Restart();
            day.Until(() => !day.GameOver.Session.Restarting);
            // The first run end opens the day's panel by itself; a press on it would not drive, so close it as a player does.
            day.Tracker.CloseBox();
        }
        Assert.Equal(5, day.Tracker.Today(RunStat.RunsEnded));
        Assert.InRange(day.Tracker.Today(RunStat.Damage), 500, 1000);
        Assert.True(day.Tracker.challengeComplete[0] && day.Tracker.challengeComplete[1]);
        Assert.False(day.Tracker.challengeComplete[2]);
        Assert.Equal(1 + 2, day.Tracker.parts);

        // Then the levels: the car lands on its roof and is worn out there, a lost attempt.
        day.Controller.GetComponent<GameModeSetter>().ChangeMode();
        Assert.NotNull(day.Levels.levelData);
        day.Drive(120);
        FlipOntoItsRoof(day.Roster.selectedVehicle);
        day.Until(() => day.BodyDamage.topIsGrounded, 300);
        day.BodyDamage.topDamage = 100f;
        day.Until(() => day.Levels.InLevelOver);
        Assert.False(day.Levels.isWin);
        Assert.Equal(1, day.Tracker.Today(RunStat.UpsideDownCrashes));
        Assert.True(day.Tracker.challengeComplete[2]);
        Assert.True(day.Tracker.challengeComplete[3]);
        // One for each challenge and one for all three, each paid once.
        Assert.Equal(1 + 3 + 1, day.Tracker.parts);

        // Five parts buy vehicle 7.
        GarageScreen.Open(day.Garage);
        day.Garage.SelectVehicle(7);
        Assert.Equal(0, day.Tracker.parts);
        Assert.True(day.Profile.IsVehicleOwned(7));
        Assert.Equal(7, day.Profile.selectedVehicle);
        Assert.Equal(0, day.Scene.Log.ErrorCount);

        // The same day, later: everything is still there, and nothing is paid again.
        var later = Day.Launch(store, Morning.AddHours(6));
        Assert.Equal(new[] { ChallengeCatalogue.Runs, ChallengeCatalogue.Damage, ChallengeCatalogue.CrashUpsideDown },
            new[] { later.Tracker.challengeKinds[0], later.Tracker.challengeKinds[1], later.Tracker.challengeKinds[2] });
        Assert.Equal((5, 1), (later.Tracker.Today(RunStat.RunsEnded), later.Tracker.Today(RunStat.UpsideDownCrashes)));
        Assert.True(later.Tracker.challengeComplete[0] && later.Tracker.challengeComplete[1] && later.Tracker.challengeComplete[2] && later.Tracker.challengeComplete[3]);
        Assert.Equal(0, later.Tracker.parts);
        Assert.True(later.Profile.IsVehicleOwned(7));
        Assert.Equal(7, later.Roster.SelectedIndex);
        // The challenge mode it was left in, with vehicle 7 on the road.
        Assert.False(later.Controller.GetComponent<GameModeSetter>().GetComponent<Crestline.Game.Run.RunSession>().IsEndless);
        Assert.Equal(later.Roster.TemplateFor(7).Name, later.Roster.selectedVehicle.Name);
        later.Tracker.UpdateDailyChallengeInfo();
        Assert.Equal(0, later.Tracker.parts);
        Assert.Equal(0, later.Scene.Log.ErrorCount);
    }

    // Turns every body of the vehicle half a turn about the car body's centre and lifts it a little,
    // so it comes down on its roof.
    private static void FlipOntoItsRoof(GameObject vehicle)
    {
        var bodies = vehicle.GetComponentsInChildren<Rigidbody2D>();
        var centre = vehicle.Transform.Find("Body").GameObject.GetComponent<Rigidbody2D>().Position + new Vector2(0, 1.5f);
        foreach (var rb in bodies)
        {
            var offset = rb.Position - centre;
            rb.Position = centre - offset;
            rb.Rotation += 180f;
            rb.Velocity = Vector2.Zero;
            rb.AngularVelocity = 0f;
        }
    }
}
