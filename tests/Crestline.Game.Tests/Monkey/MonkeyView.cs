using System.Numerics;
using System.Runtime.CompilerServices;
using Crestline.Engine.Inputs;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.Timing;
using Crestline.Engine.UI;
using Crestline.Game.Ads;
using Crestline.Game.Content.Testing;
using Crestline.Game.Flow;
using Crestline.Game.Profile;
using Crestline.Game.Run;
using Crestline.Game.Services;
using Crestline.Game.Store;
using Crestline.Game.Vehicle;

namespace Crestline.Game.Tests.Monkey;

/// <summary>
/// What the monkey can see of the main scene: the controls a finger can reach, which screens are up,
/// whether the car is in a run with ground under it and in the camera's view, and a fingerprint of
/// everything a press could change (screens, texts, pictures, control states, the profile, the run).
/// </summary>
internal sealed class MonkeyView
{
    /// <summary>How far below the car the ground may be while the run counts as sound, in world units.</summary>
    public const float GroundReach = 12f;

    private readonly Scene _scene;
    private readonly List<PlayerView.ShownControl> _shown = new();

    public MonkeyView(Scene scene)
    {
        _scene = scene;
        var controller = scene.Find("Controller");
        SaveLoad = controller.GetComponent<SaveLoad>();
        Stats = controller.GetComponent<RaceStats>();
        Vehicles = controller.GetComponent<VehicleController>();
        Levels = controller.GetComponent<LevelController>();
        Modes = controller.GetComponent<GameModeSetter>();
        GameOver = controller.GetComponent<GameOver>();
        Garage = controller.GetComponent<Garage>();
        Daily = controller.GetComponent<DailyChallengeTracker>();
        Ads = controller.GetComponent<AdNetworkBridge>();
        Camera = scene.FindWithTag("MainCamera").GetComponent<Camera>();
    }

    public SaveLoad SaveLoad { get; }
    public RaceStats Stats { get; }
    public VehicleController Vehicles { get; }
    public LevelController Levels { get; }
    public GameModeSetter Modes { get; }
    public GameOver GameOver { get; }
    public Garage Garage { get; }
    public DailyChallengeTracker Daily { get; }
    public AdNetworkBridge Ads { get; }
    public Camera Camera { get; }

    public EventSystem Events => EventSystem.Current(_scene);

    // ---- Controls -----------------------------------------------------------------------------

    /// <summary>Every control that takes input now, is drawn, and that a press at its centre reaches.</summary>
    public List<PlayerView.ShownControl> ReachableControls()
    {
        PlayerView.ShownControls(_scene, _shown);
        var result = new List<PlayerView.ShownControl>();
        foreach (var c in _shown) if (c.Reachable) result.Add(c);
        return result;
    }

    /// <summary>True when a press at <paramref name="at"/> lands on <paramref name="control"/>.</summary>
    public bool Reaches(Vector2 at, Selectable control)
    {
        var hit = Events?.Raycast(at);
        return hit != null && ReferenceEquals(hit.GameObject.GetComponentInParent<Selectable>(), control);
    }

