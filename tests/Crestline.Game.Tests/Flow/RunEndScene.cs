using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Game.Flow;
using Crestline.Game.Profile;
using Crestline.Game.Run;
using Crestline.Game.Services;

namespace Crestline.Game.Tests.Flow;

/// <summary>
/// The main scene on an in-memory profile that has already accepted the consent form, with no web
/// client, so a test can end runs, press the end screen's buttons and read what was paid and shown.
/// </summary>
internal sealed class RunEndScene
{
    public const float Frame = 1f / 60f;

    public Scene Scene { get; private init; }
    public GameOver GameOver { get; private init; }
    public GameSettings Settings { get; private init; }
    public RaceStats RaceStats { get; private init; }
    public SaveLoad SaveLoad { get; private init; }
    public Leaderboard Leaderboard { get; private init; }
    public DebugLog Log => Scene.Log;

    public static RunEndScene Start(string name = null, bool miles = false, int coins = 0, int personalBest = 0)
    {
        var store = Scenes.GameLaunch.Profile(name: name, coins: coins);
        store.SetInt(ProfileKeys.PersonalBest, personalBest);
        store.SetInt(ProfileKeys.UnitsInMiles, miles ? 1 : 0);
        var scene = Scenes.GameLaunch.Start(store);
        var controller = scene.Find("Controller");
        return new RunEndScene
        {
            Scene = scene,
            GameOver = controller.GetComponent<GameOver>(),
            Settings = controller.GetComponent<GameSettings>(),
            RaceStats = controller.GetComponent<RaceStats>(),
            SaveLoad = controller.GetComponent<SaveLoad>(),
            Leaderboard = scene.Find("In Game UI").GetComponent<Leaderboard>(),
        };
    }

    /// <summary>Ends the run as if it had reached <paramref name="rank"/> after <paramref name="km"/> hundredths of a km.</summary>
    public void EndRun(int rank, int km, int? miles = null)
    {
        Leaderboard.playerRank = rank;
        GameOver.Session.Measure(km, miles ?? Leaderboard.ToMiles(km));
        GameOver.ActivateGameOverScreen();
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Scene.Tick(Frame);
    }

    /// <summary>Names of the end screen's buttons and boxes that are showing.</summary>
    public string[] Showing()
    {
        var g = GameOver;
        var all = new (string name, GameObject go)[]
        {
            ("continue", g.continueButton), ("continueRestart", g.continueRestartButton), ("restart", g.restartButton),
            ("name", g.inputTextBox), ("nameEnter", g.inputTextEnterButton), ("coins", g.coinsInfo),
            ("settings", g.settingsButton), ("daily", g.dailyChallengesButton), ("mode", g.modeButton), ("garage", g.garageButton),
        };
        return all.Where(p => p.go.ActiveSelf).Select(p => p.name).ToArray();
    }
}
