#nullable enable
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.UI;
using Crestline.Game.Profile;
using Crestline.Game.Services;

using static Crestline.Game.Flow.Screens;

namespace Crestline.Game.Flow;

/// <summary>
/// The settings screen, a side trip from the end screens: changes the player's name, switches
/// distances between kilometres and miles, and shows the app's version. Closing it returns to
/// the end screen of the current mode, or to the pause card when it was opened from there.
/// Sits on "Controller".
/// </summary>
public sealed class GameSettings : Component
{
    // The screen's own parts, from the builder of the end screens.
    [Required] public GameObject? settingsScreen;
    [Required] public GameObject? gameOverScreen;
    [Required] public GameObject? levelEndScreen;
    [Required] public GameObject? inputTextBox;
    [Required] public InputField? inputText;
    [Required] public GameObject? inputTextEnterButton;
    /// <summary>The instruction line above the name field.</summary>
    [Required] public GameObject? instruction;
    /// <summary>The confirmation shown once a name was saved.</summary>
    [Required] public GameObject? result;
    [Required] public Label? versionText;

    // Given when the scene is composed (Bind); a rig without the run session counts as endless.
    [Required] private SaveLoad? saveLoad;
    [Required] private Leaderboard? leaderboard;
    [Required] private GameOver? gameOver;
    [Required] private DailyChallengeTracker? daily;
    private Run.RunSession? run;
    /// <summary>The screen under the settings that closing goes back to (the pause card); null for the current mode's end screen.</summary>
    public GameObject? openedOver;

    /// <summary>Gives the settings their collaborators; <paramref name="session"/> says which mode's end screen closing goes back to.</summary>
    public void Bind(SaveLoad profile, Leaderboard board, GameOver runEnd, DailyChallengeTracker challenges, Run.RunSession? session)
    {
        saveLoad = profile;
        leaderboard = board;
        gameOver = runEnd;
        daily = challenges;
        run = session;
    }

    protected override void OnEnable()
    {
        if (versionText != null) versionText.Text = "v" + (Scene.Services.AppVersion ?? "");
    }

    protected override void Start() => FillNameField();

    /// <summary>Stores the typed name; the next run's scores go out under it.</summary>
    public void SendName(InputField field)
    {
        string text = ScoreRules.TrimName(field?.Text);
        var hint = instruction?.GetComponent<AskingHint>();
        if (!GameOver.IsAcceptableName(text))
        {
            GameOver.AskForName(field, hint);
            return;
        }
        hint?.Restore();
        saveLoad?.SetName(text);
        Show(inputTextBox, false);
        Show(inputTextEnterButton, false);
        Show(instruction, false);
        Show(result, true);
        Log.Log("Name set: " + text);
        leaderboard?.SetUsername();
    }

    /// <summary>Empties the field when it takes focus.</summary>
    public void ClearNameField(InputField field) => GameOver.ClearName(field);

    /// <summary>An empty field shows the placeholder again when it loses focus.</summary>
    public void ResetNameField(InputField field) => GameOver.ResetName(field);

    /// <summary>Deletes everything but ASCII letters, digits and the space.</summary>
    public void CheckNameCharacters(InputField field) => GameOver.FilterName(field);

    /// <summary>Back to the end screen of the current mode, with the name area ready for the next visit.</summary>
    public void CloseGameSettings()
    {
        Log.Log("CloseGameSettings");
        Show(settingsScreen, false);
        bool endless = run == null || run.IsEndless;
        Show(openedOver ?? (endless ? gameOverScreen : levelEndScreen), true);
        openedOver = null;
        FillNameField();
        Show(inputTextBox, true);
        Show(inputTextEnterButton, true);
        Show(instruction, true);
        instruction?.GetComponent<AskingHint>()?.Restore();
        Show(result, false);
    }

    /// <summary>Opens the settings over <paramref name="screen"/> (which stays up beneath), so closing them goes back there.</summary>
    public void OpenOver(GameObject? screen)
    {
        Log.Log("OpenGameSettings");
        openedOver = screen;
        FillNameField();
        Show(settingsScreen, true);
    }

    /// <summary>The units switch moved: 0 is kilometres, anything else miles.</summary>
    public void SetUnits(Slider slider)
    {
        if (slider == null) return;
        bool miles = slider.Value != 0f;
        if (saveLoad != null && saveLoad.unitsInMiles == miles && leaderboard != null)
        {
            // Already in that unit: converting again would scale the table twice.
            gameOver?.ChangeNextDistUnits();
            return;
        }
        saveLoad?.SetUnits(miles);
        if (miles) leaderboard?.ConvertDistListToMiles();
        else leaderboard?.ConvertDistListToKm();
        gameOver?.ChangeNextDistUnits();
        gameOver?.ChangePersonalBestUnits();
        daily?.RedrawForUnits();
    }

    /// <summary>The button beside the switch flips it (0 to 1, anything else to 0), which fires <see cref="SetUnits"/>.</summary>
    public void SliderButton(Slider slider)
    {
        if (slider == null) return;
        slider.Value = slider.Value == 0f ? 1f : 0f;
    }

    private void FillNameField()
    {
        if (inputText == null || saveLoad == null) return;
        inputText.SetTextWithoutNotify(saveLoad.nameSet && !string.IsNullOrEmpty(saveLoad.username) ? saveLoad.username : GameOver.NamePlaceholder);
    }
}
