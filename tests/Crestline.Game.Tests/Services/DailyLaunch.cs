using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.Timing;
using Crestline.Game.Content.Scenes;
using Crestline.Game.Profile;
using Crestline.Game.Services;

namespace Crestline.Game.Tests.Services;

/// <summary>
/// One launch of the daily challenges: "Controller" with the profile store and the tracker, and the
/// real panel wired into it, over a preference store that outlives the launch and a clock the test
/// sets. The consent form was answered on an earlier launch.
/// </summary>
internal sealed class DailyLaunch
{
    /// <summary>9:30 on a Tuesday, local time.</summary>
    public static DateTime Morning => new(2024, 5, 14, 9, 30, 0, DateTimeKind.Local);

    public Scene Scene { get; private init; }
    public DailyChallengeTracker Tracker { get; private init; }
    /// <summary>The run that feeds the day's counters.</summary>
    public Game.Run.RunSession Session { get; private init; }
    public SaveLoad Profile { get; private init; }
    public PreferenceStore Store { get; private init; }
    public DebugLog Log => Scene.Log;

    public static PreferenceStore NewStore()
    {
        var store = PreferenceStore.InMemory(new DebugLog { WriteToConsole = false });
        store.SetInt(ProfileKeys.AcceptedPrivacy, 1);
        return store;
    }

    /// <summary>Starts a launch at <paramref name="clock"/> (default: a fixed clock at <see cref="Morning"/>) and runs one frame.</summary>
    public static DailyLaunch Start(PreferenceStore store = null, IClock clock = null, int seed = 1)
    {
        store ??= NewStore();
        var services = new EngineServices
        {
            Log = new DebugLog { WriteToConsole = false },
            Preferences = store,
            Clock = clock ?? new FixedClock(Morning),
            Random = new RandomSource(seed),
            AppVersion = "1.6.0",
        };
        var scene = new Scene(services);
        SaveLoad profile = null;
        DailyChallengeTracker tracker = null;
        Game.Run.RunSession session = null;
        scene.Build(s =>
        {
            var controller = s.CreateObject("Controller");
            profile = controller.AddComponent<SaveLoad>();
            profile.privacyPrefab = new Template("Privacy Overlay", _ => { });
            profile.tutorialOverlayPrefab = new Template("Tutorial Overlay", _ => { });
            tracker = controller.AddComponent<DailyChallengeTracker>();
            DailyChallengePanel.Build(s, tracker);
            session = controller.AddComponent<Game.Run.RunSession>();
            session.Bind(profile, tracker, null, null, null, null);
        });
        scene.Tick(1f / 60f);
        return new DailyLaunch { Scene = scene, Tracker = tracker, Session = session, Profile = profile, Store = store };
    }

    /// <summary>The next launch on the same store, at <paramref name="at"/>.</summary>
    public DailyLaunch Relaunch(DateTime at, int seed = 2) => Start(Store, new FixedClock(at), seed);

    public int[] Kinds => new[] { Tracker.challengeKinds[0], Tracker.challengeKinds[1], Tracker.challengeKinds[2] };

    public int Refreshes => Log.Count(DailyChallengeTracker.RefreshingLine);
}

/// <summary>A clock that moves on by <see cref="PerRead"/> each time it is read.</summary>
internal sealed class SteppingClock : IClock
{
    public DateTime Time;
    public TimeSpan PerRead;

    public SteppingClock(DateTime start) => Time = start;

    public DateTime Now
    {
        get
        {
            var now = Time;
            Time += PerRead;
            return now;
        }
    }
}
