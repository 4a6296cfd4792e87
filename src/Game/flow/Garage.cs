#nullable enable
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Content.Vehicles;
using Crestline.Game.Profile;

namespace Crestline.Game.Flow;

/// <summary>
/// The shop and picker of the catalogue's vehicles. Each row has its price, in coins or in parts;
/// vehicle 0 is owned from the start. A vehicle button buys the vehicle when it is not owned and the balance
/// covers its price, and selects it for the next spawn; the balance line shows coins and parts.
/// The screen opens from the game-over screen, the level-over screen or the garage button during
/// play (whoever opens it hides its own screen and shows <see cref="garageScreen"/>); closing it
/// goes back to the screen it came from, or restarts the run when it was opened during play.
/// Sits on "Controller".
/// </summary>
public sealed class Garage : Component
{
    /// <summary>With exactly this many vehicles owned, closing the garage back to a result screen asks for a store review.</summary>
    public const int ReviewAtVehiclesOwned = 3;

    /// <summary>Markup that draws the part after a parts figure.</summary>
    public const string PartSprite = "<sprite=\"parts\" index=0>";

    /// <summary>Label of an owned vehicle's button.</summary>
    public const string SelectText = "Select";
    /// <summary>Label of the selected vehicle's button.</summary>
    public const string SelectedText = "Selected";

    /// <summary>Logged once when nothing beside the garage keeps the parts.</summary>
    public const string NoPartsLine = "Garage: no daily challenges beside it; the parts balance reads 0";
    /// <summary>Logged when closing during an endless run finds no run end to restart.</summary>
    public const string NoRunEndLine = "Garage: no run end beside it; the endless run is not restarted";
    /// <summary>Logged when closing during a challenge run finds no campaign to restart.</summary>
    public const string NoCampaignLine = "Garage: no level campaign beside it; the level is not restarted";

    /// <summary>The garage screen.</summary>
    public GameObject? garageScreen;
    /// <summary>The endless mode's game-over screen.</summary>
    public GameObject? gameOverScreen;
    /// <summary>The challenge mode's level-over screen.</summary>
    public GameObject? levelOverScreen;
    /// <summary>The coin and parts balance line.</summary>
    [Required] public Label? totalCoins;
    // Given when the scene is composed (BindVehicles); the standard catalogue until then.
    [Required] private VehicleTable vehicles = VehicleTable.Standard;

    /// <summary>The vehicles on sale, by index, with their prices.</summary>
    public VehicleTable Vehicles => vehicles;

    /// <summary>Gives this the vehicle catalogue the scene is built with.</summary>
    public void BindVehicles(VehicleTable catalogue) => vehicles = catalogue ?? throw new ArgumentNullException(nameof(catalogue));
    /// <summary>One button per vehicle, by index; the first label among a button's children is its caption.</summary>
    public List<Button> buttons = new();
    /// <summary>Index of the selected vehicle as the screen shows it.</summary>
    public int selectedVehicle;
    /// <summary>The garage was opened from the game-over screen; the run end copies its flag here every frame.</summary>
    public bool isFromGameOver;
    /// <summary>The button that pays 2000 coins for a rewarded video.</summary>
    public GameObject? rewardedAdButton;
    /// <summary>The garage is open; the drive controls ignore touches while it is set.</summary>
    public bool garageScreenOpen;
    /// <summary>The garage was opened from the level-over screen; the level campaign copies its flag here every frame.</summary>
    public bool isFromLevelOver;

    /// <summary>The snapping strip of vehicle pages; opening the screen shows the selected vehicle's page. Optional.</summary>
    public HorizontalScrollSnap? vehicleStrip;

    // The balance the line was last written for, so the frame check builds no text while nothing changed.
    private int _shownCoins, _shownParts;
    private string? _shownLine;

    // Given when the scene is composed (Bind). The parts balance is the daily challenges'; a rig may
    // leave out the run end, the mode switch, the campaign or the review prompt, and the garage says so
    // in the log when it would have needed one.
    [Required] private SaveLoad? saveLoad;
    [Required] private IPartsWallet? dailyChallengeTracker;
    [Required] private GameOver? gameOver;
    [Required] private LevelController? levelController;
    [Required] private Crestline.Game.Store.StoreReviewPrompter? prompter;
    private Run.RunSession? run;

