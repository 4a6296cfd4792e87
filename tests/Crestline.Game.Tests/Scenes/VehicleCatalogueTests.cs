using System.Numerics;
using System.Text;
using Crestline.Engine.Inputs;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.UI;
using Crestline.Game.Content.Scenes;
using Crestline.Game.Content.Vehicles;
using Crestline.Game.Flow;
using Crestline.Game.Profile;
using Crestline.Game.Services;
using Crestline.Game.Vehicle;

using Crestline.Game.Run;

namespace Crestline.Game.Tests.Scenes;

/// <summary>
/// The vehicle catalogue is the only list of vehicles: a catalogue with a row more than the game's reaches
/// the garage, the profile, the daily challenges and the road without any other change; and the keys of a
/// profile saved by the ten-vehicle game keep reading the same.
/// </summary>
public class VehicleCatalogueTests
{
    private const float Frame = GameLaunch.Frame;

    // A vehicle the game does not ship: the pickup's build in new paint, sold for parts, framed its own way in the damage display.
    private static readonly VehicleTable WithExtra = VehicleTable.Standard.With(VehicleTable.Standard[3] with
    {
        DisplayName = "Tumbleweed",
        Primary = Color.FromHex("#6a48c8"), Secondary = Color.FromHex("#f3e9d2"), Accent = Color.FromHex("#ffb347"),
        Price = 20, PricedInParts = true,
        DamageIconPosition = new(96f, -41f), DamageIconSize = new(600f, 210f),
    });

    private const int Extra = 10;

    private static readonly GameSetup Setup = new() { Vehicles = WithExtra };

    private static void Press(Scene scene, GameObject target)
    {
        var at = target.GetComponent<RectTransform>().GetScreenRect().Center;
        scene.Input.SetPointers(new[] { new PointerState(0, at) });
        scene.Tick(Frame);
        scene.Input.ReleaseAll();
        scene.Tick(Frame);
    }

    private static void Hold(Scene scene, Vector2 at, int frames)
    {
        var down = new[] { new PointerState(0, at) };
        for (int i = 0; i < frames; i++) { scene.Input.SetPointers(down); scene.Tick(Frame); }
        scene.Input.ReleaseAll();
        scene.Tick(Frame);
    }

    [Fact]
    public void A_catalogue_of_eleven_is_a_given_table_whose_new_row_takes_the_next_index()
    {
        Assert.Equal(VehicleTable.Standard.Count + 1, WithExtra.Count);
        Assert.Equal(Extra, WithExtra[Extra].Index);
        Assert.Equal(10, VehicleTable.Standard.Count); // the game's own catalogue is untouched
        Assert.Equal("vehicle11Bought", ProfileKeys.VehicleBought(Extra));
        Assert.Equal("vehicle10Driven", ProfileKeys.VehicleDriven(Extra));
        // A row that would break the game is refused when the catalogue is made, not when it is first driven.
        Assert.Throws<ArgumentException>(() => VehicleTable.Standard.With(WithExtra[Extra] with { DisplayName = VehicleTable.Standard[2].DisplayName }));
        Assert.Throws<ArgumentException>(() => VehicleTable.Standard.With(WithExtra[Extra] with { MinRpmTable = new float[3] }));
        Assert.Throws<ArgumentException>(() => VehicleTable.Standard.With(WithExtra[Extra] with { Price = -1 }));
        Assert.Throws<ArgumentException>(() => new VehicleTable(new[] { VehicleTable.Standard[1] }));
    }

