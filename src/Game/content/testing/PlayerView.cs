using System.Buffers;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Crestline.Engine.Inputs;
using Crestline.Engine.Physics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.Timing;
using Crestline.Engine.UI;
using Crestline.Game.Flow;
using Crestline.Game.Profile;
using Crestline.Game.Run;
using Crestline.Game.Vehicle;

namespace Crestline.Game.Content.Testing;

/// <summary>
/// What a player sees now, as a small JSON object, for tests that drive the real window (they read it to
/// find a button by its caption, to wait for a screen and to check the car) and for headless players.
/// Rectangles are window pixels from the top left, as a mouse counts them. The fields:
/// <c>frame</c>, <c>time</c> (scaled game seconds), <c>timeScale</c>, <c>errors</c> (error lines logged so far), <c>active</c> (the window has the input focus), <c>touches</c> (fingers, mouse or keys down this frame), <c>screen</c> (width, height),
/// <c>mode</c> ("endless" or "challenge"), <c>level</c>, <c>levelOver</c>, <c>gameOver</c>, <c>coins</c>,
/// <c>distance</c> and <c>speed</c> (the run's counters, as the HUD shows them), <c>focused</c> (the
/// input field typed into, or null), <c>selected</c> (the control the keyboard's focus ring is on, or
/// null), <c>screens</c> (the panels shown: names of active canvas groups
/// that are not see-through), <c>buttons</c> (each enabled control shown: kind, name, caption, rect,
/// whether a press at its centre reaches it, a toggle's state, a field's text), <c>texts</c> (every
/// label shown) and <c>car</c> (world position, angle, velocity, whether it is wrecked, where it is on
/// the screen, whether it is inside the camera's view, and the gap down to the ground under it, or
/// null when there is none within <see cref="GroundProbe"/> units).
/// </summary>
public static class PlayerView
{
    /// <summary>How far below the car the ground is looked for, in world units.</summary>
    public const float GroundProbe = 50f;

    // Scenes run on many threads at once in the tests: each thread keeps its own lists.
    [ThreadStatic] private static List<Selectable> t_selectables;
    [ThreadStatic] private static List<Label> t_labels;
    [ThreadStatic] private static List<ShownControl> t_shown;
    private static List<Selectable> Selectables => t_selectables ??= new();
    private static List<Label> Labels => t_labels ??= new();
    private static List<ShownControl> Shown => t_shown ??= new();
    private static readonly System.Text.RegularExpressions.Regex Markup = new("<[^<>]*>", System.Text.RegularExpressions.RegexOptions.Compiled);

