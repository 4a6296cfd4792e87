#nullable enable
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.UI;
using Crestline.Game.Content.Vehicles;
using Crestline.Game.Flow;
using Crestline.Game.Profile;
using Crestline.Game.Run;
using Crestline.Game.Vehicle;

namespace Crestline.Game.Content.Scenes;

/// <summary>
/// The game's one scene, built in code: the manager object "Controller" (profile store, run
/// statistics, vehicle roster, level campaign, in that order), the main camera and the follow virtual camera
/// "CM vcam1", the event system, the ground, the in-run display "In Game UI", and the challenge
/// mode's "Level Over Screen" (with the level select) and "Pause Overlay". The consent form and
/// tutorial overlay are templates the profile store creates when they are due.
/// </summary>
public static class MainScene
{
    /// <summary>Lens size of the follow camera: about 146 px a world unit at 1080p (the one the restarts put back).</summary>
    public const float LensSize = GameOver.LensSize;

    /// <summary>
    /// Builds the scene into <paramref name="scene"/> (empty) from <paramref name="setup"/> (the
    /// defaults when null), then checks that every collaborator a component needs was given
    /// (<see cref="SceneCheck"/>); every creation step runs once the whole scene exists and has
    /// passed the check. A missing link throws <see cref="SceneCheckException"/> naming it.
    /// </summary>
    public static void Build(Scene scene, GameSetup? setup = null) => Build(scene, setup, beforeCheck: null);

