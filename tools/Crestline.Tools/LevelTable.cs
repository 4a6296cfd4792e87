using System.Globalization;
using System.Text;
using Crestline.Game.Content.Levels;
using Crestline.Game.Content.Testing;
using Crestline.Game.Content.Vehicles;

namespace Crestline.Tools;

/// <summary>
/// level-check --table: every level driven by each scripted driver in each vehicle, printed as one
/// table (a row per level and driver, a column per vehicle: the seconds to the flag, "wreck" or
/// "--" when it did not get there in the level's limit), then how many levels each driver finished
/// per round. The children of --jobs print one cell a line ("cell LL driver vehicle outcome seconds").
/// </summary>
public static class LevelTable
{
    public const string CellPrefix = "cell ";
    /// <summary>The drivers the table drives (all three unless --driver named some).</summary>
    public static DriverStyle[] Drivers { get; set; } = { DriverStyle.ThrottleOnly, DriverStyle.Scripted, DriverStyle.Careful };

    public static List<string> RunHere(int from, int to)
    {
        var lines = new List<string>();
        for (int n = from; n <= to; n++) lines.AddRange(Cells(n));
        return lines;
    }

    /// <summary>level-cells N N ...: the cells of the levels given (what the children of --jobs run).</summary>
    public static int List(string[] args)
    {
        var drivers = new List<DriverStyle>();
        var levels = new List<int>();
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--driver" && i + 1 < args.Length) drivers.Add(Enum.Parse<DriverStyle>(args[++i]));
            else levels.Add(int.Parse(args[i], CultureInfo.InvariantCulture));
        }
        if (drivers.Count > 0) Drivers = drivers.ToArray();
        foreach (var n in levels)
            foreach (var line in Cells(n)) Console.WriteLine(line);
        return 0;
    }

    private static IEnumerable<string> Cells(int level)
    {
        foreach (var driver in Drivers)
            for (int v = 0; v < VehicleTable.Standard.Count; v++)
            {
                var r = LevelCheck.Run(level, vehicle: v, driver: driver);
                string outcome = r.Finished && r.Seconds <= r.TimeLimit ? "finished" : r.Wrecked ? "wrecked" : "stopped";
                yield return string.Create(CultureInfo.InvariantCulture, $"{CellPrefix}{level:00} {driver} {v} {outcome} {r.Seconds:0.0}");
            }
    }

    private sealed record Cell(int Level, DriverStyle Driver, int Vehicle, string Outcome, float Seconds)
    {
        public bool Finished => Outcome == "finished";
        public string Text => Finished ? Seconds.ToString("0.0", CultureInfo.InvariantCulture) : Outcome == "wrecked" ? "wreck" : "--";
    }

    /// <summary>Prints the table and the per-round counts; exit code 1 when a cell is missing.</summary>
    public static int Print(int from, int to, List<string> lines)
    {
        var cells = new Dictionary<(int, DriverStyle, int), Cell>();
        foreach (var line in lines)
        {
            var f = line.Substring(CellPrefix.Length).Split(' ');
            if (f.Length != 5) continue;
            var c = new Cell(int.Parse(f[0], CultureInfo.InvariantCulture), Enum.Parse<DriverStyle>(f[1]), int.Parse(f[2], CultureInfo.InvariantCulture), f[3], float.Parse(f[4], CultureInfo.InvariantCulture));
            cells[(c.Level, c.Driver, c.Vehicle)] = c;
        }
        int cars = VehicleTable.Standard.Count;
        var sb = new StringBuilder();
        sb.Append("level  driver       ");
        for (int v = 0; v < cars; v++) sb.Append(string.Create(CultureInfo.InvariantCulture, $" car{v,-3}"));
        Console.WriteLine(sb.ToString());
        int missing = 0;
        for (int n = from; n <= to; n++)
            foreach (var d in Drivers)
            {
                sb.Clear().Append(string.Create(CultureInfo.InvariantCulture, $"{n:00}     {d,-12}"));
                for (int v = 0; v < cars; v++)
                {
                    string text = cells.TryGetValue((n, d, v), out var c) ? c.Text : "?";
                    if (text == "?") missing++;
                    sb.Append(' ').Append(text.PadLeft(6));
                }
                Console.WriteLine(sb.ToString());
            }

        Console.WriteLine();
        Console.WriteLine("levels finished (of those in the range):");
        var rounds = new (string name, int lo, int hi)[] { ("1-10", 1, 10), ("11-25", 11, 25), ("26-50", 26, 50) };
        foreach (var d in Drivers)
        {
            sb.Clear().Append(string.Create(CultureInfo.InvariantCulture, $"  {d,-12}"));
            foreach (var (name, lo, hi) in rounds)
            {
                int a = Math.Max(lo, from), b = Math.Min(hi, to);
                if (a > b) continue;
                int car0 = Enumerable.Range(a, b - a + 1).Count(n => cells.TryGetValue((n, d, 0), out var c) && c.Finished);
                int half = Enumerable.Range(a, b - a + 1).Count(n => Enumerable.Range(0, cars).Count(v => cells.TryGetValue((n, d, v), out var c) && c.Finished) * 2 >= cars);
                sb.Append(string.Create(CultureInfo.InvariantCulture, $"  levels {name}: car 0 {car0}/{b - a + 1}, by half the cars {half}/{b - a + 1}"));
            }
            Console.WriteLine(sb.ToString());
        }
        if (missing > 0) Console.WriteLine($"cells missing: {missing}");
        return missing == 0 ? 0 : 1;
    }
}
