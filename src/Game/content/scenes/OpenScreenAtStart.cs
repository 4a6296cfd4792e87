#nullable enable
using System.Globalization;
using Crestline.Engine.Scenes;
using Crestline.Game.Flow;
using Crestline.Game.Services;

namespace Crestline.Game.Content.Scenes;

/// <summary>
/// Opens one of the game's screens on the first frame, as the game itself would, so a screenshot
/// can show it without playing up to it (the hidden command-line option <c>--open-screen NAME</c>).
/// "game-over" ends the run where the car stands; "settings" opens the settings card over it;
/// "daily" opens the day's challenges; "garage" opens the garage on the selected vehicle's page,
/// "garage:N" on vehicle N's page (0 to the last of the game's vehicles); "ad" shows a rewarded video, "review" the rating dialog;
/// the challenge mode's screens go through <see cref="ChallengeScreenOpener"/>.
/// </summary>
public sealed class OpenScreenAtStart : Component, World.IWorldPart
{
    /// <summary>The names the option takes, for its error message.</summary>
    public const string Names = "game-over, settings, daily, garage, garage:N, ad, review, level-over, offer, level-lost, skip-offer, game-complete, level-select, pause or pause-button";

    /// <summary>What to open, as given on the command line.</summary>
    public string screen = "";

    private bool _done;
    private World.WorldLinks _links = new();

    // The scene's managers, handed over when the opener is made in the composed scene.
    void World.IWorldPart.Link(World.WorldLinks links) => _links = links;

    /// <summary>True when <paramref name="screen"/> names a screen this can open.</summary>
    public static bool IsKnown(string screen) => TryParse(screen, out _, out _);

    /// <summary>
    /// Puts the opener on a new object of <paramref name="scene"/>; it opens <paramref name="screen"/> on
    /// the first frame. Made from a template, so the composed scene links it to its managers.
    /// </summary>
    public static void Add(Scene scene, string screen)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!IsKnown(screen)) throw new ArgumentException($"No screen called '{screen}' to open; try {Names}.", nameof(screen));
        scene.Instantiate(new Template("Open Screen At Start", root => root.AddComponent<OpenScreenAtStart>().screen = screen), System.Numerics.Vector3.Zero);
    }

    protected override void Update()
    {
        if (_done) return;
        _done = true;
        TryParse(screen, out string? name, out int page);
        // The managers' object, where the openers of the ads and the challenge screens sit beside them.
        var controller = _links.Levels?.GameObject;
        switch (name)
        {
            case "game-over":
            case "settings":
                var gameOver = _links.RunEnd;
                if (gameOver == null) { Log.Log("OpenScreenAtStart: no run end in the scene"); return; }
                gameOver.ActivateGameOverScreen();
                if (name == "settings") gameOver.OpenGameSettings();
                break;
            case "daily":
                var tracker = _links.Daily;
                if (tracker != null) tracker.OpenBox();
                else Log.Log("OpenScreenAtStart: no DailyChallengeTracker on Controller; the daily panel stays shut");
                break;
            case "ad":
            case "review":
                controller?.AddComponent<Testing.ShowAdAtStart>().screen = name;
                break;
            case var challenge when ChallengeScreenOpener.IsKnown(challenge):
                if (controller == null) { Log.Log("OpenScreenAtStart: no campaign in the scene"); return; }
                var opener = controller.AddComponent<ChallengeScreenOpener>();
                opener.screen = challenge;
                opener.pauseButton = _links.Modes?.pauseButton;
                break;
            case "garage":
                var garage = _links.Garage;
                if (garage == null) { Log.Log("OpenScreenAtStart: no garage in the scene to open"); return; }
                GarageScreen.Open(garage);
                if (page >= 0) garage.vehicleStrip?.JumpToPage(page);
                break;
        }
    }

    private static bool TryParse(string? screen, out string? name, out int page)
    {
        name = null;
        page = -1;
        if (string.IsNullOrEmpty(screen)) return false;
        int colon = screen.IndexOf(':');
        name = colon < 0 ? screen : screen[..colon];
        if (name is "game-over" or "settings" or "daily" or "ad" or "review" || ChallengeScreenOpener.IsKnown(name)) return colon < 0;
        if (name != "garage") return false;
        if (colon < 0) return true;
        return int.TryParse(screen[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out page) && Vehicles.VehicleTable.Standard.Contains(page);
    }
}
