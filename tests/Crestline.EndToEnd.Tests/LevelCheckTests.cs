/*
 * Runs the tools program's level-check command as a child process through ChildRun and reads its
 * verdict from the printed table. Lines starting with "level " are collected, counted, screened
 * for failures and then parsed one by one.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Crestline.EndToEnd.Tests;

public class LevelCheckTests
{
    /// <summary>
    /// Two spaces separate the columns, and the lazy gaps skip any extra text after a value. Groups
    /// 2 to 4 hold the finished, ground and flag values that the test compares.
    /// </summary>
    private static readonly Regex Line = new(@"^level (\d\d)  finished (\S+).*?  ground (\S+).*?  flag (\S+).*  (PASS|FAIL)$", RegexOptions.Compiled);

    [Fact]
    public void Every_level_is_finished_in_its_time_limit_in_the_first_car_with_a_flag_and_ground_filled_whole()
    {
        string tools = Path.Combine(AppContext.BaseDirectory, "Crestline.Tools.dll");
        Assert.True(File.Exists(tools), $"{tools} is missing: the test project must reference tools/Crestline.Tools.");
        var psi = new ProcessStartInfo(ChildRun.DotnetHost())
        {
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(tools);
        psi.ArgumentList.Add("level-check");
        psi.ArgumentList.Add("--jobs");
        // Half the processors, kept within 1 to 6: one processor gives 0, raised to 1; sixteen
        // give 8, cut to 6.
        psi.ArgumentList.Add(Math.Clamp(Environment.ProcessorCount / 2, 1, 6).ToString());
        var (exitCode, output, errors) = ChildRun.Run(psi, TimeSpan.FromMinutes(5), "the level check");

        var rows = output.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("level ")).ToList();
        Assert.True(rows.Count == 50, $"expected 50 level lines:\n{output}\n{errors}");
        var failed = rows.Where(r => !r.EndsWith("PASS")).ToList();
        Assert.True(failed.Count == 0, "levels that fail:\n" + string.Join("\n", failed));
        foreach (var row in rows)
        {
            var m = Line.Match(row);
            Assert.True(m.Success, row);
            Assert.Equal(("yes", "ok", "ok"), (m.Groups[2].Value, m.Groups[3].Value, m.Groups[4].Value));
        }
        // Checked last, so that a failing level is reported by its own row rather than by a bare
        // exit code.
        Assert.Equal(0, exitCode);
    }
}
