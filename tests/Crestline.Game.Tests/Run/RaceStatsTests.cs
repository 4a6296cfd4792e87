/*
 * Checks how RaceStats turns the position and velocity of a car's body into the distance, level
 * and speed labels, the start-line buttons and the coin for a new mile, and how RunLabels writes
 * those numbers. The nested Run builds a small scene with just the objects the statistics need. A
 * test calls Run.Start for a fresh scene, usually Frame one or more times to place the body and
 * tick, then reads the labels, buttons and coins. RunLabelsTests calls the static formatting and
 * rounding directly, with no scene.
 */
using System.Numerics;
using Crestline.Engine.Audio.Synthesis;
using Crestline.Engine.Physics;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.Timing;
using Crestline.Engine.UI;
using Crestline.Game.Profile;
using Crestline.Game.Run;
using Crestline.Game.Tests.Profile;
using static Crestline.Game.Profile.ProfileKeys;

namespace Crestline.Game.Tests.Run;

/// <summary>
/// The expected numbers follow from two scales. A unit of road is 0.076 hundredths of a kilometre,
/// so x = 2118.421 gives 161, and a unit a second is 2.736 km/h, so 40 gives 109.44. The level is
/// one more than the whole miles: 161 / 1.609 rounds to 100 hundredths of a mile, which is one mile
/// and level 2.
/// </summary>
public class RaceStatsTests
{
    /// <summary>The run statistics on "Controller" beside the profile store, with their labels, buttons and a vehicle whose body the test places.</summary>
    private sealed class Run
    {
        public Scene Scene;
        public RaceStats Stats;
        public SaveLoad Profile;
        public Game.Services.DailyChallengeTracker Tracker;
        public Transform Body;
        public Rigidbody2D BodyRb;
        public GameObject Garage, Mode, LevelSelect;

        /// <summary>
        /// Writes the preferences before the scene exists, so the components find them whenever
        /// they first read the store. A null name leaves the username unset, which makes the player
        /// anonymous.
        /// </summary>
        public static Run Start(bool miles = false, string name = null, bool challenge = false)
        {
            var store = ProfileLaunch.NewStore();
            store.SetInt(AcceptedPrivacy, 1);
            if (miles) store.SetInt(UnitsInMiles, 1);
            if (name != null) store.SetString(Username, name);
            // The fixed clock keeps the whole test on one day, so the tracker's daily counters
            // cannot roll over in the middle of it.
            var run = new Run { Scene = new Scene(new EngineServices { Log = new DebugLog { WriteToConsole = false }, Preferences = store, Clock = new FixedClock(ProfileLaunch.Today) }) };
            run.Scene.Time.TargetFrameRate = 30;
            run.Scene.Build(s =>
            {
                var controller = s.CreateObject("Controller");
                run.Profile = controller.AddComponent<SaveLoad>();
                run.Stats = controller.AddComponent<RaceStats>();
                run.Tracker = controller.AddComponent<Game.Services.DailyChallengeTracker>();
                var session = controller.AddComponent<Game.Run.RunSession>();
                session.Bind(run.Profile, run.Tracker, null, null, null, null);
                // Entered while the scene is being built, so the first frame already sees the
                // challenge mode.
                if (challenge) session.Enter(Game.Run.RunMode.Challenge);
                run.Stats.Bind(session, run.Profile);
                run.Stats.distanceText = s.CreateObject("Distance").AddComponent<Label>();
                run.Stats.levelText = s.CreateObject("Level").AddComponent<Label>();
                run.Stats.speedText = s.CreateObject("Speed").AddComponent<Label>();
                run.Garage = s.CreateObject("Garage Button");
                run.Mode = s.CreateObject("Mode Button");
                run.LevelSelect = s.CreateObject("Level Select Button");
                // Hidden at first, so a button found active later was shown by the statistics.
                foreach (var button in new[] { run.Garage, run.Mode, run.LevelSelect }) button.SetActive(false);
                run.Stats.garageButton = run.Garage;
                run.Stats.modeButton = run.Mode;
                run.Stats.levelSelectButton = run.LevelSelect;
                // The template adds nothing to its object: the tests look the coins up by name and
                // read only their number and position.
                run.Stats.coinPrefab = new Template("Level Coin", _ => { });

                var vehicle = s.CreateObject("Vehicle");
                run.Body = s.CreateObject("Body", vehicle.Transform).Transform;
                run.BodyRb = run.Body.GameObject.AddComponent<Rigidbody2D>();
                // Kinematic, so gravity does not change the velocity a test sets.
                run.BodyRb.BodyType = RigidbodyType2D.Kinematic;
                run.Stats.Follow(vehicle, run.Body.GameObject);
            });
            return run;
        }

