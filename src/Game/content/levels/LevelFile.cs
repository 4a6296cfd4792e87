using System.Globalization;
using System.Numerics;

namespace Crestline.Game.Content.Levels;

/// <summary>
/// Reads a level file: plain text, one statement a line, '#' starts a comment, and a line that
/// begins with white space continues the statement above it. Numbers use '.' for decimals; a
/// point is "x,y". Heights left out are taken from the surface under the thing.
/// <code>
/// title   First Dunes
/// limit   45                  seconds the scripted driver may take
/// ground  -20,0 30,0 45,2 ... top line of solid ground, left to right
/// ice     x,y x,y ...         a sheet of ice lying on the ground line under it (mud likewise)
/// platform x,y x,y ...        a deck 0.35 thick under its line
/// water   x0 x1 y             water from x0 to x1 up to its surface y
/// spikes  x0 x1 [y]           a bed of spikes
/// boost   x [y]               a boost pad
/// jump    x [y [force]]       a jump pad (force in newtons; the level default when left out)
/// coins   x x x ...           coins floating above the surface at each x
/// coin    x,y x,y ...         coins at given points
/// deco    Name x x ...        decorations by template name, spaces left out ("CactusA")
/// finish  x [y]               the finish flag
/// </code>
/// Every value is checked against what the game can build and drive: ranges run left to right,
/// coordinates, sizes and forces stay within the bounds below, and the counts are capped, so a
/// file the check passes always builds, and builds in a frame.
/// </summary>
public static class LevelFile
{
    /// <summary>The largest level file read (the biggest real one is a few kilobytes).</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Furthest x from the start, either way: about 7.6 km, far beyond any level's course.</summary>
    public const float MaxX = 10_000f;

    /// <summary>Highest or lowest y: ground, pads and coins live within a few dozen units of the start.</summary>
    public const float MaxY = 1_000f;

    /// <summary>Strongest jump pad: about eight times the default, a leap of some thirty units.</summary>
    public const float MaxJumpForce = 10_000_000f;

    /// <summary>Longest time limit, in seconds.</summary>
    public const float MaxTimeLimit = 3_600f;

    /// <summary>Widest stretch of water or spikes.</summary>
    public const float MaxAreaWidth = 1_000f;

    /// <summary>Longest level title, in characters.</summary>
    public const int MaxTitleLength = 60;

    /// <summary>Most points in one surface line.</summary>
    public const int MaxLinePoints = 2_000;

    /// <summary>Most surfaces (ground, ice, mud, platform lines) in a level.</summary>
    public const int MaxSurfaces = 200;

    /// <summary>Most areas (water, spikes) in a level.</summary>
    public const int MaxAreas = 200;

    /// <summary>Most coins in a level (the richest real one has under 150).</summary>
    public const int MaxCoins = 1_000;

    /// <summary>Most placed things of every kind together: coins, pads, decorations.</summary>
    public const int MaxItems = 2_000;

    /// <summary>File name of level <paramref name="number"/>: "level07.txt".</summary>
    public static string FileName(int number) => "level" + number.ToString("00", CultureInfo.InvariantCulture) + ".txt";