    [Fact]
    public void An_eleventh_vehicle_is_shown_bought_and_selected_in_the_garage_then_spawned_driven_and_kept_by_the_profile()
    {
        var store = GameLaunch.Profile(name: "Ana");
        store.SetInt(DailyChallengeTracker.Keys.Parts, 25);
        var scene = GameLaunch.Start(store, setup: Setup);
        scene.Step(59, Frame); // settle on the ground
        var controller = scene.Find("Controller");
        var garage = controller.GetComponent<Garage>();
        var roster = controller.GetComponent<VehicleController>();
        var profile = controller.GetComponent<SaveLoad>();
        var tracker = controller.GetComponent<DailyChallengeTracker>();
        var gameOver = controller.GetComponent<GameOver>();

        // The garage: eleven pages, the last one the new car's, reached with the arrow like any other.
        Press(scene, scene.Find("In Game UI").Transform.FindDeep("Garage Button").GameObject);
        Assert.True(garage.garageScreenOpen);
        var screen = scene.Find("Garage Screen").Transform;
        Assert.Equal(11, garage.buttons.Count);
        Assert.Equal(11, garage.vehicleStrip.screens);
        Assert.Equal(11, screen.FindDeep("Page Dots").ChildCount);
        var page = screen.FindDeep("Page 11");
        Assert.Equal("TUMBLEWEED", page.Find("Name").GameObject.GetComponent<Label>().Text);
        Assert.Equal("20" + Garage.PartSprite, page.FindDeep("Buy Button").GameObject.GetComponentInChildren<Label>(includeInactive: true).Text);
        var next = screen.FindDeep("Next Button").GameObject;
        for (int i = 0; i < Extra; i++)
        {
            Press(scene, next);
            scene.Step(40, Frame); // the strip snaps to the page
        }
        Assert.Equal(Extra, garage.vehicleStrip.CurrentPage);
        Assert.False(next.ActiveSelf); // the last page: nothing further to the right

        // Bought with parts, and selected.
        Press(scene, page.FindDeep("Buy Button").GameObject);
        Assert.Equal(5, tracker.parts);
        Assert.Equal(0, profile.coins);
        Assert.True(profile.IsVehicleOwned(Extra));
        Assert.Equal(Extra, profile.selectedVehicle);
        Assert.Equal(1, store.GetInt("vehicle11Bought"));
        Assert.Equal(Extra, store.GetInt(ProfileKeys.SelectedVehicle));
        Assert.Equal(Garage.SelectedText, garage.buttons[Extra].GameObject.GetComponentInChildren<Label>(includeInactive: true).Text);
        Assert.Equal(Garage.SelectText, garage.buttons[0].GameObject.GetComponentInChildren<Label>(includeInactive: true).Text);

        // Closed during play, the garage restarts the run in the new car, framed its own way in the damage display.
        Press(scene, screen.FindDeep("Close Button").GameObject);
        for (int i = 0; i < 200 && gameOver.Session.Restarting; i++) scene.Tick(Frame);
        Assert.False(gameOver.Session.Restarting);
        scene.Step(60, Frame);
        Assert.Equal("Tumbleweed", roster.selectedVehicle.Name);
        Assert.Equal(new Vector2(96f, -41f), roster.vehicleDamageIconRT.AnchoredPosition);
        Assert.Equal(new Vector2(600f, 210f), roster.vehicleDamageIconRT.SizeDelta);
        Assert.NotNull(roster.vehicleDamageIcon.Sprite);
        float before = roster.vehicleBody.Transform.Position.X;
        Hold(scene, new Vector2(1700, 600), 180);
        Assert.True(roster.vehicleBody.Transform.Position.X > before + 3f, $"the new car moved {roster.vehicleBody.Transform.Position.X - before} under throttle");

        // The run's end counts it as driven today, under its own key.
        gameOver.ActivateGameOverScreen();
        scene.Tick(Frame);
        Assert.True(tracker.IsVehicleDriven(Extra));
        Assert.Equal(1, store.GetInt("vehicle10Driven"));
        Assert.Equal(0, scene.Log.ErrorCount);

        // The next launch reads all of it back and spawns the new car.
        var later = GameLaunch.Start(store, setup: Setup);
        var c = later.Find("Controller");
        Assert.True(c.GetComponent<SaveLoad>().IsVehicleOwned(Extra));
        Assert.Equal(Extra, c.GetComponent<SaveLoad>().selectedVehicle);
        Assert.True(c.GetComponent<DailyChallengeTracker>().IsVehicleDriven(Extra));
        Assert.Equal("Tumbleweed", c.GetComponent<VehicleController>().selectedVehicle.Name);
        Assert.Equal(0, later.Log.ErrorCount);
    }