    /// <summary>As <see cref="Build(Scene, GameSetup)"/>, with <paramref name="beforeCheck"/> run on the composed scene just before the check (a test unplugs a link there).</summary>
    internal static void Build(Scene scene, GameSetup? setup, Action<Scene>? beforeCheck)
    {
        ArgumentNullException.ThrowIfNull(scene);
        setup ??= GameSetup.Default;
        // A world begun down the road is built near the origin as always; only the origin lies out there.
        if (setup.StartKm > 0) scene.Origin.StartAt(setup.StartKm * 100.0 / RaceStats.UnitsToHundredthsKm);
        bool testTrack = setup.TestTrack;
        int? startLevel = setup.StartLevel;
        var vehicles = setup.Vehicles;
        var areas = setup.Areas;
        World.DayNightCycle? cycle = null;
        // The level screens' pictures are painted on another core while the rest is built.
        var levelArtJob = Task.Run(() => LevelScreenArt.Create(areas));
        var art = HudArt.Create();

        scene.Build(s =>
        {
            var controller = s.CreateObject("Controller");
            // First on the managers' object: each physics step it moves on before the car reads its input from it.
            var replay = controller.AddComponent<Replay.ReplayRecorder>();
            // The kept best, raced as a see-through car, and the personal best's post on the road.
            controller.AddComponent<Replay.GhostRun>();
            // The player's sound settings and the stray sounds live beside the managers, not among them.
            var soundBoard = World.SoundBoard.Create(s);
            var soundControls = soundBoard.GameObject.AddComponent<SoundControls>();
            soundControls.Bind(setup.Sound, setup.SoundSettingsFile);
            var saveLoad = controller.AddComponent<SaveLoad>();
            saveLoad.BindVehicles(vehicles);
            var raceStats = controller.AddComponent<RaceStats>();
            var roster = controller.AddComponent<VehicleController>();
            roster.BindVehicles(vehicles);
            // The challenge mode's campaign; the mode switch enables it in that mode only.
            var levels = controller.AddComponent<Flow.LevelController>();
            levels.Enabled = false;

            var camObj = s.CreateObject("Main Camera");
            camObj.Tag = "MainCamera";
            camObj.Transform.Position = new Vector3(2.5f, 1.7f, -10);
            var cam = camObj.AddComponent<Camera>();
            cam.OrthographicSize = LensSize;
            cam.BackgroundColor = Color.FromHex("#8fd3ff");

            var vcamObj = s.CreateObject("CM vcam1");
            var vcam = vcamObj.AddComponent<FollowCamera>();
            // Widens the view with speed in the challenge mode.
            var zoom = vcamObj.AddComponent<CamPullWithSpeed>();
            // Zooms out over a jump, so the landing can be judged.
            var jumpZoom = vcamObj.AddComponent<JumpZoom>();
            vcam.OrthographicSize = LensSize;
            // The car sits left of centre, so more of the road ahead is in view.
            vcam.Offset = new Vector3(2.5f, 0.6f, -10);

            s.CreateObject("EventSystem").AddComponent<EventSystem>();

            // Coins, birds, jump pads and the desert's decorations, by name, for the ground to place.
            Props.Props.Register(s);
            var (ground, roadAreas) = testTrack || startLevel != null ? (null, null) : Endless.EndlessGround.BuildRoad(s, null, areas);
            if (testTrack) TestTrack.TestTrack.Build(s);

            // Sky and hills behind everything, cycling from dawn through night; the night darkens
            // the ground's planes together and, through the roster, the vehicle.
            cycle = Backgrounds.Backdrop.Build(s, cam, areas: areas);
            if (ground?.MainMaterial != null)
            {
                cycle.groundMat = ground.MainMaterial;
                var mirror = ground.GameObject.AddComponent<World.MaterialMirror>();
                mirror.source = ground.MainMaterial;
                mirror.targets.Add(ground.TopMaterial);
                mirror.targets.Add(ground.DetailMaterial);
                // The road's other areas wear materials of their own; the night darkens them alike.
                foreach (var skin in roadAreas?.Road?.Skins ?? [])
                    foreach (var m in new[] { skin.Main, skin.Top, skin.Detail })
                        if (m != null && m != ground.MainMaterial && !mirror.targets.Contains(m)) mirror.targets.Add(m);
            }
            // The backgrounds follow the car from area to area.
            roadAreas?.Bind(cycle, roster);
            var ui = InGameUi.Build(s, art, saveLoad);
            var touchHighlights = TouchHighlightsPanel.Build(s, ui.Root.Transform);
            // The day's three challenges; their panel opens at a run end or from the end screens.
            var daily = controller.AddComponent<Services.DailyChallengeTracker>();
            // The run being played: both modes begin, end and restart it here.
            var session = controller.AddComponent<Run.RunSession>();
            // The replay follows the run: the launch's first run is recorded to its end (and through a
            // continue); any run begun after it starts from what the runs before left, so it is not.
            session.Started += run => { if (run.Begun > 1) replay.RunRestarted(); };
            session.Continued += _ => replay.RunContinued();
            session.Ended += _ => replay.RunEnded();
            daily.Bind(vehicles, setup.Challenges);
            DailyChallengePanel.Build(s, daily);
            // The garage and its screen; the in-run garage button opens it over the run.
            var garage = GarageScreen.Build(s, controller, vehicles);
            ui.GarageButton.OnClick.AddListener(() => GarageScreen.Open(garage));
            // The four-row leaderboard on the in-run display; the high-score client feeds it.
            var highscore = controller.AddComponent<Services.SQL_Highscore>();
            highscore.settings = setup.ScoreService;
            var leaderboard = Crestline.Game.Content.Scenes.LeaderboardPanel.Build(s, ui.Root.Transform, art.Tick);
            highscore.Bind(leaderboard);
            controller.AddComponent<Services.DeveloperMode>().Bind(highscore);
            // Rewarded videos and the review prompt, with their screens.
            var ads = controller.AddComponent<Crestline.Game.Ads.AdController>();
            var adBridge = controller.AddComponent<Crestline.Game.Ads.AdNetworkBridge>();
            saveLoad.Bind(ads);
            adBridge.settings = setup.Ads;
            var reviews = controller.AddComponent<Crestline.Game.Store.StoreReviewPrompter>();
            AdScreens.Build(s, art, adBridge, reviews, saveLoad);

            // The run end and the settings screen, with their cards over the road.
            var gameOver = controller.AddComponent<GameOver>();
            var settings = controller.AddComponent<GameSettings>();
            var endScreens = EndScreens.Build(s, art, gameOver, settings, soundControls, saveLoad, ui.Root.Transform);
            session.Bind(saveLoad, daily, roster, gameOver, levels, endScreens.BlackOverlay);
            raceStats.Bind(session, saveLoad);
            ui.StuntCallOut.Bind(session);
            gameOver.Bind(session, saveLoad, roster, highscore, leaderboard, garage, ads, adBridge, ground, cycle, cam, vcam, replay);
            levels.Bind(session, saveLoad, roster, garage, ads, reviews, cam, vcam, cycle, replay);
            // The crash, seen: slow motion as the wheels come off, and the wreck kept beside the end card.
            controller.AddComponent<Run.WreckMoment>().Bind(session, roster, vcam);
            leaderboard.Bind(raceStats, saveLoad, gameOver);
            touchHighlights.Bind(gameOver);
            gameOver.garageScreen = garage.garageScreen;
            garage.gameOverScreen = gameOver.gameOverScreen;
            Part<Button>(gameOver.dailyChallengesButton).OnClick.AddListener(daily.OpenBox);


            // The challenge mode: the campaign's levels, its level-over screen (with the level
            // select) and its pause.
            Levels.LevelCampaign.Attach(s, levels, ui, cycle, areas);
            var levelArt = levelArtJob.Result;
            var levelSelect = LevelOverScreen.Build(s, art, levelArt, levels, saveLoad, ui.Root.Transform);
            // The pause of both modes, from the pause button and the keys.
            var pauseMenu = controller.AddComponent<PauseMenu>();
            var pauseButton = PauseScreen.Build(s, ui.Root.Transform, art, levelArt, levels, pauseMenu);
            var topRow = Part<HudTopRowFit>(ui.Root);
            topRow.right = [.. topRow.right, Part<RectTransform>(pauseButton)];
            settings.levelEndScreen = levels.levelOverScreen;
            garage.levelOverScreen = levels.levelOverScreen;
            // The level-over card's gear and garage buttons open the same screens as the run end's.
            levels.settingsScreen = endScreens.SettingsScreen;
            levels.garageScreen = garage.garageScreen;

            // The mode switch, last on "Controller": every manager it sets up has started by then.
            // The test track is a world of its own and runs without it (as endless).
            // The test track has no mode switch to begin its run: the session begins an endless one itself.
            session.BeginOnStart = testTrack;
            GameModeSetter? modes = null;
            if (!testTrack)
            {
                var switcher = controller.AddComponent<GameModeSetter>();
                modes = switcher;
                modes.Bind(session, saveLoad, gameOver, levels, roster, highscore, leaderboard, garage, adBridge, ground?.GameObject, cycle);
                modes.startLevel = startLevel;
                modes.changeModeButtonText = ui.ModeButtonText;
                var boardPanel = leaderboard.leaderboardTitle.Transform.Parent ?? throw new InvalidOperationException("The leaderboard's title sits on no panel.");
                modes.highscoreElements.Add(boardPanel.GameObject);
                modes.levelSelectButton = ui.LevelSelectButton.GameObject;
                modes.pauseButton = pauseButton;
                ui.ModeButton.OnClick.AddListener(modes.ChangeMode);
                Part<Button>(gameOver.modeButton).OnClick.AddListener(switcher.EndScreenChangeMode);
            }

            // The short line that answers a press that cannot do what it says.
            var notice = NoticeBanner.Build(s);

            saveLoad.privacyPrefab = ConsentFormTemplate.Create(art, saveLoad);
            saveLoad.tutorialOverlayPrefab = TutorialOverlayTemplate.Create(art, saveLoad);

            raceStats.distanceText = ui.Distance;
            raceStats.levelText = ui.Level;
            raceStats.speedText = ui.Speed;
            raceStats.garageButton = ui.GarageButton.GameObject;
            raceStats.modeButton = ui.ModeButton.GameObject;
            raceStats.levelSelectButton = ui.LevelSelectButton.GameObject;
            raceStats.coinPrefab = s.Templates[Props.PropNames.FloatingCoin];

            // The damage display the roster shows each vehicle's outline in.
            roster.vehicleDamageIcon = ui.VehicleDamageIcon;
            roster.vehicleDamageIconRT = ui.VehicleDamageIcon.RectTransform;

            ui.LevelSelectButton.OnClick.AddListener(levels.OpenLevelSelect);

            // The managers' collaborators, now that every one exists (modes is null on the test track).
            zoom.Bind(vcam, raceStats, session);
            jumpZoom.Bind(vcam, ground, levels);
            roster.Bind(vcam, raceStats, saveLoad, cycle);
            settings.Bind(saveLoad, leaderboard, gameOver, daily, session);
            garage.Bind(saveLoad, daily, gameOver, session, levels, reviews);
            pauseMenu.Bind(levels, gameOver, session, settings, garage, saveLoad);
            ads.Bind(adBridge, gameOver, saveLoad, garage, levels);
            adBridge.Bind(ads, saveLoad);
            adBridge.BindNotice(notice);
            garage.BindNotice(notice);
            levelSelect.BindNotice(notice);

            // What the vehicles, props and levels made from here on report to: each copy of a
            // template is linked before it wakes; anything already made is linked now.
            var links = new World.WorldLinks
            {
                RaceStats = raceStats,
                Profile = saveLoad,
                Vehicles = roster,
                Run = session,
                Daily = daily,
                RunEnd = gameOver,
                Replay = replay,
                Levels = levels,
                Modes = modes,
                Garage = garage,
                Cycle = cycle,
                Sounds = soundBoard,
                Camera = vcam,
                Areas = areas,
                Road = roadAreas,
                FrontDamage = ui.FrontPercentage,
                RearDamage = ui.RearPercentage,
            };
            s.Linker = links.Link;
            links.LinkEach(s.Objects);

            // Last, before any creation step: a link left out above fails here, by name.
            beforeCheck?.Invoke(s);
            SceneCheck.Verify(s);
        });

        if (setup.OriginThreshold is float threshold)
        {
            // The step first when it shrinks, the threshold first when it grows: each must stay within the other.
            if (threshold < scene.Origin.Threshold) { scene.Origin.Step = threshold / 2f; scene.Origin.Threshold = threshold; }
            else { scene.Origin.Threshold = threshold; scene.Origin.Step = threshold / 2f; }
        }

        // What a tester asked to start with, added once the game's own objects are awake.
        if (setup.TimeOfDay != null) cycle!.GameObject.AddComponent<World.StartAtTimeOfDay>().timeOfDay = setup.TimeOfDay;
        if (setup.OpenScreen != null) OpenScreenAtStart.Add(scene, setup.OpenScreen);
    }

    // A part the builders put on an object; missing, it stops the build with its name rather than a null reference.
    private static T Part<T>(GameObject go) where T : class =>
        go.GetComponent<T>() ?? throw new InvalidOperationException($"The main scene's '{go.Name}' has no {typeof(T).Name}.");
}