    /// <summary>Parses <paramref name="text"/> as level <paramref name="number"/>. Throws <see cref="FormatException"/> naming the line on any fault.</summary>
    public static LevelDefinition Parse(int number, string text, Func<string, string> decorationName = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        var surfaces = new List<LevelDefinition.Surface>();
        var areas = new List<(LevelDefinition.AreaKind kind, float x0, float x1, float? y, int line)>();
        var items = new List<(LevelDefinition.ItemKind kind, float x, float? y, string name, float force, int line)>();
        string title = "";
        float limit = 60f;
        (float x, float? y, int line)? finish = null;
        int coins = 0;

        foreach (var (lineNo, words) in Statements(text))
        {
            string key = words[0].ToLowerInvariant();
            var args = words.Skip(1).ToArray();
            try
            {
                switch (key)
                {
                    case "title":
                        title = string.Join(' ', args);
                        if (title.Length > MaxTitleLength) throw new FormatException($"a title has at most {MaxTitleLength} characters");
                        break;
                    case "limit":
                        Expect(args, 1, 1, "limit SECONDS");
                        limit = Number(args[0]);
                        if (limit <= 0) throw new FormatException("the time limit must be above 0");
                        if (limit > MaxTimeLimit) throw new FormatException($"the time limit is at most {Text(MaxTimeLimit)} seconds");
                        break;
                    case "ground": surfaces.Add(new(LevelDefinition.SurfaceKind.Ground, Line(args))); break;
                    case "ice": surfaces.Add(new(LevelDefinition.SurfaceKind.Ice, Line(args))); break;
                    case "mud": surfaces.Add(new(LevelDefinition.SurfaceKind.Mud, Line(args))); break;
                    case "platform": surfaces.Add(new(LevelDefinition.SurfaceKind.Platform, Line(args))); break;
                    case "water":
                        Expect(args, 3, 3, "water X0 X1 Y");
                        areas.Add(Range(LevelDefinition.AreaKind.Water, args, Y(args[2]), lineNo));
                        break;
                    case "spikes":
                        Expect(args, 2, 3, "spikes X0 X1 [Y]");
                        areas.Add(Range(LevelDefinition.AreaKind.Spikes, args, args.Length > 2 ? Y(args[2]) : null, lineNo));
                        break;
                    case "boost":
                        Expect(args, 1, 2, "boost X [Y]");
                        items.Add((LevelDefinition.ItemKind.BoostPad, X(args[0]), args.Length > 1 ? Y(args[1]) : null, null, 0f, lineNo));
                        break;
                    case "jump":
                        Expect(args, 1, 3, "jump X [Y [FORCE]]");
                        float force = args.Length > 2 ? Number(args[2]) : 0f;
                        if (force < 0) throw new FormatException("a jump pad's force must not be negative");
                        if (force > MaxJumpForce) throw new FormatException($"a jump pad's force is at most {Text(MaxJumpForce)} N");
                        items.Add((LevelDefinition.ItemKind.JumpPad, X(args[0]), args.Length > 1 ? Y(args[1]) : null, null, force, lineNo));
                        break;
                    case "coins":
                        Expect(args, 1, int.MaxValue, "coins X X ...");
                        CheckCount(coins += args.Length, MaxCoins, "coins");
                        foreach (var a in args) items.Add((LevelDefinition.ItemKind.Coin, X(a), null, null, 0f, lineNo));
                        break;
                    case "coin":
                        Expect(args, 1, int.MaxValue, "coin X,Y X,Y ...");
                        CheckCount(coins += args.Length, MaxCoins, "coins");
                        foreach (var a in args) { var p = Point(a); items.Add((LevelDefinition.ItemKind.Coin, p.X, p.Y, null, 0f, lineNo)); }
                        break;
                    case "deco":
                    {
                        Expect(args, 2, int.MaxValue, "deco NAME X X ...");
                        string name = decorationName != null ? decorationName(args[0]) : args[0];
                        if (name == null) throw new FormatException($"there is no decoration called '{args[0]}'");
                        foreach (var a in args.Skip(1)) items.Add((LevelDefinition.ItemKind.Decoration, X(a), null, name, 0f, lineNo));
                        break;
                    }
                    case "finish":
                        Expect(args, 1, 2, "finish X [Y]");
                        if (finish != null) throw new FormatException("a level has one finish flag");
                        finish = (X(args[0]), args.Length > 1 ? Y(args[1]) : null, lineNo);
                        break;
                    default: throw new FormatException($"unknown statement '{words[0]}'");
                }
                CheckCount(surfaces.Count, MaxSurfaces, "surface lines");
                CheckCount(areas.Count, MaxAreas, "stretches of water and spikes");
                CheckCount(items.Count, MaxItems, "coins, pads and decorations together");
            }
            catch (FormatException e)
            {
                throw new FormatException($"line {lineNo}: {e.Message}");
            }
        }

        if (surfaces.Count == 0) throw new FormatException("no ground: a level needs at least one ground line");
        if (finish == null) throw new FormatException("no finish flag: add 'finish X'");

        var def = new LevelDefinition { Number = number, Title = title, TimeLimit = limit, Surfaces = surfaces };
        float HeightAt(float x, float? y, int line, string what)
            => y ?? def.SurfaceAt(x) ?? throw new FormatException($"line {line}: the {what} at x = {x.ToString(CultureInfo.InvariantCulture)} has no surface under it; give its height");

        return new LevelDefinition
        {
            Number = number,
            Title = title,
            TimeLimit = limit,
            Surfaces = surfaces,
            Areas = areas.Select(a => new LevelDefinition.Area(a.kind, a.x0, a.x1, HeightAt((a.x0 + a.x1) / 2, a.y, a.line, a.kind.ToString().ToLowerInvariant()))).ToArray(),
            Items = items.Select(i => new LevelDefinition.Item(i.kind,
                new Vector2(i.x, i.kind == LevelDefinition.ItemKind.Coin && i.y == null
                    ? HeightAt(i.x, null, i.line, "coin") + LevelDefinition.CoinHeight
                    : HeightAt(i.x, i.y, i.line, i.kind.ToString().ToLowerInvariant())), i.name, i.force)).ToArray(),
            Finish = new Vector2(finish.Value.x, HeightAt(finish.Value.x, finish.Value.y, finish.Value.line, "finish flag")),
        };
    }

