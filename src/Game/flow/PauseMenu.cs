#nullable enable
using Crestline.Engine.Scenes;
using Crestline.Engine.Timing;
using Crestline.Engine.UI;
using Crestline.Game.Profile;

namespace Crestline.Game.Flow;

/// <summary>
/// The pause of both modes: the pause card ("Pause Overlay": Resume, Restart, Settings) over a run
/// that stands still. It opens from the challenge mode's pause button, from P or the pad's Start, and
/// from Escape or the pad's B when there is no panel or dialog for them to close; P and Start close it
/// again, Escape and B press its Resume. Only a run in progress pauses: not behind the consent form,
/// an end screen, the garage, an open panel or a restart's fade. Time, the card and the engine's sound
/// are the campaign's pause (<see cref="LevelController.PauseGame"/>), which works in either mode.
/// Sits on "Controller".
/// </summary>
public sealed class PauseMenu : Component
{
    // Given when the scene is composed (Bind). A rig with the campaign alone leaves the others out:
    // no run session reads as the endless mode, no run end or garage as nothing in the way.
    [Required] private LevelController? levels;
    [Required] private GameOver? gameOver;
    [Required] private GameSettings? gameSettings;
    [Required] private Garage? garage;
    [Required] private SaveLoad? saveLoad;
    private Run.RunSession? run;

    private EventSystem? _events;

    /// <summary>True while the pause card is up.</summary>
    public bool IsPaused => levels != null && levels.pauseOverlay != null && !levels.pauseOverlay.IsDestroyed && levels.pauseOverlay.ActiveSelf;

    /// <summary>Gives the pause its collaborators; <paramref name="session"/> (whose mode it follows) may be null in a rig, which then counts as endless.</summary>
    public void Bind(LevelController? campaign, GameOver? runEnd, Run.RunSession? session, GameSettings? settings, Garage? garageScreen, SaveLoad? profile)
    {
        levels = campaign;
        gameOver = runEnd;
        run = session;
        gameSettings = settings;
        garage = garageScreen;
        saveLoad = profile;
    }

    protected override void Start()
    {
        _events = EventSystem.Current(Scene);
        if (_events == null)
        {
            Log.Log("PauseMenu: no event system; Escape and P do not pause");
            return;
        }
        _events.OnBackUnhandled.AddListener(Pause);
        _events.OnPause.AddListener(TogglePause);
    }

    protected override void OnDestroy()
    {
        if (_events == null || _events.IsDestroyed) return;
        _events.OnBackUnhandled.RemoveListener(Pause);
        _events.OnPause.RemoveListener(TogglePause);
    }

    /// <summary>True when a run is in progress with nothing over it, so it may pause.</summary>
    public bool CanPause()
    {
        if (levels == null || IsPaused) return false;
        if (saveLoad != null && !saveLoad.acceptedPrivacy) return false;
        var run = gameOver?.Session ?? levels?.Session;
        if (run != null && (run.IsOver || run.Restarting)) return false;
        if (garage != null && garage.garageScreenOpen) return false;
        return _events == null || _events.IsDestroyed || !_events.PanelOpen;
    }

    /// <summary>Stops the run and shows the pause card, when it may pause.</summary>
    public void Pause()
    {
        if (!CanPause()) return;
        Log.Log("Paused");
        levels!.PauseGame(); // CanPause holds only with a campaign
    }

    /// <summary>Puts the card away and lets the run go on.</summary>
    public void Resume()
    {
        if (!IsPaused) return;
        var campaign = levels!; // IsPaused holds only with a campaign
        if (gameSettings != null && gameSettings.openedOver == campaign.pauseOverlay) gameSettings.CloseGameSettings();
        Log.Log("Resumed");
        campaign.ResumeGame();
    }

    /// <summary>P or Start: pauses a run, or resumes from the card (not while the settings are open over it).</summary>
    public void TogglePause()
    {
        if (!IsPaused) { Pause(); return; }
        bool settingsOpen = gameSettings?.settingsScreen is { ActiveInHierarchy: true };
        if (!settingsOpen) Resume();
    }

    /// <summary>The card's Restart: the run starts over (the level in the challenge mode, a fresh road in the endless one).</summary>
    public void Restart()
    {
        if (!IsPaused) return;
        // The restarts wait on game time, which stands still while paused.
        levels!.ResumeGame();
        Log.Log("Restart from the pause card");
        if (Endless) gameOver?.Restart();
        else levels.Restart();
    }

    /// <summary>The card's Settings: the settings screen over the card; closing it comes back here.</summary>
    public void OpenSettings()
    {
        if (!IsPaused || gameSettings == null) return;
        gameSettings.OpenOver(levels!.pauseOverlay);
    }

    private bool Endless => run == null || run.IsEndless;
}
