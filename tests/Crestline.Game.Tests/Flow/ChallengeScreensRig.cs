using System.Numerics;
using Crestline.Engine.Inputs;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.UI;
using Crestline.Game.Content.Scenes;
using Crestline.Game.Flow;
using Crestline.Game.Profile;

namespace Crestline.Game.Tests.Flow;

/// <summary>
/// The challenge mode's screens on their own: "Controller" with the profile store, the level
/// campaign and the run session, an in-run canvas for the pause button, and the level-over screen (with the level
/// select and the offer) and the pause screen as the game builds them. The random source is
/// seeded, so the level-skip draw repeats.
/// </summary>
internal sealed class ChallengeScreensRig
{
    private const float Frame = 1f / 60f;

    // Painting the art is the slow part; every rig shares one set.
    private static readonly Lazy<(HudArt hud, LevelScreenArt art)> Art = new(() => (HudArt.Create(), LevelScreenArt.Create(Crestline.Game.Content.Areas.AreaCatalogue.Standard)));

    public Scene Scene { get; private init; }
    public LevelController Levels { get; private init; }
    public SaveLoad Profile { get; private init; }
    public GameObject PauseButton { get; private init; }

    public LevelSelectController Select => Levels.levelSelectObject.GetComponent<LevelSelectController>();

    public static ChallengeScreensRig Start(int seed = 7)
    {
        var log = new DebugLog { WriteToConsole = false };
        var scene = new Scene(Scenes.GameLaunch.Services(PreferenceStore.InMemory(log), log, seed: seed));
        scene.Input.SetScreenSize(1920, 1080);
        SaveLoad profile = null;
        LevelController levels = null;
        GameObject pause = null;
        var (hud, art) = Art.Value;
        scene.Build(s =>
        {
            var controller = s.CreateObject("Controller");
            profile = controller.AddComponent<SaveLoad>();
            profile.privacyPrefab = new Template("Privacy Overlay", _ => { });
            profile.tutorialOverlayPrefab = new Template("Tutorial Overlay", _ => { });
            levels = controller.AddComponent<LevelController>();
            levels.Enabled = false;
            var run = controller.AddComponent<Game.Run.RunSession>();
            run.Bind(profile, null, null, null, levels, null);
            levels.Bind(run, profile, null, null, null, null, null, null, null);
            s.CreateObject("EventSystem").AddComponent<EventSystem>();
            var ui = s.CreateObject("In Game UI");
            ui.AddComponent<Canvas>().ReferenceResolution = new Vector2(1920, 1080);
            ui.AddComponent<RectTransform>();
            LevelOverScreen.Build(s, hud, art, levels, profile, ui.Transform);
            var menu = controller.AddComponent<PauseMenu>();
            menu.Bind(levels, runEnd: null, session: null, settings: null, garageScreen: null, profile);
            pause = PauseScreen.Build(s, ui.Transform, hud, art, levels, menu);
        });
        scene.Tick(Frame);
        return new ChallengeScreensRig { Scene = scene, Levels = levels, Profile = profile, PauseButton = pause };
    }

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Scene.Tick(Frame);
    }

    /// <summary>Ends an attempt on <paramref name="level"/> with <paramref name="coins"/> picked up.</summary>
    public void EndAttempt(int level, bool won, int coins = 0)
    {
        Levels.currentLevel = level;
        Levels.Session.Begin(Game.Run.RunMode.Challenge, level);
        Levels.Session.Collect(coins);
        Levels.Session.End(won ? Game.Run.RunOutcome.Finished : Game.Run.RunOutcome.Wrecked);
    }

    /// <summary>Presses and releases the centre of <paramref name="go"/> like a finger.</summary>
    public void Press(GameObject go)
    {
        var at = go.GetComponent<RectTransform>().GetScreenRect().Center;
        Scene.Input.SetPointers(new[] { new PointerState(0, at) });
        Scene.Tick(Frame);
        Scene.Input.ReleaseAll();
        Scene.Tick(Frame);
    }

    public static bool Shown(GameObject go) => go != null && go.ActiveInHierarchy;
}
