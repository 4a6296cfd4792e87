using System.Text.Json;

namespace Crestline.Journeys.Tests;

/// <summary>A control the player can see and press, as the game's state file reports it (window pixels from the top left).</summary>
public sealed record Control(string Kind, string Name, string Caption, double X, double Y, double W, double H, bool Reachable, bool? On, string Text)
{
    public int CentreX => (int)Math.Round(X + W / 2);
    public int CentreY => (int)Math.Round(Y + H / 2);

    public override string ToString() => $"{Kind} '{Name}' \"{Caption}\" at ({X:0},{Y:0}) {W:0}×{H:0}{(Reachable ? "" : " (covered)")}";
}

/// <summary>The car as the state file reports it.</summary>
public sealed record Car(double X, double Y, double Angle, double Vx, double Vy, bool Wrecked, double ScreenX, double ScreenY, bool InView, double? GroundBelow)
{
    /// <summary>Speed in world units a second.</summary>
    public double Speed => Math.Sqrt(Vx * Vx + Vy * Vy);
}

/// <summary>One snapshot of what the player sees, read from the game's <c>--state-file</c>.</summary>
/// <summary>The best run's ghost car: where it is, and where on the screen.</summary>
public sealed record Ghost(double X, double Y, double ScreenX, double ScreenY, bool InView);

public sealed class View
{
    private View(string json, JsonElement root)
    {
        Json = json;
        Frame = root.GetProperty("frame").GetInt64();
        Time = root.GetProperty("time").GetDouble();
        TimeScale = root.GetProperty("timeScale").GetDouble();
        var screen = root.GetProperty("screen");
        Width = screen.GetProperty("width").GetInt32();
        Height = screen.GetProperty("height").GetInt32();
        Mode = Str(root, "mode");
        Level = root.TryGetProperty("level", out var level) ? level.GetInt32() : 0;
        LevelOver = Bool(root, "levelOver");
        GameOver = Bool(root, "gameOver");
        Coins = root.TryGetProperty("coins", out var coins) ? coins.GetInt32() : 0;
        Errors = root.TryGetProperty("errors", out var errors) ? errors.GetInt32() : 0;
        Touches = root.TryGetProperty("touches", out var touches) ? touches.GetInt32() : 0;
        Active = !root.TryGetProperty("active", out var active) || active.ValueKind == JsonValueKind.True;
        Distance = Str(root, "distance");
        Speed = Str(root, "speed");
        Focused = Str(root, "focused");
        Selected = Str(root, "selected");
        Screens = root.GetProperty("screens").EnumerateArray().Select(e => e.GetString()).ToList();
        Texts = root.GetProperty("texts").EnumerateArray().Select(e => e.GetString()).ToList();
        Controls = root.GetProperty("buttons").EnumerateArray().Select(ReadControl).ToList();
        var car = root.GetProperty("car");
        Car = car.ValueKind == JsonValueKind.Null ? null : new Car(
            car.GetProperty("x").GetDouble(), car.GetProperty("y").GetDouble(), car.GetProperty("angle").GetDouble(),
            Num(car, "vx"), Num(car, "vy"), Bool(car, "wrecked"),
            Num(car, "screenX"), Num(car, "screenY"), Bool(car, "inView"),
            car.TryGetProperty("groundBelow", out var g) && g.ValueKind == JsonValueKind.Number ? g.GetDouble() : null);
        Replay = Bool(root, "replay");
        Ghost = root.TryGetProperty("ghost", out var ghost) && ghost.ValueKind == JsonValueKind.Object
            ? new Ghost(ghost.GetProperty("x").GetDouble(), ghost.GetProperty("y").GetDouble(), Num(ghost, "screenX"), Num(ghost, "screenY"), Bool(ghost, "inView"))
            : null;
    }

    /// <summary>True while a recorded run plays back (the scene "Watch replay" opens).</summary>
    public bool Replay { get; }

    /// <summary>The best run's ghost car, or null when none is out.</summary>
    public Ghost Ghost { get; }

