using System.Diagnostics;
using System.IO;
using System.Globalization;
using Crestline.Game.Content.Levels;
using Crestline.Game.Content.Testing;

namespace Crestline.Tools;

/// <summary>
/// level-check: drives every challenge level (or a range) headless with the scripted driver and
/// prints one line a level (finished, time, coins, ground, flag) and a summary; exit code 1 when any
/// level fails. The physics of one process steps one scene at a time, so <c>--jobs N</c> splits the
/// levels over N child processes of this tool. <c>--table</c> drives every level with each of the
/// three scripted drivers in each vehicle and prints one table of them instead.
/// </summary>
public static class LevelCommands
{
    public static int Check(string[] args)
    {
        int from = 1, to = Game.Flow.LevelController.LevelCount, jobs = 1;
        bool table = false;
        var rest = new List<string>();
        var drivers = new List<DriverStyle>();
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--jobs" && i + 1 < args.Length) jobs = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture));
            else if (args[i] == "--table") table = true;
            else if (args[i] == "--driver" && i + 1 < args.Length) drivers.Add(Enum.Parse<DriverStyle>(args[++i], ignoreCase: true));
            else rest.Add(args[i]);
        }
        if (drivers.Count > 0) LevelTable.Drivers = drivers.ToArray();
        if (rest.Count > 0) from = to = int.Parse(rest[0], CultureInfo.InvariantCulture);
        if (rest.Count > 1) to = int.Parse(rest[1], CultureInfo.InvariantCulture);
        if (from < 1 || to > Game.Flow.LevelController.LevelCount || from > to)
            throw new ArgumentException($"Levels run from 1 to {Game.Flow.LevelController.LevelCount}; {from} to {to} is not a range of them.");

        if (table) return LevelTable.Print(from, to, jobs == 1 ? LevelTable.RunHere(from, to) : RunInChildren(from, to, jobs, "level-cells", LevelTable.CellPrefix));
        var lines = jobs == 1 ? RunHere(from, to) : RunInChildren(from, to, jobs, "level-list", "level ");
        int failed = 0;
        foreach (var line in lines.OrderBy(l => l, StringComparer.Ordinal))
        {
            Console.WriteLine(line);
            if (!line.EndsWith("PASS", StringComparison.Ordinal)) failed++;
        }
        Console.WriteLine($"levels checked: {lines.Count}, passed: {lines.Count - failed}, failed: {failed}");
        return failed == 0 ? 0 : 1;
    }

    private static List<string> RunHere(int from, int to)
    {
        var lines = new List<string>();
        for (int n = from; n <= to; n++) lines.Add(LevelCheck.Run(n).ToString());
        return lines;
    }

    // Round-robin, so the long late levels spread over the children.
    private static List<string> RunInChildren(int from, int to, int jobs, string command, string prefix)
    {
        var lines = new List<string>();
        var children = new List<Process>();
        var groups = Enumerable.Range(from, to - from + 1).GroupBy(n => (n - from) % jobs).ToList();
        foreach (var group in groups)
        {
            var psi = Self();
            psi.ArgumentList.Add(command);
            if (command == "level-cells")
                foreach (var d in LevelTable.Drivers) { psi.ArgumentList.Add("--driver"); psi.ArgumentList.Add(d.ToString()); }
            foreach (var n in group) psi.ArgumentList.Add(n.ToString(CultureInfo.InvariantCulture));
            psi.RedirectStandardOutput = true;
            psi.UseShellExecute = false;
            var p = Process.Start(psi)!;
            p.OutputDataReceived += (_, e) => { if (e.Data != null && e.Data.StartsWith(prefix, StringComparison.Ordinal)) lock (lines) lines.Add(e.Data); };
            p.BeginOutputReadLine();
            children.Add(p);
        }
        foreach (var p in children) { p.WaitForExit(); p.Dispose(); }
        return lines;
    }

    /// <summary>level-list N N ...: the levels given, one line each (what the children of --jobs run).</summary>
    public static int List(string[] args)
    {
        foreach (var a in args.Skip(1)) Console.WriteLine(LevelCheck.Run(int.Parse(a, CultureInfo.InvariantCulture)).ToString());
        return 0;
    }

    /// <summary>level-trace N: drives level N and prints the body's place, tilt and wear twice a second.</summary>
    public static int Trace(string[] args)
    {
        int n = int.Parse(args[1], CultureInfo.InvariantCulture);
        var driver = DriverStyle.Scripted;
        int vehicle = 0, every = 30;
        string directory = null;
        for (int i = 2; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--driver") driver = Enum.Parse<DriverStyle>(args[i + 1], ignoreCase: true);
            else if (args[i] == "--car") vehicle = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--dir") directory = args[i + 1];
            else if (args[i] == "--every") every = Math.Max(1, int.Parse(args[i + 1], CultureInfo.InvariantCulture));
            else throw new ArgumentException($"level-trace N [--driver NAME] [--car N] [--every FRAMES] [--dir LEVELS], not '{args[i]}'.");
        }
        int frame = 0;
        var result = LevelCheck.Run(n, directory, vehicle: vehicle, driver: driver, afterFrame: scene =>
        {
            if (frame++ % every != 0) return;
            var body = scene.Find("Body");
            var d = body?.GetComponent<Game.Vehicle.Damage>();
            if (body == null) return;
            var p = body.Transform.Position;
            var c = body.GetComponentInParent<Game.Vehicle.CarControls>();
            string pedal = c == null ? "" : c.brakesOn ? "brake" : c.movement > 0 ? "gas" : "-";
            float speed = c?.Chassis?.Velocity.X ?? 0f;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame / 60f,6:0.00} s  x {p.X,7:0.0}  y {p.Y,6:0.0}  tilt {body.Transform.Rotation,6:0}  vx {speed,5:0.0}  {pedal,-5} {(c != null && c.Airborne ? "air" : "   ")}  wear {d?.frontDamage,4:0} {d?.rearDamage,4:0} {d?.topDamage,4:0}"));
        });
        Console.WriteLine(result);
        return 0;
    }

    private static ProcessStartInfo Self()
    {
        string host = Environment.ProcessPath!;
        string dll = typeof(LevelCommands).Assembly.Location;
        var psi = new ProcessStartInfo(host);
        // Run as "dotnet Crestline.Tools.dll", or as the tool's own launcher.
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) psi.ArgumentList.Add(dll);
        return psi;
    }
}