        /// <summary>One frame with the body at <paramref name="x"/> moving at <paramref name="vx"/> units a second.</summary>
        public Run Frame(float x, float vx = 0f)
        {
            BodyRb.Velocity = new Vector2(vx, 0);
            Body.Position = new Vector3(x, 1, 0);
            // No fixed step in a frame this short: the body stays exactly where it was put.
            Scene.Tick(0.001f);
            return this;
        }

        public string DistanceLabel => Stats.distanceText.Text;
        public string LevelLabel => Stats.levelText.Text;
        public string SpeedLabel => Stats.speedText.Text;
        /// <summary>
        /// Counts the coin objects present in the scene; the tracker's TrackCoins is the separate
        /// count credited to the day.
        /// </summary>
        public int Coins => Scene.FindAll("Level Coin").Count;
    }

    /// <summary>
    /// Distance stays in hundredths of a kilometre in both units, and only the label is converted.
    /// The level goes by miles even under a KM label: 1234 / 1.609 is 767 hundredths of a mile,
    /// seven whole miles, level 8. Behind the start the miles are cut towards zero, so -5 is still
    /// level 1, while -161 is a full mile back and gives level 0.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 0, "KM - 00.00", "LEVEL - 01")]
    [InlineData(0f, true, 0, "MI - 00.00", "LEVEL - 01")]
    [InlineData(65.789474f, false, 5, "KM - 00.05", "LEVEL - 01")]
    [InlineData(16236.842f, false, 1234, "KM - 12.34", "LEVEL - 08")]
    [InlineData(2118.421f, false, 161, "KM - 01.61", "LEVEL - 02")]
    [InlineData(2118.421f, true, 161, "MI - 01.00", "LEVEL - 02")]
    [InlineData(-65.789474f, false, -5, "KM - -00.05", "LEVEL - 01")]
    [InlineData(-2118.421f, true, -161, "MI - -01.00", "LEVEL - 00")]
    [InlineData(98328.95f, true, 7473, "MI - 46.44", "LEVEL - 47")]   // 7473 / 1.609 = 4644.5: to the even 4644
    [InlineData(105855.266f, false, 8045, "KM - 80.45", "LEVEL - MAX")] // 5000 hundredths of a mile: level 51
    public void The_body_position_becomes_the_distance_and_level_labels(float x, bool miles, int distance, string distanceLabel, string levelLabel)
    {
        var run = Run.Start(miles).Frame(x);
        Assert.Equal(distance, run.Stats.Distance);
        Assert.Equal(distanceLabel, run.DistanceLabel);
        Assert.Equal(levelLabel, run.LevelLabel);
    }

    // x × 0.076 lands exactly on a half for these positions (in single precision).
    [Theory]
    [InlineData(6.5789475f, 0)]     // 0.5
    [InlineData(19.736843f, 2)]     // 1.5
    [InlineData(32.894737f, 2)]     // 2.5
    [InlineData(375f, 28)]          // 28.5
    [InlineData(-32.894737f, -2)]   // -2.5
    public void The_distance_rounds_halves_to_the_even_neighbour(float x, int distance)
    {
        // Rounding halves away from zero would also give 2 for 1.5; the other four rows are the
        // ones that tell the two rules apart, such as 28.5 giving 28 and not 29.
        Assert.Equal(distance, Run.Start().Frame(x).Stats.Distance);
    }

