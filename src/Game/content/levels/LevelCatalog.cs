using System.Collections.Concurrent;
using System.IO;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Game.Content.Areas;
using Crestline.Game.Content.Props;
using Crestline.Game.Flow;

namespace Crestline.Game.Content.Levels;

/// <summary>
/// The 50 challenge levels, read from their files (levels/level01.txt … beside the game). A file
/// that is missing or cannot be read gets one log line naming it, and that level builds nothing;
/// the others load. Files are read once per folder and process.
/// </summary>
public static class LevelCatalog
{
    /// <summary>The folder the game's level files are copied to.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "levels");

    private static readonly ConcurrentDictionary<string, Lazy<Loaded>> Cache = new(StringComparer.Ordinal);

    /// <summary>The levels (index 0 = level 1; null where the file failed) and the fault of each file that failed.</summary>
    public sealed record Loaded(LevelDefinition[] Levels, IReadOnlyList<string> Faults);

    /// <summary>Reads (once) every level file in <paramref name="directory"/> (the game's own when null).</summary>
    public static Loaded Load(string directory = null)
    {
        directory = Path.GetFullPath(directory ?? DefaultDirectory);
        return Cache.GetOrAdd(directory, d => new Lazy<Loaded>(() => Read(d))).Value;
    }

    /// <summary>
    /// The 50 level templates for <see cref="LevelController.levels"/>, each in the look of its area
    /// in <paramref name="areas"/> (the game's when null), with a log line for every level file that
    /// failed (its template is null and the level builds nothing).
    /// </summary>
    public static Template[] Templates(DebugLog log, string directory = null, AreaCatalogue areas = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        areas ??= AreaCatalogue.Standard;
        var loaded = Load(directory);
        foreach (var fault in loaded.Faults) log.Log(fault);
        return loaded.Levels.Select(l => l == null ? null : LevelBuilder.Template(l, areas.OfLevel(l.Number))).ToArray();
    }

    /// <summary>The template name a decoration is written under in a level file ("CactusA", "cactus-a"), or null.</summary>
    public static string DecorationName(string written)
    {
        string key = Squash(written);
        foreach (var name in LevelDecorations.All) if (Squash(name) == key) return name;
        return null;
    }

    private static string Squash(string s) => new string(s.Where(char.IsLetterOrDigit).ToArray()).ToLowerInvariant();

    private static Loaded Read(string directory)
    {
        var levels = new LevelDefinition[LevelController.LevelCount];
        var faults = new List<string>();
        for (int n = 1; n <= levels.Length; n++)
        {
            string file = Path.Combine(directory, LevelFile.FileName(n));
            try
            {
                levels[n - 1] = LevelFile.Parse(n, SafeFile.ReadAllText(file, LevelFile.MaxFileBytes), DecorationName);
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                string why = e is FileNotFoundException or DirectoryNotFoundException ? "the file is missing" : e.Message;
                faults.Add($"Level file {file} is not usable ({why}); level {n} builds nothing");
            }
        }
        return new Loaded(levels, faults);
    }
}