    public string Json { get; }
    public long Frame { get; }
    public double Time { get; }
    public double TimeScale { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>"endless" or "challenge".</summary>
    public string Mode { get; }
    public int Level { get; }
    public bool LevelOver { get; }
    public bool GameOver { get; }
    public int Coins { get; }
    /// <summary>Touches the game saw in its last frame (the mouse button, fingers, drive keys).</summary>
    public int Touches { get; }
    /// <summary>The window has the input focus (mouse and keys reach the game).</summary>
    public bool Active { get; }
    /// <summary>Error lines the game's log has counted so far.</summary>
    public int Errors { get; }
    /// <summary>The HUD's distance and speed texts.</summary>
    public string Distance { get; }
    public string Speed { get; }
    /// <summary>The name of the input field typed into, or null.</summary>
    public string Focused { get; }
    /// <summary>The name of the control the keyboard's focus ring is on, or null.</summary>
    public string Selected { get; }
    /// <summary>Screens shown ("Level Over Screen") and their visible panels ("End Screens/Game Over Screen").</summary>
    public IReadOnlyList<string> Screens { get; }
    /// <summary>Every label shown, markup removed, line breaks as spaces.</summary>
    public IReadOnlyList<string> Texts { get; }
    /// <summary>Every enabled control shown.</summary>
    public IReadOnlyList<Control> Controls { get; }
    /// <summary>The live car, or null when there is none.</summary>
    public Car Car { get; }

    public static View Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return new View(json, doc.RootElement.Clone());
    }

    /// <summary>True when a screen (or "screen/panel") of that name is shown.</summary>
    public bool Shows(string screen) => Screens.Contains(screen, StringComparer.Ordinal);

    /// <summary>True when some label shown contains <paramref name="text"/> (any case).</summary>
    public bool HasText(string text) => Texts.Any(t => t.Contains(text, StringComparison.OrdinalIgnoreCase));

    /// <summary>The reachable control whose caption is <paramref name="caption"/> (any case), else one whose name is; null if none.</summary>
    public Control Find(string caption)
        => Controls.FirstOrDefault(c => c.Reachable && string.Equals(c.Caption, caption, StringComparison.OrdinalIgnoreCase))
           ?? Controls.FirstOrDefault(c => c.Reachable && string.Equals(c.Name, caption, StringComparison.OrdinalIgnoreCase));

    /// <summary>True when a control found by <see cref="Find"/> is there.</summary>
    public bool Has(string caption) => Find(caption) != null;

    /// <summary>A short description for a failure message.</summary>
    public string Summary()
        => $"frame {Frame}, t {Time:0.00}, scale {TimeScale}, {(Active ? "focused window" : "WINDOW WITHOUT FOCUS")}, {Width}×{Height}, mode {Mode}, level {Level}{(LevelOver ? " (level over)" : "")}{(GameOver ? " (game over)" : "")}, coins {Coins}, errors {Errors}, focused {Focused ?? "-"}\n" +
           $"  screens: {string.Join(", ", Screens)}\n" +
           $"  controls: {string.Join("; ", Controls)}\n" +
           $"  texts: {string.Join(" | ", Texts)}\n" +
           $"  car: {(Car == null ? "none" : Car.ToString())}{(Replay ? " (replay)" : "")}, ghost: {(Ghost == null ? "none" : Ghost.ToString())}";

    private static Control ReadControl(JsonElement e)
    {
        var r = e.GetProperty("rect");
        return new Control(Str(e, "kind"), Str(e, "name"), Str(e, "caption") ?? "",
            r.GetProperty("x").GetDouble(), r.GetProperty("y").GetDouble(), r.GetProperty("w").GetDouble(), r.GetProperty("h").GetDouble(),
            Bool(e, "reachable"), e.TryGetProperty("on", out var on) ? on.GetBoolean() : null, Str(e, "text"));
    }

    private static string Str(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static bool Bool(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;

    private static double Num(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : 0;
}
