namespace Crestline.Bench;

/// <summary>The suite's one table: a row per measure, with its target and whether it was met.</summary>
public sealed class ResultTable
{
    private readonly List<Row> _rows = new();

    /// <summary>One measure. <paramref name="met"/> is null where the row has no target to meet.</summary>
    public readonly record struct Row(string Section, string Measure, string Value, string Target, bool? Met);

    public IReadOnlyList<Row> Rows => _rows;

    /// <summary>Adds a row and echoes it at once, so a long run shows its progress.</summary>
    public void Add(string section, string measure, string value, string target = "", bool? met = null)
    {
        var row = new Row(section, measure, value, target, met);
        _rows.Add(row);
        Console.Error.WriteLine($"  [{section}] {measure}: {value}");
    }

    /// <summary>Prints the table; returns the number of targets missed.</summary>
    public int Print(TextWriter output)
    {
        int sectionWidth = Math.Max(7, _rows.Max(r => r.Section.Length));
        int measureWidth = Math.Max(7, _rows.Max(r => r.Measure.Length));
        int valueWidth = Math.Max(5, _rows.Max(r => r.Value.Length));
        int targetWidth = Math.Max(6, _rows.Max(r => r.Target.Length));
        string line = $"{"section".PadRight(sectionWidth)}  {"measure".PadRight(measureWidth)}  {"value".PadLeft(valueWidth)}  {"target".PadRight(targetWidth)}  verdict";
        output.WriteLine(line);
        output.WriteLine(new string('-', line.Length + 2));
        string last = null;
        foreach (var r in _rows)
        {
            string section = r.Section == last ? "" : r.Section;
            last = r.Section;
            string verdict = r.Met switch { true => "met", false => "MISSED", null => "" };
            output.WriteLine($"{section.PadRight(sectionWidth)}  {r.Measure.PadRight(measureWidth)}  {r.Value.PadLeft(valueWidth)}  {r.Target.PadRight(targetWidth)}  {verdict}");
        }
        return _rows.Count(r => r.Met == false);
    }
}