    /// <summary>Gives the garage its collaborators; <paramref name="session"/> (whose mode a close restarts) may be null in a rig, which then counts as endless.</summary>
    public void Bind(SaveLoad profile, IPartsWallet parts, GameOver runEnd, Run.RunSession? session, LevelController campaign, Crestline.Game.Store.StoreReviewPrompter reviews)
    {
        saveLoad = profile;
        dailyChallengeTracker = parts;
        gameOver = runEnd;
        run = session;
        levelController = campaign;
        prompter = reviews;
    }

    // The line that says what a purchase still lacks; given when the scene is composed.
    [Required] private Notice? notice;

    /// <summary>Gives the garage the notice that answers a purchase it cannot make.</summary>
    public void BindNotice(Notice banner) => notice = banner;

    /// <summary>The profile the garage buys and selects in.</summary>
    public SaveLoad? Profile => saveLoad;

    protected override void Start()
    {
        if (saveLoad == null) Log.Log("Garage: no SaveLoad on the Controller; nothing can be bought or selected");
    }

    protected override void Update()
    {
        if (totalCoins == null || saveLoad == null) return;
        // Coins and parts earned anywhere (a run's end, the video) reach the line here.
        if (saveLoad.coins != _shownCoins || Parts != _shownParts || !string.Equals(totalCoins.Text, _shownLine, StringComparison.Ordinal)) UpdateCoinText();
    }

    /// <summary>The parts balance (0 while nothing keeps one).</summary>
    public int Parts
    {
        get
        {
            if (dailyChallengeTracker != null) return dailyChallengeTracker.Parts;
            LogOnce.Write(Log, NoPartsLine);
            return 0;
        }
    }

    /// <summary>The balance line: coins, a coin, five spaces, parts, a part.</summary>
    public static string BalanceLine(int coins, int parts) =>
        coins + GameOver.CoinSprite + "     " + parts + PartSprite;

    /// <summary>Opens the garage: shows the profile's selection, refreshes every button and the balance, shows the video button and sets <see cref="garageScreenOpen"/>.</summary>
    public void OnOpenScreen()
    {
        if (saveLoad == null)
        {
            Log.Log("Garage: OnOpenScreen without a profile; the garage stays as it was");
            return;
        }
        selectedVehicle = vehicles.Contains(saveLoad.selectedVehicle) ? saveLoad.selectedVehicle : 0;
        SelectVehicle(selectedVehicle);
        UpdateCoinText();
        if (rewardedAdButton != null) rewardedAdButton.SetActive(true);
        garageScreenOpen = true;
        vehicleStrip?.JumpToPage(Math.Min(selectedVehicle, vehicleStrip.screens - 1));
    }

    /// <summary>
    /// Closes the garage: back to the game-over or level-over screen it was opened from (asking
    /// for a store review when exactly three vehicles are owned), or, opened during play, restarts
    /// the run of the current mode.
    /// </summary>
    public void CloseGarageScreen()
    {
        Log.Log("CloseGarageScreen");
        if (garageScreen != null) garageScreen.SetActive(false);
        if (isFromGameOver || isFromLevelOver)
        {
            var back = isFromGameOver ? gameOverScreen : levelOverScreen;
            if (back != null) back.SetActive(true);
            else Log.Log($"Garage: no {(isFromGameOver ? "game-over" : "level-over")} screen to go back to");
            if (GetNumberVehiclesOwned() == ReviewAtVehiclesOwned) RequestReview();
        }
        else if (IsEndless)
        {
            // Opened during a run, the garage ends it with a fresh one: what the run earned is paid first.
            if (gameOver != null)
            {
                gameOver.PayUnfinishedRun();
                gameOver.Restart();
            }
            else LogOnce.Write(Log, NoRunEndLine);
        }
        else
        {
            if (levelController != null) levelController.Restart();
            else LogOnce.Write(Log, NoCampaignLine);
        }
        garageScreenOpen = false;
    }