    /// <summary>
    /// The value is converted first and rounded last: 40 units a second are 109.44 km/h, and 109.44
    /// / 1.609 = 68.02 gives 068.
    /// </summary>
    [Theory]
    [InlineData(2.7777777f, false, "008")]  // 7.6 km/h
    [InlineData(0.18274854f, false, "000")] // exactly 0.5 km/h: to the even 0
    [InlineData(0.9137427f, false, "002")]  // exactly 2.5 km/h
    [InlineData(2.7412283f, false, "008")]  // exactly 7.5 km/h
    [InlineData(40f, false, "109")]         // 109.44 km/h
    [InlineData(40f, true, "068")]          // 68.02 mph
    public void The_speed_label_shows_whole_km_h_or_mph_with_three_digits(float vx, bool miles, string label)
    {
        var run = Run.Start(miles).Frame(0, vx);
        Assert.Equal(label, run.SpeedLabel);
        // Compared without a tolerance, so the mph figure has to be this same division of the km/h
        // figure.
        Assert.Equal(run.Stats.velocityToKm / RaceStats.KmPerMile, run.Stats.velocityToMiles);
    }

    [Fact]
    public void Rolling_backwards_keeps_the_last_forward_speed_on_the_label()
    {
        var run = Run.Start().Frame(10, 5f);
        Assert.Equal("014", run.SpeedLabel); // 13.68 km/h
        run.Frame(9, -8f);
        // -8 × 2.736 is about -21.9: the measured speed does go negative, and only the label holds
        // on to its text.
        Assert.True(run.Stats.velocityToKm < -21f, $"{run.Stats.velocityToKm}");
        Assert.Equal("014", run.SpeedLabel);
    }

    /// <summary>
    /// The coin hangs on lastLevel. Reaching a level above it spawns a coin and raises it, and
    /// dropping back lowers it without one, so the same mile can count twice.
    /// </summary>
    [Fact]
    public void Each_new_mile_shows_and_counts_one_coin_and_driving_back_below_it_counts_again_later()
    {
        var run = Run.Start();
        run.Frame(0);
        Assert.Equal(0, run.Coins);

        run.Frame(2118.421f); // distance 161: mile 1 reached, level 2
        Assert.Equal(run.Body.Position, run.Scene.Find("Level Coin").Transform.Position);
        // Both places are still in the second mile, which ends near 322 hundredths of a kilometre,
        // so the level stays 2 and no further coin appears.
        run.Frame(2120f).Frame(2125f);
        Assert.Equal((2, 2, 1), (run.Stats.level, run.Stats.lastLevel, run.Coins));
        Assert.Equal(1, run.Tracker.Today(RunStat.TrackCoins));

        run.Frame(100f); // back in mile 0: level 1 counts nothing
        Assert.Equal((1, 1), (run.Stats.lastLevel, run.Coins));
        run.Frame(2118.421f);
        Assert.Equal(2, run.Coins);
        Assert.Equal(2, run.Tracker.Today(RunStat.TrackCoins));
    }

    [Fact]
    public void The_start_step_sets_60_fps_shows_the_mode_button_and_the_garage_only_for_a_named_player()
    {
        var anonymous = Run.Start().Frame(0);
        // Run.Start left the rate at 30, so the 60 comes from the start step.
        Assert.Equal(60, anonymous.Scene.Time.TargetFrameRate);
        Assert.Equal((false, true, false), (anonymous.Garage.ActiveSelf, anonymous.Mode.ActiveSelf, anonymous.LevelSelect.ActiveSelf));

        var named = Run.Start(name: "Ana").Frame(0);
        Assert.True(named.Garage.ActiveSelf);
    }