    // Statements with their first line number; continuation lines (leading white space) join the one above.
    private static IEnumerable<(int line, string[] words)> Statements(string text)
    {
        var lines = text.Replace("\r\n", "\n").Split('\n');
        int start = 0;
        List<string> words = null;
        for (int i = 0; i < lines.Length; i++)
        {
            string raw = lines[i];
            int hash = raw.IndexOf('#');
            string body = hash >= 0 ? raw[..hash] : raw;
            if (body.Trim().Length == 0) continue;
            bool continues = char.IsWhiteSpace(body[0]);
            var parts = body.Split((char[])null, StringSplitOptions.RemoveEmptyEntries);
            if (continues && words != null) { words.AddRange(parts); continue; }
            if (continues) throw new FormatException($"line {i + 1}: a continued line with no statement above it");
            if (words != null) yield return (start, words.ToArray());
            words = new List<string>(parts);
            start = i + 1;
        }
        if (words != null) yield return (start, words.ToArray());
    }

    private static void Expect(string[] args, int min, int max, string form)
    {
        if (args.Length < min || args.Length > max) throw new FormatException($"expected '{form}'");
    }

    private static void CheckCount(int count, int max, string what)
    {
        if (count > max) throw new FormatException($"a level has at most {max} {what}");
    }

    // X0 below X1, and not wider than the game draws and fills in one go.
    private static (LevelDefinition.AreaKind, float, float, float?, int) Range(LevelDefinition.AreaKind kind, string[] args, float? y, int line)
    {
        float x0 = X(args[0]), x1 = X(args[1]);
        string name = kind == LevelDefinition.AreaKind.Water ? "water" : "bed of spikes";
        if (!(x0 < x1)) throw new FormatException($"the {name} runs from x = {Text(x0)} back to x = {Text(x1)}; X0 comes before X1");
        if (x1 - x0 > MaxAreaWidth) throw new FormatException($"the {name} is {Text(x1 - x0)} wide; at most {Text(MaxAreaWidth)}");
        return (kind, x0, x1, y, line);
    }

    private static float X(string text) => Within(Number(text), MaxX, "x");

    private static float Y(string text) => Within(Number(text), MaxY, "y");

    private static float Within(float v, float max, string axis)
    {
        if (v < -max || v > max) throw new FormatException($"{axis} = {Text(v)} is out of bounds: {axis} stays within -{Text(max)} to {Text(max)}");
        return v;
    }

    private static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);

    private static float Number(string text)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw new FormatException($"'{text}' is not a number");
        return v;
    }

    private static Vector2 Point(string text)
    {
        int comma = text.IndexOf(',');
        if (comma <= 0 || comma == text.Length - 1) throw new FormatException($"'{text}' is not a point x,y");
        return new Vector2(X(text[..comma]), Y(text[(comma + 1)..]));
    }

    // The top line, left to right, with repeated points and points on a straight run dropped (they
    // would leave the triangulator corners with no area).
    private static Vector2[] Line(string[] args)
    {
        if (args.Length < 2) throw new FormatException("a line needs at least two points");
        if (args.Length > MaxLinePoints) throw new FormatException($"a line has at most {MaxLinePoints} points");
        var pts = new List<Vector2>();
        foreach (var a in args)
        {
            var p = Point(a);
            if (pts.Count > 0)
            {
                var last = pts[^1];
                if (p.X < last.X) throw new FormatException($"the line goes back from x = {last.X.ToString(CultureInfo.InvariantCulture)} to x = {p.X.ToString(CultureInfo.InvariantCulture)}; points run left to right");
                if (p == last) continue;
                if (pts.Count >= 2 && Collinear(pts[^2], last, p)) pts.RemoveAt(pts.Count - 1);
            }
            pts.Add(p);
        }
        // A step straight down at either end is the polygon's own side wall already.
        while (pts.Count > 2 && pts[^1].X == pts[^2].X) pts.RemoveAt(pts.Count - 1);
        while (pts.Count > 2 && pts[0].X == pts[1].X) pts.RemoveAt(0);
        if (pts.Count < 2) throw new FormatException("a line needs at least two different points");
        return pts.ToArray();
    }

    private static bool Collinear(Vector2 a, Vector2 b, Vector2 c)
        => MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) < 1e-4f;
}