    /// <summary>A control's path from its canvas and the text on it, for the action log.</summary>
    public static string Describe(PlayerView.ShownControl c)
    {
        var names = new List<string>();
        for (var t = c.Control.Transform; t != null && names.Count < 4; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        string caption = c.Caption.Length > 40 ? c.Caption[..40] + "…" : c.Caption;
        return $"{c.Control.GetType().Name} {string.Join("/", names)}" + (caption.Length > 0 ? $" \"{caption}\"" : "");
    }

    /// <summary>A name for a control that stays the same across frames and launches: its path from the scene's top.</summary>
    public static string Key(Selectable s)
    {
        var names = new List<string>();
        for (var t = s.Transform; t != null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    // ---- Screens ------------------------------------------------------------------------------

    /// <summary>The screens up now, by the names the monkey reports and counts.</summary>
    public List<string> Screens()
    {
        var up = new List<string>();
        if (Modes != null) up.Add(Modes.GetComponent<Crestline.Game.Run.RunSession>().IsEndless ? "endless" : "challenge");
        if (SaveLoad.privacyOverlay != null && !SaveLoad.privacyOverlay.IsDestroyed && SaveLoad.privacyOverlay.ActiveInHierarchy) up.Add("consent");
        if (Any<TutorialOverlay>()) up.Add("tutorial");
        if (GameOver.InGameOver) up.Add("game-over");
        if (Shown(GameOver.settingsScreen)) up.Add("settings");
        if (Garage.garageScreenOpen || Shown(Garage.garageScreen)) up.Add("garage");
        if (Shown(Daily?.dailyChallengesBox)) up.Add("daily");
        if (Levels.InLevelOver || Shown(Levels.levelOverScreen)) up.Add("level-over");
        if (Shown(Levels.levelSelectObject)) up.Add("level-select");
        if (Shown(Levels.pauseOverlay)) up.Add("pause");
        if (Any<RatingDialog>()) up.Add("rating");
        if (Shown(Ads?.videoScreen?.GameObject)) up.Add("video");
        if (_scene.Time.TimeScale == 0f) up.Add("time-stopped");
        return up;
    }

    private bool Any<T>() where T : Component
    {
        var all = _scene.Objects;
        for (int i = 0; i < all.Count; i++)
        {
            var go = all[i];
            if (go.IsDestroyed || go.IsPendingDestroy || !go.ActiveInHierarchy) continue;
            if (go.GetComponent<T>() is T c && c.IsActiveAndEnabled) return true;
        }
        return false;
    }

    private static bool Shown(GameObject go) => go != null && !go.IsDestroyed && go.ActiveInHierarchy;

    // ---- The run ------------------------------------------------------------------------------

    /// <summary>The live car's body, or null between cars.</summary>
    public GameObject CarBody => PlayerView.CarBody(_scene);

    /// <summary>
    /// True while the player drives: a car, time running, no run-end screen or fade, no panel over
    /// the road. Only then must the car have ground under it and stay in view.
    /// </summary>
    public bool InRun()
    {
        if (CarBody == null || _scene.Time.TimeScale == 0f) return false;
        if (GameOver.InGameOver || GameOver.Session.Restarting || GameOver.Session.FadingToBlack || GameOver.Session.FadingFromBlack) return false;
        // The level campaign runs (and its fades count) in the challenge mode only.
        if (Levels.Enabled && (Levels.InLevelOver || Levels.Session.Restarting || Levels.Session.FadingToBlack || Levels.Session.FadingFromBlack)) return false;
        return true;
    }

    /// <summary>The run's state in one line, for a report.</summary>
    public string State()
    {
        var body = CarBody;
        string car = body == null ? "no car" : $"car at {body.Transform.Position.X:0.0}, {body.Transform.Position.Y:0.0}";
        return $"{car}; time scale {_scene.Time.TimeScale}; game over {GameOver.InGameOver}, restart {GameOver.Session.Restarting}, fades {GameOver.Session.FadingToBlack}/{GameOver.Session.FadingFromBlack}; "
            + $"level {Levels.currentLevel} over {Levels.InLevelOver}, restart {Levels.Session.Restarting}, fades {Levels.Session.FadingToBlack}/{Levels.Session.FadingFromBlack}; controls {ReachableControls().Count}";
    }

    /// <summary>Distance from the car down to solid ground that is not part of it, or null when there is none within <see cref="GroundReach"/>.</summary>
    public float? GroundBelowCar() => PlayerView.GroundGap(_scene) is float gap && gap <= GroundReach ? gap : null;

    /// <summary>True when the car's body is inside the main camera's picture.</summary>
    public bool CarInView()
    {
        var body = CarBody;
        if (body == null) return false;
        var sp = Camera.WorldToScreenPoint(body.Transform.Position);
        int w = _scene.Input.ScreenWidth, h = _scene.Input.ScreenHeight;
        return sp.X >= 0 && sp.X <= w && sp.Y >= 0 && sp.Y <= h;
    }

    // ---- Fingerprint --------------------------------------------------------------------------

    /// <summary>
    /// One hash per thing a player could see change, keyed by the thing: each shown UI object (so a
    /// screen or a message coming or going shows), each text, picture, fill and colour, each control's
    /// state, the scroll positions, the profile and the run's state. Keys in <paramref name="skip"/>
    /// (things that change on their own, such as a running counter) keep their presence but not their value.
    /// </summary>
    public Dictionary<object, int> Fingerprint(HashSet<object> skip = null)
    {
        var map = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
        var all = _scene.Objects;
        for (int i = 0; i < all.Count; i++)
        {
            var go = all[i];
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            var comps = go.Components;
            for (int j = 0; j < comps.Count; j++)
            {
                var c = comps[j];
                int? value = c switch
                {
                    RectTransform => 0,
                    Label l when l.IsActiveAndEnabled => HashCode.Combine(l.Text, Tint(l.Color)),
                    Image im when im.IsActiveAndEnabled => HashCode.Combine(im.Sprite == null ? 0 : RuntimeHelpers.GetHashCode(im.Sprite), Tint(im.Color), (int)MathF.Round(im.FillAmount * 50)),
                    Toggle t => HashCode.Combine(t.IsOn, t.IsInteractable()),
                    Slider s => HashCode.Combine((int)MathF.Round(s.NormalizedValue * 100), s.IsInteractable()),
                    InputField f => HashCode.Combine(f.Text, f.IsFocused, f.IsInteractable()),
                    Selectable s => s.IsInteractable() ? 1 : 2,
                    ScrollRect r => HashCode.Combine((int)MathF.Round(r.NormalizedPosition.X * 100), (int)MathF.Round(r.NormalizedPosition.Y * 100)),
                    CanvasGroup g => HashCode.Combine((int)MathF.Round(g.Alpha * 10), g.Interactable, g.BlocksRaycasts),
                    _ => null,
                };
                if (value is int v) map[c] = skip != null && skip.Contains(c) ? 0 : v;
            }
        }
        var store = _scene.Services.Preferences;
        var profile = new HashCode();
        foreach (string key in store.Keys) { profile.Add(key); profile.Add(store.GetString(key, "")); profile.Add(store.GetInt(key, int.MinValue)); }
        Put(map, skip, "profile", profile.ToHashCode());
        Put(map, skip, "time scale", _scene.Time.TimeScale.GetHashCode());
        Put(map, skip, "mode", Modes?.GetComponent<Crestline.Game.Run.RunSession>().IsEndless.GetHashCode() ?? 0);
        Put(map, skip, "level", Levels.currentLevel);
        Put(map, skip, "car", Vehicles.selectedVehicle == null ? 0 : RuntimeHelpers.GetHashCode(Vehicles.selectedVehicle));
        Put(map, skip, "run end", HashCode.Combine(GameOver.InGameOver, GameOver.Session.Restarting, Levels.InLevelOver, Levels.Session.Restarting, SaveLoad.coins));
        Put(map, skip, "screen size", HashCode.Combine(_scene.Input.ScreenWidth, _scene.Input.ScreenHeight));
        return map;
    }

    private static void Put(Dictionary<object, int> map, HashSet<object> skip, string key, int value) =>
        map[key] = skip != null && skip.Contains(key) ? 0 : value;

    private static int Tint(Color c) => HashCode.Combine((int)(c.R * 20), (int)(c.G * 20), (int)(c.B * 20), (int)(c.A * 20));

    /// <summary>The keys in both fingerprints whose value differs.</summary>
    public static IEnumerable<object> Drifted(Dictionary<object, int> before, Dictionary<object, int> after)
    {
        foreach (var (k, v) in after)
            if (before.TryGetValue(k, out int old) && old != v) yield return k;
    }

    /// <summary>The keys whose value differs between two fingerprints, and those in only one.</summary>
    public static List<object> Changed(Dictionary<object, int> before, Dictionary<object, int> after)
    {
        var changed = new List<object>();
        foreach (var (k, v) in after)
            if (!before.TryGetValue(k, out int old) || old != v) changed.Add(k);
        foreach (var k in before.Keys)
            if (!after.ContainsKey(k)) changed.Add(k);
        return changed;
    }
}
