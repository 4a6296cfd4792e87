#nullable enable
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Game.Ads;

using static Crestline.Game.Profile.ProfileKeys;

namespace Crestline.Game.Profile;

// Start-up: every key loaded, every missing key given its default, in a fixed order (the mode
// default depends on the version rule, which depends on the highlights flag).
public sealed partial class SaveLoad
{
    /// <summary>Loads the profile, writes the defaults of missing keys, shows the consent form on a first launch and runs the daily check.</summary>
    protected override void Awake()
    {
        Log.Log("SaveLoad Awake");
        Log.Log("SaveLoad components loaded");

        LoadConsent();
        LoadName();
        LoadCoins();
        LoadOwnership();
        LoadSelection();
        LoadHighlights();
        ApplyVersionRule();
        LoadMode();
        LoadPersonalBest();
        LoadUnits();
        LoadLevelReached();
        LoadLevelBests();
        LoadRefreshDate();
        CheckDate();
    }

    private void LoadConsent()
    {
        if (!Prefs.HasKey(AcceptedPrivacy))
        {
            Log.Log("SaveLoad Showing privacy");
            ShowPrivacy();
            return;
        }
        // An answer that is missing was never given: the most private one holds, now and in the store.
        privacy1 = ReadConsentAnswer(Privacy1, MostPrivate1);
        privacy2 = ReadConsentAnswer(Privacy2, MostPrivate2);
        privacy3 = ReadConsentAnswer(Privacy3, MostPrivate3);
        Log.Log("SaveLoad Privacy done");
        InitializeAds();
        acceptedPrivacy = true;
    }

    private bool ReadConsentAnswer(string key, bool mostPrivate)
    {
        if (TryReadBool(key, out bool answer)) return answer;
        WriteBool(key, mostPrivate);
        return mostPrivate;
    }

    private void LoadName()
    {
        if (TryReadString(Username, out string stored) && TakeStoredName(stored) is string name)
        {
            nameSet = true;
            username = name;
            Log.Log("Name loaded: " + name);
        }
        else
        {
            Log.Log("SaveLoad username is not set");
            nameSet = false;
        }
    }

    // A stored name goes through the name field's own rules (ScoreRules: letters, digits and spaces,
    // trimmed, at most 20): a name edited into the file is shown and posted as the player could have
    // typed it. Null when nothing of it is left.
    private string? TakeStoredName(string stored)
    {
        string name = ScoreRules.TrimName(Flow.GameOver.FilterName(stored));
        if (name.Length > ScoreRules.MaxNameLength) name = ScoreRules.TrimName(name[..ScoreRules.MaxNameLength]);
        bool usable = Flow.GameOver.IsAcceptableName(name);
        if (name != stored || !usable)
        {
            string shown = stored.Length > 40 ? $"{Flow.GameOver.FilterName(stored[..40])}… ({stored.Length} characters)" : $"\"{Flow.GameOver.FilterName(stored)}\"";
            string rule = $"not a name the name field takes (letters, digits and spaces, at most {ScoreRules.MaxNameLength})";
            Log.Log(usable
                ? $"Profile key '{Username}' holds {shown}, {rule}; using \"{name}\""
                : $"Profile key '{Username}' holds {shown}, {rule}; no name is set");
        }
        return usable ? name : null;
    }

    private void LoadCoins()
    {
        if (Prefs.TryReadInRange(Log, Coins, 0, int.MaxValue, out int stored))
        {
            coins = stored;
            Log.Log("Coins loaded: " + coins);
        }
        else
        {
            Prefs.SetInt(Coins, 0);
            Prefs.Flush();
        }
    }

    private void LoadOwnership()
    {
        _owned = new bool[vehicles.Count];
        for (int i = 0; i < _owned.Length; i++)
        {
            string key = VehicleBought(i);
            if (TryReadBool(key, out bool owned)) _owned[i] = owned;
            else
            {
                _owned[i] = i == 0;
                Prefs.SetInt(key, i == 0 ? 1 : 0);
            }
        }
        if (!_owned[0])
        {
            // The first vehicle is free and can never be sold: a profile that says otherwise is wrong.
            Log.Log($"Profile key '{VehicleBought(0)}' says the free vehicle is not owned; it is");
            _owned[0] = true;
        }
    }

    private void LoadSelection()
    {
        if (TryReadInt(SelectedVehicle, out int stored))
        {
            if (vehicles.Contains(stored) && IsVehicleOwned(stored)) selectedVehicle = stored;
            else if (vehicles.Contains(stored))
            {
                Log.Log($"Profile key '{SelectedVehicle}' holds vehicle {stored}, which is not owned; driving vehicle 0");
                selectedVehicle = 0;
            }
            else
            {
                // The roster has no such vehicle: drive the free one this session rather than spawn
                // nothing. The stored value stays until the player picks a vehicle.
                Log.Log($"Profile key '{SelectedVehicle}' holds {stored}, not a vehicle index 0 to {VehicleCount - 1}; driving vehicle 0");
                selectedVehicle = 0;
            }
        }
        else Prefs.SetInt(SelectedVehicle, 0);
    }

