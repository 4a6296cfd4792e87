/*
 * Plays the garage in the real main scene, headless, through three ways in: the in-run button, a
 * direct open, and the button on the game-over card. Each test starts from a fresh launch, acts by
 * clicks or held pointers, and ticks the scene so that input, fades and restarts take effect. What
 * a purchase changes is checked on the profile first and on the spawned vehicle only after a
 * respawn or restart. The tests end by requiring an empty error log.
 */
using System.Numerics;
using Crestline.Engine.Inputs;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Content.Scenes;
using Crestline.Game.Content.Vehicles;
using Crestline.Game.Flow;
using Crestline.Game.Profile;
using Crestline.Game.Run;
using Crestline.Game.Vehicle;

namespace Crestline.Game.Tests.Scenes;

/// <summary>The garage in the real main scene: a named player who has given consent.</summary>
public class GarageSceneTests
{
    private const float Frame = 1f / 60f;

    private static Scene Launch(int coins)
    {
        var scene = GameLaunch.Start(GameLaunch.Profile(name: "Ana", coins: coins));
        // The launch has already run one frame, so these 59 bring the scene to one second of game
        // time.
        scene.Step(59, Frame); // settle on the ground
        return scene;
    }

    /// <summary>
    /// Presses at a screen point for the given number of frames, then runs one more tick with the
    /// pointer up, so the scene also sees the release. A hold of 2 therefore takes 3 ticks.
    /// </summary>
    private static void Hold(Scene scene, Vector2 at, int frames)
    {
        var down = new[] { new PointerState(0, at) };
        for (int i = 0; i < frames; i++) { scene.Input.SetPointers(down); scene.Tick(Frame); }
        scene.Input.ReleaseAll();
        scene.Tick(Frame);
    }

    private static Garage GarageOf(Scene scene) => scene.Find("Controller").GetComponent<Garage>();

    /// <summary>
    /// Looks the body up again on each call, so a reading taken after a restart belongs to the car
    /// then on the road.
    /// </summary>
    private static float BodyX(Scene scene) => scene.Find("Controller").GetComponent<VehicleController>().vehicleBody.Transform.Position.X;

    [Fact]
    public void The_in_run_garage_button_opens_the_garage_and_the_car_ignores_the_throttle_until_it_closes()
    {
        var scene = Launch(coins: 0);
        var garage = GarageOf(scene);
        var ui = scene.Find("In Game UI");
        ui.Transform.FindDeep("Garage Button").GameObject.GetComponent<Button>().Click();
        scene.Tick(Frame);
        Assert.True(garage.garageScreenOpen);
        Assert.True(scene.Find("Garage Screen").ActiveSelf);

        float before = BodyX(scene);
        Hold(scene, new Vector2(1700, 500), 120); // on the garage's backdrop, right half
        Assert.True(MathF.Abs(BodyX(scene) - before) < 0.05f, $"the car moved {BodyX(scene) - before}");

        // Closing during a run restarts it, with whatever the garage chose.
        garage.CloseGarageScreen();
        var gameOver = scene.Find("Controller").GetComponent<GameOver>();
        Assert.True(gameOver.Session.Restarting);
        // Stops as soon as the restart is over; the cap of 200 frames, about 3.3 seconds, makes a
        // stuck restart fail the next assertion instead of looping forever.
        for (int i = 0; i < 200 && gameOver.Session.Restarting; i++) scene.Tick(Frame);
        Assert.False(gameOver.Session.Restarting);
        before = BodyX(scene);
        // The same point and the same two seconds as before: movement now shows that the open
        // garage, not the choice of point, held the car still.
        Hold(scene, new Vector2(1700, 500), 120);
        Assert.True(BodyX(scene) > before + 1f);
        Assert.Equal(0, scene.Log.ErrorCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void A_vehicle_bought_in_the_garage_is_the_one_the_roster_spawns_next(int vehicle)
    {
        var scene = Launch(coins: 10000);
        var garage = GarageOf(scene);
        var roster = scene.Find("Controller").GetComponent<VehicleController>();
        GarageScreen.Open(garage);
        // One click both buys and selects, so the profile names the new vehicle at once.
        garage.buttons[vehicle].Click();
        Assert.Equal(vehicle, roster.Profile.selectedVehicle);
        Assert.Equal(VehicleTable.Standard[0].DisplayName, roster.selectedVehicle.Name); // still on the road until the restart

        // What a restart does to the vehicle.
        roster.Destroy(roster.selectedVehicle);
        roster.AddVehicle();
        scene.Tick(Frame);

        Assert.Equal(VehicleTable.Standard[vehicle].DisplayName, roster.selectedVehicle.Name);
        // The run's statistics must follow the very object just spawned, not the destroyed one.
        Assert.Same(roster.selectedVehicle, scene.Find("Controller").GetComponent<RaceStats>().vehicle);
        Assert.Equal(0, scene.Log.ErrorCount);
    }

    [Fact]
    public void After_every_run_the_game_over_card_leads_to_the_garage_and_back_and_the_next_run_drives_what_was_bought()
    {
        var scene = Launch(coins: 10000);
        var controller = scene.Find("Controller");
        var garage = GarageOf(scene);
        var gameOver = controller.GetComponent<GameOver>();
        var roster = controller.GetComponent<VehicleController>();

        // The first pass buys a vehicle; the second goes through the garage without buying, so the
        // choice and the coins must survive it.
        for (int run = 1; run <= 2; run++)
        {
            gameOver.ActivateGameOverScreen();
            for (int i = 0; i < 30; i++) scene.Tick(Frame); // the card fades in
            // The day's first run end opens the daily challenges over the card.
            controller.GetComponent<Crestline.Game.Services.DailyChallengeTracker>().CloseBox();
            scene.Tick(Frame);
            var button = gameOver.gameOverScreen.Transform.FindDeep("Garage Button")?.GameObject;
            Assert.True(button != null && button.ActiveInHierarchy, $"run {run}: the game-over card has no garage button");
            // A real press at the button's centre, unlike a direct click, has to find the button
            // on the screen.
            Hold(scene, button.GetComponent<RectTransform>().GetScreenRect().Center, 2);
            Assert.True(garage.garageScreenOpen, $"run {run}: the card's garage button opened nothing");
            Assert.False(gameOver.gameOverScreen.ActiveSelf);

            if (run == 1) garage.buttons[1].Click();
            garage.CloseGarageScreen();
            Assert.True(gameOver.gameOverScreen.ActiveSelf && gameOver.InGameOver, $"run {run}: closing the garage did not come back to the card");
            // Closed from the card, the garage starts no restart, unlike when closed during a run,
            // so the test asks for one itself.
            Assert.False(gameOver.Session.Restarting);

            gameOver.Restart();
            for (int i = 0; i < 200 && gameOver.Session.Restarting; i++) scene.Tick(Frame);
            Assert.False(gameOver.InGameOver);
        }
        // The one purchase took all 10000 coins, and the second visit charged nothing.
        Assert.Equal(0, roster.Profile.coins);
        Assert.Equal(VehicleTable.Standard[1].DisplayName, roster.selectedVehicle.Name);
        Assert.Equal(0, scene.Log.ErrorCount);
    }
}