    /// <summary>
    /// A vehicle button: selects vehicle <paramref name="vehicleNum"/> when it is owned; when
    /// it is not, buys it first if the coins or parts (as its row prices it) cover the price, and otherwise says
    /// how much is missing (<see cref="Notice"/>). Every owned vehicle's button reads "Select", the selected one's "Selected".
    /// </summary>
    public void SelectVehicle(int vehicleNum)
    {
        if (!vehicles.Contains(vehicleNum))
            throw new ArgumentOutOfRangeException(nameof(vehicleNum), vehicleNum, $"A vehicle index is 0 to {vehicles.Count - 1}.");
        if (saveLoad == null)
        {
            Log.Log("Garage: no profile; vehicle " + vehicleNum + " was not selected");
            return;
        }
        // The selected button keeps "Selected": a tap that cannot pay changes nothing on screen.
        for (int i = 0; i < vehicles.Count; i++)
        {
            if (i == selectedVehicle) continue;
            if (saveLoad.IsVehicleOwned(i)) SetCaption(i, SelectText);
            SetInteractable(i, true);
        }

        if (!saveLoad.IsVehicleOwned(vehicleNum))
        {
            var row = vehicles[vehicleNum];
            int cost = row.Price;
            if (row.PricedInParts)
            {
                if (Parts < cost)
                {
                    Notice.Show(notice, Scene, CannotAffordText(cost - Parts, parts: true));
                    return;
                }
                dailyChallengeTracker?.SetParts(-cost);
            }
            else
            {
                if (saveLoad.coins < cost)
                {
                    Notice.Show(notice, Scene, CannotAffordText(cost - saveLoad.coins, parts: false));
                    return;
                }
                saveLoad.SetCoins(-cost);
            }
            UpdateCoinText();
        }
        Select(vehicleNum);
    }

    /// <summary>What a press on a vehicle the balance does not cover says: how much is missing.</summary>
    public static string CannotAffordText(int missing, bool parts)
        => parts ? $"Not enough parts: {missing} more needed" : $"Not enough coins: {missing} more needed";

    /// <summary>Rewrites the balance line from the current coins and parts, and has the profile heal a lost coin write.</summary>
    public void UpdateCoinText()
    {
        if (saveLoad == null) return;
        _shownCoins = saveLoad.coins;
        _shownParts = Parts;
        _shownLine = BalanceLine(_shownCoins, _shownParts);
        if (totalCoins != null) totalCoins.Text = _shownLine;
        saveLoad.CheckCoinSave();
    }

    /// <summary>How many of the vehicles are owned (vehicle 0 counts).</summary>
    public int GetNumberVehiclesOwned()
    {
        if (saveLoad == null) return 0;
        int owned = 0;
        for (int i = 0; i < vehicles.Count; i++)
            if (saveLoad.IsVehicleOwned(i)) owned++;
        return owned;
    }

    /// <summary>Asks the store for its review dialog.</summary>
    public void RequestReview()
    {
        Log.Log("Garage: asking for a store review");
        if (prompter != null) prompter.RequestStoreReview();
        else Log.Log("Garage: no review prompter beside it; no review asked for");
    }

    private bool IsEndless
    {
        get
        {
            if (run != null) return run.IsEndless;
            // Without a run session in the scene the game counts as endless.
            LogOnce.Write(Log, "Garage: no run session beside it; counting the run as endless");
            return true;
        }
    }

    private void Select(int vehicleNum)
    {
        SetInteractable(selectedVehicle, true);
        SetCaption(selectedVehicle, SelectText);
        selectedVehicle = vehicleNum;
        SetInteractable(vehicleNum, false);
        SetCaption(vehicleNum, SelectedText);
        saveLoad?.SetVehicle(vehicleNum);
    }

    private Button? ButtonFor(int index) => index < buttons.Count ? buttons[index] : null;

    private void SetInteractable(int index, bool interactable)
    {
        var button = ButtonFor(index);
        if (button != null) button.Interactable = interactable;
    }

    private void SetCaption(int index, string text)
    {
        // The screen is still hidden while it is being opened, so inactive labels count too.
        var label = ButtonFor(index)?.GameObject.GetComponentInChildren<Label>(includeInactive: true);
        if (label != null) label.Text = text;
    }
}