    // A restart, the next level or a mode switch puts the new car at the start line: it gets the
    // buttons the launch's car had there, the garage for a named player and the level select in the levels.
    [Theory]
    [InlineData(null, false)]
    [InlineData("Ana", false)]
    [InlineData("Ana", true)]
    public void Moving_hides_the_buttons_and_standing_at_or_behind_the_start_brings_back_the_starts_buttons(string name, bool challenge)
    {
        var run = Run.Start(name: name, challenge: challenge).Frame(0);
        // In the order garage, mode, level select: the first needs a name, the last needs the
        // challenge mode, and the middle one shows in all three rows.
        var atStart = (name != null, true, challenge);
        Assert.Equal(atStart, (run.Garage.ActiveSelf, run.Mode.ActiveSelf, run.LevelSelect.ActiveSelf));

        run.Frame(50, 0.5f); // 1.37 km/h
        Assert.Equal((false, false, false), (run.Garage.ActiveSelf, run.Mode.ActiveSelf, run.LevelSelect.ActiveSelf));

        run.Frame(50, 0f); // stopped ahead of the start: still hidden
        Assert.Equal((false, false, false), (run.Garage.ActiveSelf, run.Mode.ActiveSelf, run.LevelSelect.ActiveSelf));

        // Both conditions hold here: the distance is -5, and 0.2 × 2.736 is 0.55 km/h. The stop at
        // x = 50 showed that being slow is not enough.
        run.Frame(-65.789474f, 0.2f); // behind the start and slower than 1 km/h
        Assert.Equal(atStart, (run.Garage.ActiveSelf, run.Mode.ActiveSelf, run.LevelSelect.ActiveSelf));
    }

    [Fact]
    public void Without_a_vehicle_nothing_is_measured()
    {
        var run = Run.Start();
        // Takes away the vehicle that Run.Start attached, before any frame has measured it.
        run.Stats.Follow(null, null);
        run.Stats.distanceText.Text = "KM - 00.00";
        run.Scene.Step(3);
        Assert.Equal(0, run.Stats.Distance);
        Assert.Equal(0, run.Scene.Log.ErrorCount);
    }
}

/// <summary>
/// These helpers get numbers already in the label's unit and convert nothing themselves.
/// </summary>
public class RunLabelsTests
{
    /// <summary>
    /// The miles flag changes only the prefix. The sign stands before the padded digits, and whole
    /// parts longer than two digits are kept, as in 1234.56.
    /// </summary>
    [Theory]
    [InlineData(0, false, "KM - 00.00")]
    [InlineData(5, false, "KM - 00.05")]
    [InlineData(1234, false, "KM - 12.34")]
    [InlineData(123456, false, "KM - 1234.56")]
    [InlineData(-5, true, "MI - -00.05")]
    [InlineData(-1234, true, "MI - -12.34")]
    public void Distances_are_hundredths_written_exactly(int hundredths, bool miles, string label)
        => Assert.Equal(label, RunLabels.Distance(hundredths, miles));

    /// <summary>
    /// The sign is not counted as one of the two digits, and from 50 upwards the number gives way
    /// to MAX.
    /// </summary>
    [Theory]
    [InlineData(-1, "LEVEL - -01")]
    [InlineData(0, "LEVEL - 00")]
    [InlineData(1, "LEVEL - 01")]
    [InlineData(7, "LEVEL - 07")]
    [InlineData(49, "LEVEL - 49")]
    [InlineData(50, "LEVEL - MAX")]
    [InlineData(51, "LEVEL - MAX")]
    public void Levels_have_two_digits_until_the_top(int level, string label) => Assert.Equal(label, RunLabels.Level(level));

    /// <summary>
    /// Three digits are a minimum, not a limit: 1000 is written in full.
    /// </summary>
    [Theory]
    [InlineData(0, "000")]
    [InlineData(8, "008")]
    [InlineData(999, "999")]
    [InlineData(1000, "1000")]
    [InlineData(-3, "-003")]
    public void Speeds_have_at_least_three_digits(int speed, string label)
    {
        Assert.Equal(label, RunLabels.Speed(speed));
        Assert.Equal(label, RunLabels.Speed(speed)); // the kept text reads the same
    }

    /// <summary>
    /// Other values go to the nearest whole number, as 7.6 to 8. Negative halves follow the same
    /// even rule: -1.5 gives -2 and -0.5 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(7.6f, 8)]
    public void Rounding_takes_halves_to_the_even_neighbour(float value, int rounded) => Assert.Equal(rounded, RunLabels.Round(value));
}