    /// <summary>The view of <paramref name="scene"/> after its last frame, as one line of JSON.</summary>
    /// <param name="windowActive">Whether the window has the input focus, when there is a window (written as <c>active</c>).</param>
    public static string Describe(Scene scene, long frame, bool? windowActive = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var buffer = new ArrayBufferWriter<byte>(8192);
        using (var w = new Utf8JsonWriter(buffer))
        {
            Write(w, scene, frame, windowActive);
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void Write(Utf8JsonWriter w, Scene scene, long frame, bool? windowActive)
    {
        int width = scene.Input.ScreenWidth, height = scene.Input.ScreenHeight;
        // A view from outside the game: it reads the managers by their kind, as a player reads the screen.
        var modes = scene.FindComponent<GameModeSetter>();
        var run = scene.FindComponent<Run.RunSession>();
        var levels = scene.FindComponent<LevelController>();
        var saveLoad = scene.FindComponent<SaveLoad>();
        var stats = scene.FindComponent<RaceStats>();
        var controller = saveLoad?.GameObject;
        var gameOver = scene.FindComponent<GameOver>();
        var events = EventSystem.Current(scene);

        w.WriteStartObject();
        w.WriteNumber("frame", frame);
        w.WriteNumber("time", Math.Round(scene.Time.TimeSinceStart, 3));
        w.WriteNumber("timeScale", scene.Time.TimeScale);
        w.WriteNumber("errors", scene.Log.ErrorCount);
        // How often the world was shifted back towards the origin: a check can take pictures either side of one.
        w.WriteNumber("originShifts", scene.Origin.Shifts);
        if (windowActive is bool active) w.WriteBoolean("active", active);
        w.WriteNumber("touches", scene.Input.TouchCount);
        w.WriteStartObject("screen");
        w.WriteNumber("width", width);
        w.WriteNumber("height", height);
        w.WriteEndObject();
        w.WriteString("mode", modes == null ? null : run == null || run.IsEndless ? "endless" : "challenge");
        if (levels != null)
        {
            w.WriteNumber("level", levels.currentLevel);
            w.WriteBoolean("levelOver", levels.InLevelOver);
        }
        if (gameOver != null) w.WriteBoolean("gameOver", gameOver.InGameOver);
        if (saveLoad != null) w.WriteNumber("coins", saveLoad.coins);
        if (stats != null)
        {
            w.WriteString("distance", stats.distanceText?.Text);
            w.WriteString("speed", stats.speedText?.Text);
        }
        w.WriteString("focused", events?.FocusedInputField?.GameObject.Name);
        w.WriteString("selected", events?.Selected?.GameObject.Name);

        w.WriteStartArray("screens");
        foreach (var go in scene.Objects)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy || go.Transform.Parent != null) continue;
            var canvas = go.GetComponent<Canvas>();
            if (canvas == null || !canvas.IsActiveAndEnabled || !ShowsAnything(go)) continue;
            w.WriteStringValue(go.Name);
            // A screen's own panels (cards, dialogs, pages) by name, when they show something.
            for (int i = 0; i < go.Transform.ChildCount; i++)
            {
                var child = go.Transform.GetChild(i).GameObject;
                if (child.ActiveInHierarchy && CanvasGroup.AlphaAt(child) >= 0.05f && ShowsAnything(child)) w.WriteStringValue(go.Name + "/" + child.Name);
            }
        }
        w.WriteEndArray();

        WriteButtons(w, scene, events, height);
        WriteTexts(w, scene);
        WriteCar(w, scene, controller?.GetComponent<VehicleController>(), width, height);
        WriteReplay(w, scene, width, height);
        w.WriteEndObject();
    }

    /// <summary>A control the player can see and press now.</summary>
    /// <param name="Control">The widget.</param>
    /// <param name="ScreenRect">Its target graphic's rectangle in screen pixels (origin at the bottom left, as the engine counts).</param>
    /// <param name="Caption">Its visible labels, joined by spaces.</param>
    /// <param name="Reachable">A press at its centre reaches it (nothing drawn over it takes the press).</param>
    public readonly record struct ShownControl(Selectable Control, Rect ScreenRect, string Caption, bool Reachable)
    {
        public Vector2 Centre => new(ScreenRect.X + ScreenRect.Width / 2f, ScreenRect.Y + ScreenRect.Height / 2f);
    }