    // A profile as the ten-vehicle game saved it: vehicles 0, 3 and 9 owned, 9 chosen, 2 and 9 driven today.
    private static string OldProfile()
    {
        var ints = new StringBuilder();
        ints.Append("\"acceptedPrivacy\": 1, \"coins\": 4321, \"selectedVehicle\": 9, \"modeIsEndless\": 1, \"challenge1\": 2, \"challenge2\": 4, \"challenge3\": 6, ");
        for (int n = 1; n <= 10; n++) ints.Append($"\"vehicle{n}Bought\": {(n is 1 or 4 or 10 ? 1 : 0)}, ");
        for (int i = 0; i <= 9; i++) ints.Append($"\"vehicle{i}Driven\": {(i is 2 or 9 ? 1 : 0)}, ");
        ints.Append("\"parts\": 7");
        return "{\"version\": 1, \"ints\": {" + ints + "}, \"strings\": {\"username\": \"Ana\", \"lastRefreshDate\": \"" + BinaryDate.ToText(GameLaunch.Morning) + "\"}}";
    }

    [Fact]
    public void A_profile_saved_by_the_ten_vehicle_game_reads_the_same_and_keeps_its_keys()
    {
        using var dir = new TempFolder();
        string path = Path.Combine(dir.Path, "profile.json");
        File.WriteAllText(path, OldProfile());
        int[] owned = { 0, 3, 9 };

        foreach (var vehicles in new[] { VehicleTable.Standard, WithExtra })
        {
            var log = new DebugLog { WriteToConsole = false };
            using (var store = PreferenceStore.Open(path, log))
            {
                var scene = new Scene(GameLaunch.Services(store, log));
                scene.Input.SetScreenSize(1920, 1080);
                MainScene.Build(scene, new GameSetup { Vehicles = vehicles });
                scene.Tick(Frame);
                var c = scene.Find("Controller");
                var profile = c.GetComponent<SaveLoad>();
                var tracker = c.GetComponent<DailyChallengeTracker>();
                Assert.Equal(Enumerable.Range(0, vehicles.Count).Select(owned.Contains), Enumerable.Range(0, vehicles.Count).Select(profile.IsVehicleOwned));
                Assert.Equal(9, profile.selectedVehicle);
                Assert.Equal(Enumerable.Range(0, vehicles.Count).Select(i => i is 2 or 9), Enumerable.Range(0, vehicles.Count).Select(tracker.IsVehicleDriven));
                Assert.Equal(VehicleTable.Standard[9].DisplayName, c.GetComponent<VehicleController>().selectedVehicle.Name);
                Assert.Equal(4321, profile.coins);
                Assert.Equal(0, scene.Log.ErrorCount);
                tracker.SaveProgress();
                store.Flush();
            }
            using var reread = PreferenceStore.Open(path, new DebugLog { WriteToConsole = false });
            for (int n = 1; n <= 10; n++) Assert.Equal(n is 1 or 4 or 10 ? 1 : 0, reread.GetInt($"vehicle{n}Bought", -1));
            for (int i = 0; i <= 9; i++) Assert.Equal(i is 2 or 9 ? 1 : 0, reread.GetInt($"vehicle{i}Driven", -1));
            Assert.Equal(9, reread.GetInt(ProfileKeys.SelectedVehicle, -1));
            // A catalogue with a new car adds its keys, not owned and not driven; the game's own writes none.
            Assert.Equal(vehicles.Count > 10 ? 0 : -1, reread.GetInt("vehicle11Bought", -1));
            Assert.Equal(vehicles.Count > 10 ? 0 : -1, reread.GetInt("vehicle10Driven", -1));
        }
    }

    private sealed class TempFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("crestline-vehicles-").FullName;
        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
