#nullable enable
using System.Numerics;
using Crestline.Engine.Scenes;
using static Crestline.Game.Profile.ProfileKeys;

namespace Crestline.Game.Profile;

// The setters the rest of the game changes the profile through. Each writes through to the store
// at once; coins, level reached, name and vehicle changes are also flushed to disk.
public sealed partial class SaveLoad
{
    /// <summary>The number of challenge levels; <see cref="SetLevelReached"/> takes 1 to this.</summary>
    public const int LevelCount = 50;

    private GameObject? _tutorialOverlay;

    /// <summary>The tutorial hint on screen now, or null.</summary>
    public GameObject? TutorialOverlay => _tutorialOverlay;

    /// <summary>Stores the player's name (flushed).</summary>
    public void SetName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        nameSet = true;
        username = name;
        Prefs.SetString(Username, name);
        Prefs.Flush();
    }

    /// <summary>Adds <paramref name="coinChange"/> (negative for a purchase) to the balance, saves it (flushed) and logs "coins set: " and the balance.</summary>
    public void SetCoins(int coinChange)
    {
        // Saturate rather than wrap: a wrapped balance would turn a rich player into a debtor.
        coins = (int)Math.Clamp((long)coins + coinChange, int.MinValue, int.MaxValue);
        Prefs.SetInt(Coins, coins);
        Prefs.Flush();
        Log.Log("coins set: " + coins);
    }

    /// <summary>Stores the highest challenge level unlocked, an absolute level 1 … 50 (flushed); logs "levelReached set: " and the level.</summary>
    public void SetLevelReached(int levelChange)
    {
        if (levelChange < 1 || levelChange > LevelCount)
            throw new ArgumentOutOfRangeException(nameof(levelChange), levelChange, $"A challenge level is 1 to {LevelCount}.");
        levelReached = levelChange;
        Prefs.SetInt(LevelReached, levelChange);
        Prefs.Flush();
        Log.Log("levelReached set: " + levelChange);
    }

    /// <summary>
    /// Selects vehicle <paramref name="vehicleNum"/> of the catalogue (flushed). Selecting any but the free
    /// vehicle 0 also records it as owned: the garage charges for a vehicle before it selects it.
    /// </summary>
    public void SetVehicle(int vehicleNum)
    {
        CheckVehicle(vehicleNum);
        selectedVehicle = vehicleNum;
        if (vehicleNum > 0)
        {
            Prefs.SetInt(VehicleBought(vehicleNum), 1);
            SetOwnedFlag(vehicleNum, true);
        }
        Prefs.SetInt(SelectedVehicle, vehicleNum);
        Prefs.Flush();
    }

    /// <summary>Stores the best endless distance, in hundredths of a kilometre.</summary>
    public void SetPersonalBest(int dist)
    {
        personalBest = dist;
        Prefs.SetInt(PersonalBest, dist);
    }

    /// <summary>The best finishing time of challenge <paramref name="level"/> in hundredths of a second; 0 while it has not been finished (or outside 1 … 50).</summary>
    public int LevelBest(int level) => level >= 1 && level <= LevelCount ? _levelBest[level] : 0;

    /// <summary>
    /// Keeps <paramref name="hundredths"/> as the best time of <paramref name="level"/> when it beats the stored
    /// best (or there is none); returns whether it did. Written to the store, flushed with the run's coins.
    /// </summary>
    public bool OfferLevelTime(int level, int hundredths)
    {
        if (level < 1 || level > LevelCount)
            throw new ArgumentOutOfRangeException(nameof(level), level, $"A challenge level is 1 to {LevelCount}.");
        if (hundredths <= 0) return false; // no time was measured: nothing to keep
        int best = _levelBest[level];
        if (best > 0 && best <= hundredths) return false;
        _levelBest[level] = hundredths;
        Prefs.SetInt(ProfileKeys.LevelBest(level), hundredths);
        Log.Log($"level {level} best time set: {hundredths}");
        return true;
    }

    /// <summary>Shows distances and speeds in miles (true) or kilometres (false) from now on, and stores the choice.</summary>
    public void SetUnits(bool isMiles)
    {
        unitsInMiles = isMiles;
        WriteBool(UnitsInMiles, isMiles);
    }

    /// <summary>Stores the game mode for the next launch; <see cref="modeIsEndless"/> keeps the value it had at start-up.</summary>
    public void SetModeEndless(bool modeBool) => WriteBool(ModeIsEndless, modeBool);

    /// <summary>Marks today's rewarded level skip as used.</summary>
    public void UsedRewardedLevelSkip()
    {
        rewardedLevelSkipUsedToday = true;
        Prefs.SetInt(RewardedLevelSkipUsedToday, 1);
    }

    /// <summary>
    /// The consent form was accepted: stores the three answers and the accepted flag and applies
    /// the answers at once (the ads take them from the next request on), removes the form, starts
    /// the ads and shows the tutorial.
    /// </summary>
    public void AcceptPrivacy(bool priv1Bool, bool priv2Bool, bool priv3Bool)
    {
        acceptedPrivacy = true;
        privacy1 = priv1Bool;
        privacy2 = priv2Bool;
        privacy3 = priv3Bool;
        Prefs.SetInt(AcceptedPrivacy, 1);
        WriteBool(Privacy1, priv1Bool);
        WriteBool(Privacy2, priv2Bool);
        WriteBool(Privacy3, priv3Bool);
        // Consent is worth keeping through a crash: the form must not come back asking again.
        Prefs.Flush();

        if (privacyOverlay != null)
        {
            Destroy(privacyOverlay);
            privacyOverlay = null;
        }
        InitializeAds();
        // The video loading since the launch was asked for with the answers of before the form.
        var bridge = GetComponent<Crestline.Game.Ads.AdNetworkBridge>();
        if (bridge != null) bridge.ApplyConsent();
        ShowTutorial();
    }

    /// <summary>Puts the consent form (<see cref="privacyPrefab"/>) on screen and keeps it as <see cref="privacyOverlay"/>.</summary>
    public void ShowPrivacy()
    {
        if (privacyOverlay != null && !privacyOverlay.IsDestroyed && !privacyOverlay.IsPendingDestroy) return;
        if (privacyPrefab == null)
        {
            // Without a form nobody can consent, so the car never takes input: the log says why.
            Log.Log("SaveLoad has no consent form template (privacyPrefab); the form cannot be shown");
            return;
        }
        privacyOverlay = Instantiate(privacyPrefab, Vector3.Zero);
    }

    /// <summary>Puts the tutorial overlay (<see cref="tutorialOverlayPrefab"/>) on screen; it removes itself.</summary>
    public void ShowTutorial()
    {
        if (_tutorialOverlay != null && !_tutorialOverlay.IsDestroyed && !_tutorialOverlay.IsPendingDestroy) return;
        if (tutorialOverlayPrefab == null)
        {
            Log.Log("SaveLoad has no tutorial overlay template; the tutorial is skipped");
            return;
        }
        _tutorialOverlay = Instantiate(tutorialOverlayPrefab, Vector3.Zero);
    }

    /// <summary>Shows the new-feature markers again and marks them unseen.</summary>
    public void ShowNewHighlights()
    {
        if (hasSeenNewHighlights)
        {
            hasSeenNewHighlights = false;
            Prefs.SetInt(HasSeenNewHighlights, 0);
        }
        SetHighlightsActive(true);
    }

    /// <summary>Hides the new-feature markers and marks them seen (once; logs "Hightlights seen true").</summary>
    public void HideNewHighlights()
    {
        if (hasSeenNewHighlights) return;
        hasSeenNewHighlights = true;
        Log.Log("Hightlights seen true");
        Prefs.SetInt(HasSeenNewHighlights, 1);
        SetHighlightsActive(false);
    }

    /// <summary>Rewrites the stored balance (flushed) when it differs from <see cref="coins"/>, so a lost write heals.</summary>
    public void CheckCoinSave()
    {
        int stored = TryReadInt(Coins, out int value) ? value : 0;
        if (stored == coins) return;
        Prefs.SetInt(Coins, coins);
        Prefs.Flush();
    }

    /// <summary>How many vehicles the profile keeps ownership of: the catalogue's.</summary>
    public int VehicleCount => vehicles.Count;

    /// <summary>True when vehicle <paramref name="vehicleIndex"/> is owned (stored as <see cref="VehicleBought"/> of it).</summary>
    public bool IsVehicleOwned(int vehicleIndex)
    {
        CheckVehicle(vehicleIndex);
        return vehicleIndex < _owned.Length && _owned[vehicleIndex];
    }

    private void SetOwnedFlag(int vehicleIndex, bool owned)
    {
        CheckVehicle(vehicleIndex);
        if (_owned.Length < vehicles.Count) Array.Resize(ref _owned, vehicles.Count);
        _owned[vehicleIndex] = owned;
    }

    private void CheckVehicle(int vehicleIndex)
    {
        if (!vehicles.Contains(vehicleIndex))
            throw new ArgumentOutOfRangeException(nameof(vehicleIndex), vehicleIndex, $"A vehicle index is 0 to {VehicleCount - 1}.");
    }

    private void SetHighlightsActive(bool active)
    {
        for (int i = 0; i < newHighlights.Count; i++)
        {
            var marker = newHighlights[i];
            if (marker != null && !marker.IsDestroyed) marker.SetActive(active);
        }
    }
}