    private void LoadHighlights()
    {
        if (TryReadBool(HasSeenNewHighlights, out bool seen))
        {
            hasSeenNewHighlights = seen;
            Log.Log("highlights = " + TrueFalse(seen));
        }
        else
        {
            Prefs.SetInt(HasSeenNewHighlights, 1);
            Log.Log("set hightlights new early");
        }
    }

    // lastVersionPlayed keeps "1.0.0" unless the app changed release (major.minor) or the new
    // highlights are still unseen; then it holds the version of the previous session.
    private void ApplyVersionRule()
    {
        string running = Scene.Services.AppVersion;
        if (!TryReadString(LastVersionPlayed, out string stored))
        {
            Prefs.SetString(LastVersionPlayed, running);
            lastVersionPlayed = running;
            return;
        }

        bool runningReadable = TryReadMajorMinor(running, out decimal now);
        if (!runningReadable)
            Log.Error($"The app version \"{running}\" does not start with a version number; the profile treats the last version played as older");
        bool storedReadable = TryReadMajorMinor(stored, out decimal before);
        if (!storedReadable)
            Log.Log($"Profile key '{LastVersionPlayed}' holds \"{stored}\", not a version number; it counts as an older version");

        bool sameRelease = runningReadable && storedReadable && now == before;
        if (!sameRelease || !hasSeenNewHighlights)
        {
            Log.Log("Updating lastVersionPlayed");
            lastVersionPlayed = stored;
            Prefs.SetString(LastVersionPlayed, running);
        }
    }

    private void LoadMode()
    {
        if (TryReadBool(ModeIsEndless, out bool endless))
        {
            modeIsEndless = endless;
        }
        else
        {
            // Before 1.5 the game had only the endless mode: those players keep it. Newer profiles
            // start in the levels. A version that cannot be read counts as an old one.
            bool older = !TryReadMajorMinor(lastVersionPlayed, out decimal version) || version < 1.5m;
            Prefs.SetInt(ModeIsEndless, older ? 1 : 0);
            modeIsEndless = older;
        }
        Log.Log("modeIsEndless = " + TrueFalse(modeIsEndless));
    }

    private void LoadPersonalBest()
    {
        if (Prefs.TryReadInRange(Log, PersonalBest, 0, int.MaxValue, out int best)) personalBest = best;
        else Prefs.SetInt(PersonalBest, 0);
    }

    private void LoadUnits()
    {
        if (!TryReadBool(UnitsInMiles, out bool miles))
        {
            Prefs.SetInt(UnitsInMiles, 0);
            return;
        }
        unitsInMiles = miles;
        // Loading must not look like the player moving the switch, which would save it again.
        if (unitsSlider != null) unitsSlider.SetValueWithoutNotify(miles ? 1f : 0f);
        else LogOnce.Write(Log, "SaveLoad: no units switch in the scene to set");
    }

    private void LoadLevelReached()
    {
        if (Prefs.TryReadInRange(Log, LevelReached, 1, LevelCount, out int level))
        {
            levelReached = level;
            Log.Log("levelReached loaded: " + level);
        }
        else
        {
            Prefs.SetInt(LevelReached, 1);
            Prefs.Flush();
        }
    }

    // A level never finished has no key (profiles from before the times were kept have none): it reads as 0.
    private void LoadLevelBests()
    {
        for (int level = 1; level <= LevelCount; level++)
            _levelBest[level] = Prefs.TryReadInRange(Log, ProfileKeys.LevelBest(level), 0, int.MaxValue, out int best) ? best : 0;
    }

    private void LoadRefreshDate()
    {
        if (!TryReadString(LastRefreshDate, out string text)) return;
        if (BinaryDate.TryParse(text, out DateTime date)) lastRefreshDate = date;
        else Log.Log($"Profile key '{LastRefreshDate}' holds \"{text}\", not a date; the daily reset runs as on a new day");
    }

    /// <summary>
    /// The daily check, run once at start-up: the once-a-day level skip becomes available again on
    /// the first launch on a later calendar day than the last refresh the daily challenges stored.
    /// </summary>
    internal void CheckDate()
    {
        if (TryReadBool(RewardedLevelSkipUsedToday, out bool used)) rewardedLevelSkipUsedToday = used;
        else Prefs.SetInt(RewardedLevelSkipUsedToday, 0);

        DateTime now = Scene.Services.Clock.Now;
        if (BinaryDate.LocalDate(lastRefreshDate) == BinaryDate.LocalDate(now)) return;

        rewardedLevelSkipUsedToday = false;
        // In memory only: the daily challenges own the stored refresh date.
        lastRefreshDate = now;
        Prefs.SetInt(RewardedLevelSkipUsedToday, 0);
    }

    private void InitializeAds()
    {
        if (adController != null) adController.Initialize();
        else Log.Log("SaveLoad has no AdController; rewarded videos are not set up");
    }
}
