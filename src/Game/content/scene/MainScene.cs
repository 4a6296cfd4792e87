using System.Numerics;
using Crestline.Engine;
using Crestline.Game.Content.Vehicles;
using Crestline.Game.Profile;
using Crestline.Game.Vehicle;

namespace Crestline.Game.Content.Scenes;

/// <summary>
/// The game's one scene, built in code: the manager object "Controller" (profile store, run
/// statistics, vehicle roster, in that order), the main camera and the follow virtual camera
/// "CM vcam1", the event system, the ground, and the in-run display "In Game UI". The consent form
/// and tutorial overlay are templates the profile store creates when they are due.
/// </summary>
public static class MainScene
{
    /// <summary>Lens size of the follow camera: about 146 px a world unit at 1080p.</summary>
    public const float LensSize = 3.7f;

    /// <summary>Builds the scene into <paramref name="scene"/> (empty); every creation step runs once the whole scene exists.</summary>
    /// <param name="testTrack">Lay the test track instead of the endless ground.</param>
    /// <param name="startLevel">Start the challenge campaign at this level (1 … 50) instead of laying the endless ground.</param>
    public static void Build(Scene scene, bool testTrack = false, int? startLevel = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var art = HudArt.Create();

        scene.Build(s =>
        {
            var controller = s.CreateObject("Controller");
            var saveLoad = controller.AddComponent<SaveLoad>();
            var raceStats = controller.AddComponent<RaceStats>();
            var vehicles = controller.AddComponent<VehicleController>();

            var camObj = s.CreateObject("Main Camera");
            camObj.Tag = "MainCamera";
            camObj.Transform.Position = new Vector3(2.5f, 1.7f, -10);
            var cam = camObj.AddComponent<Camera>();
            cam.OrthographicSize = LensSize;
            cam.BackgroundColor = Color.FromHex("#8fd3ff");

            var vcamObj = s.CreateObject("CM vcam1");
            var vcam = vcamObj.AddComponent<FollowCamera>();
            // Widens the view with speed in the challenge mode.
            vcamObj.AddComponent<CamPullWithSpeed>();
            vcam.OrthographicSize = LensSize;
            // The car sits left of centre, so more of the road ahead is in view.
            vcam.Offset = new Vector3(2.5f, 0.6f, -10);

            s.CreateObject("EventSystem").AddComponent<EventSystem>();

            // Coins, birds, jump pads and the desert's decorations, by name, for the ground to place.
            Props.Props.Register(s);
            var ground = testTrack || startLevel != null ? null : Endless.EndlessGround.Build(s);
            if (testTrack) TestTrack.TestTrack.Build(s);

            // Sky and hills behind everything, cycling from dawn through night; the night darkens
            // the ground's planes together and, through the roster, the vehicle.
            var cycle = Backgrounds.Backdrop.Build(s, cam);
            if (ground?.MainMaterial != null)
            {
                cycle.groundMat = ground.MainMaterial;
                var mirror = ground.GameObject.AddComponent<World.MaterialMirror>();
                mirror.source = ground.MainMaterial;
                mirror.targets.Add(ground.TopMaterial);
                mirror.targets.Add(ground.DetailMaterial);
            }
            var ui = InGameUi.Build(s, art);
            Levels.LevelCampaign.Attach(s, controller, ui, cycle, testTrack ? null : startLevel);
            TouchHighlightsPanel.Build(s, ui.Root.Transform);
            // The four-row leaderboard on the in-run display; the high-score client feeds it.
            controller.AddComponent<Services.SQL_Highscore>().leaderboard = Services.LeaderboardPanel.Build(s, ui.Root.Transform);

            saveLoad.privacyPrefab = ConsentFormTemplate.Create(art);
            saveLoad.tutorialOverlayPrefab = TutorialOverlayTemplate.Create(art);

            raceStats.distanceText = ui.Distance;
            raceStats.levelText = ui.Level;
            raceStats.speedText = ui.Speed;
            raceStats.garageButton = ui.GarageButton.GameObject;
            raceStats.modeButton = ui.ModeButton.GameObject;
            raceStats.levelSelectButton = ui.LevelSelectButton.GameObject;
            raceStats.coinPrefab = s.Templates[Props.PropNames.FloatingCoin];

            // The ten templates, their damage icons and where they spawn.
            VehicleTemplates.Assign(vehicles);
            vehicles.vehicleDamageIcon = ui.VehicleDamageIcon;
            vehicles.vehicleDamageIconRT = ui.VehicleDamageIcon.RectTransform;

            // The screens these buttons open are still to come.
            var log = s.Log;
            ui.GarageButton.OnClick.AddListener(() => NotYetBuilt.Skip(log, "Garage.OnOpenScreen"));
            ui.ModeButton.OnClick.AddListener(() => NotYetBuilt.Skip(log, "GameModeSetter.ChangeMode"));
            ui.LevelSelectButton.OnClick.AddListener(() => NotYetBuilt.Skip(log, "LevelController.OpenLevelSelect"));
        });
    }
}