    /// <summary>Every enabled control shown now (interactable, its graphic visible, not faded out), into <paramref name="into"/> (cleared first).</summary>
    public static void ShownControls(Scene scene, List<ShownControl> into)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        var events = EventSystem.Current(scene);
        Selectables.Clear();
        foreach (var go in scene.Objects)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            var components = go.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Selectable s && s.IsInteractable()) Selectables.Add(s);
        }
        foreach (var s in Selectables)
        {
            var graphic = s.TargetGraphic;
            if (graphic == null || !graphic.IsVisible || CanvasGroup.AlphaAt(s.GameObject) < 0.05f) continue;
            var rect = graphic.ScreenRect;
            var centre = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
            var hit = events?.Raycast(centre);
            bool reachable = hit != null && ReferenceEquals(hit.GameObject.GetComponentInParent<Selectable>(), s);
            into.Add(new ShownControl(s, rect, Caption(s), reachable));
        }
        Selectables.Clear();
    }


    private static bool ShowsAnything(GameObject go)
    {
        foreach (var g in go.GetComponentsInChildren<Graphic>())
            if (g.IsVisible && CanvasGroup.AlphaAt(g.GameObject) >= 0.05f) return true;
        return false;
    }

    private static void WriteButtons(Utf8JsonWriter w, Scene scene, EventSystem events, int height)
    {
        ShownControls(scene, Shown);
        w.WriteStartArray("buttons");
        foreach (var c in Shown)
        {
            var s = c.Control;
            w.WriteStartObject();
            w.WriteString("kind", s.GetType().Name);
            w.WriteString("name", s.GameObject.Name);
            w.WriteString("caption", c.Caption);
            WriteRect(w, c.ScreenRect, height);
            w.WriteBoolean("reachable", c.Reachable);
            if (s is Toggle t) w.WriteBoolean("on", t.IsOn);
            if (s is InputField f) w.WriteString("text", f.Text);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        Shown.Clear();
    }

    /// <summary>The visible labels on a control, in order, joined by spaces, line breaks as spaces.</summary>
    private static string Caption(Selectable s)
    {
        var sb = new StringBuilder();
        foreach (var label in s.GameObject.GetComponentsInChildren<Label>())
        {
            if (!label.IsVisible || string.IsNullOrWhiteSpace(label.Text)) continue;
            if (label.GameObject.GetComponentInParent<Selectable>() != s) continue; // a control inside this one speaks for itself
            if (sb.Length > 0) sb.Append(' ');
            sb.Append(Plain(label.Text));
        }
        return sb.ToString();
    }

    private static void WriteTexts(Utf8JsonWriter w, Scene scene)
    {
        Labels.Clear();
        foreach (var go in scene.Objects)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            var label = go.GetComponent<Label>();
            if (label != null && label.IsVisible && !string.IsNullOrWhiteSpace(label.Text) && CanvasGroup.AlphaAt(go) >= 0.05f) Labels.Add(label);
        }
        w.WriteStartArray("texts");
        foreach (var label in Labels) w.WriteStringValue(Plain(label.Text));
        w.WriteEndArray();
        Labels.Clear();
    }

    private static void WriteCar(Utf8JsonWriter w, Scene scene, VehicleController vehicles, int width, int height)
    {
        var root = vehicles?.selectedVehicle;
        var body = vehicles?.vehicleBody;
        if (root == null || root.IsDestroyed || body == null || body.IsDestroyed || !body.ActiveInHierarchy)
        {
            w.WriteNull("car");
            return;
        }
        var p = body.Transform.Position;
        var rb = body.GetComponent<Rigidbody2D>();
        w.WriteStartObject("car");
        w.WriteNumber("x", Math.Round(p.X, 3));
        w.WriteNumber("y", Math.Round(p.Y, 3));
        w.WriteNumber("angle", Math.Round(body.Transform.Rotation, 1));
        if (rb != null)
        {
            w.WriteNumber("vx", Math.Round(rb.Velocity.X, 3));
            w.WriteNumber("vy", Math.Round(rb.Velocity.Y, 3));
        }
        var damage = root.GetComponentInChildren<Damage>() ?? body.GetComponent<Damage>();
        w.WriteBoolean("wrecked", damage != null && damage.IsWrecked);

        WriteScreenPlace(w, scene, p, width, height);
        float? gap = GroundGap(scene, root, new Vector2(p.X, p.Y));
        if (gap is float g) w.WriteNumber("groundBelow", Math.Round(g, 3));
        else w.WriteNull("groundBelow");
        w.WriteEndObject();
    }

    // Whether this is a recorded run played back (the scene a "Watch replay" opens), and the best run's ghost when one is out.
    private static void WriteReplay(Utf8JsonWriter w, Scene scene, int width, int height)
    {
        var recorder = scene.FindComponent<Replay.ReplayRecorder>();
        w.WriteBoolean("replay", recorder != null && recorder.Playing);
        var ghost = scene.FindComponent<Replay.GhostRun>();
        if (ghost?.BodyPosition is not Vector3 p || !ghost.Ghost.ActiveInHierarchy)
        {
            w.WriteNull("ghost");
            return;
        }
        w.WriteStartObject("ghost");
        w.WriteNumber("x", Math.Round(p.X, 3));
        w.WriteNumber("y", Math.Round(p.Y, 3));
        WriteScreenPlace(w, scene, p, width, height);
        w.WriteEndObject();
    }

    // Where a world point shows in the window (y down from the top), and whether it is in view; nothing without a camera.
    private static void WriteScreenPlace(Utf8JsonWriter w, Scene scene, Vector3 p, int width, int height)
    {
        var cam = scene.FindWithTag("MainCamera")?.GetComponent<Camera>();
        if (cam == null || width <= 0 || height <= 0) return;
        var sp = cam.WorldToScreenPoint(p);
        w.WriteNumber("screenX", Math.Round(sp.X, 1));
        w.WriteNumber("screenY", Math.Round(height - sp.Y, 1));
        w.WriteBoolean("inView", sp.X >= 0 && sp.X <= width && sp.Y >= 0 && sp.Y <= height);
    }

    /// <summary>The live car's body (the roster's), or null when there is none.</summary>
    public static GameObject CarBody(Scene scene)
    {
        var vehicles = scene?.FindComponent<VehicleController>();
        var body = vehicles?.vehicleBody;
        var root = vehicles?.selectedVehicle;
        return root == null || root.IsDestroyed || body == null || body.IsDestroyed || !body.ActiveInHierarchy ? null : body;
    }

    /// <summary>Distance straight down from the live car's body to the ground under it; null with no car, or no ground within <see cref="GroundProbe"/>.</summary>
    public static float? GroundGap(Scene scene)
    {
        var body = CarBody(scene);
        if (body == null) return null;
        var root = scene.FindComponent<VehicleController>().selectedVehicle;
        var p = body.Transform.Position;
        return GroundGap(scene, root, new Vector2(p.X, p.Y));
    }

    /// <summary>Distance straight down from <paramref name="from"/> to the first solid collider that is not part of the car.</summary>
    public static float? GroundGap(Scene scene, GameObject car, Vector2 from)
    {
        var origin = from;
        float travelled = 0f;
        for (int tries = 0; tries < 16 && travelled < GroundProbe; tries++)
        {
            var hit = scene.Physics.Raycast(origin, -Vector2.UnitY, GroundProbe - travelled);
            if (!hit) return null;
            travelled += hit.Distance;
            if (!hit.Collider.IsTrigger && !IsUnder(hit.Collider.GameObject, car)) return travelled;
            // Through the car's own parts (and triggers such as coins): look again just below.
            const float step = 0.01f;
            origin = hit.Point - new Vector2(0f, step);
            travelled += step;
        }
        return null;
    }

    private static bool IsUnder(GameObject go, GameObject root)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t.GameObject, root)) return true;
        return false;
    }

    private static void WriteRect(Utf8JsonWriter w, Rect rect, int height)
    {
        w.WriteStartObject("rect");
        w.WriteNumber("x", Math.Round(rect.X, 1));
        w.WriteNumber("y", Math.Round(height - (rect.Y + rect.Height), 1));
        w.WriteNumber("w", Math.Round(rect.Width, 1));
        w.WriteNumber("h", Math.Round(rect.Height, 1));
        w.WriteEndObject();
    }

    private static string Plain(string text)
    {
        // Markup tags (bold, colour, sprites) are not what the player reads.
        var plain = Markup.Replace(text, "");
        return plain.Replace("\r", "").Replace('\n', ' ').Trim();
    }
}
