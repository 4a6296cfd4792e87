using System.Globalization;
using System.IO;
using Crestline.Engine.Scenes;
using Crestline.Engine.Rendering;
using Crestline.Engine.Services;
using Crestline.Engine.Physics;
using Crestline.Game.Run;

namespace Crestline.Game.Replay;

/// <summary>
/// The replays worth keeping, in the data folder beside the profile: the endless personal best
/// (<c>replay-endless.crreplay</c>, the longest distance) and each level's best
/// (<c>replay-level07.crreplay</c>, the flag reached in the fewest steps). Each is written
/// atomically, as the profile is; one that no longer reads (damaged, cut short) is set aside as
/// <c>….corrupt-&lt;time&gt;</c> with one log line, and the next good run takes its place; one of another
/// game version is left alone (one log line) until a run of this version beats it. Without a folder (a profile in memory) they are kept in memory for the session.
/// </summary>
public sealed class KeptReplays
{
    /// <summary>The file name of the endless personal best's replay.</summary>
    public const string EndlessFileName = "replay-endless.crreplay";

    private readonly string _folder;
    private readonly string _gameVersion;
    private readonly DebugLog _log;
    private readonly Dictionary<string, RunReplay> _loaded = new(StringComparer.Ordinal);

    /// <param name="folder">The data folder; null keeps them in memory only.</param>
    /// <param name="gameVersion">The running version: a replay of another one cannot be driven again, so it is not kept.</param>
    public KeptReplays(string folder, string gameVersion, DebugLog log)
    {
        _folder = folder;
        _gameVersion = gameVersion;
        _log = log;
    }

    /// <summary>The file name of level <paramref name="level"/>'s best replay.</summary>
    public static string LevelFileName(int level) => string.Create(CultureInfo.InvariantCulture, $"replay-level{level:00}.crreplay");

    /// <summary>The kept best of <paramref name="mode"/> (and <paramref name="level"/>), or null when there is none that plays.</summary>
    public RunReplay Best(RunMode mode, int level = 0)
    {
        string name = mode == RunMode.Endless ? EndlessFileName : LevelFileName(level);
        if (_loaded.TryGetValue(name, out var kept)) return kept;
        kept = _folder == null ? null : Load(Path.Combine(_folder, name));
        _loaded[name] = kept;
        return kept;
    }

    /// <summary>Keeps <paramref name="replay"/> when it beats the kept best of its kind; true when it was kept.</summary>
    public bool Offer(RunReplay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        if (replay.GameVersion != _gameVersion) return false;
        var best = Best(replay.Mode, replay.Level);
        if (!Beats(replay, best)) return false;
        string name = replay.Mode == RunMode.Endless ? EndlessFileName : LevelFileName(replay.Level);
        _loaded[name] = replay;
        if (_folder == null) return true;
        string path = Path.Combine(_folder, name);
        try
        {
            SafeFile.WriteAtomically(path, ReplayFormat.Write(replay));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The replay stays in memory for this session; the profile and the run are not affected.
            _log.Log($"Replay not kept in '{path}': {e.Message}");
        }
        return true;
    }

    /// <summary>Whether <paramref name="run"/> is better than <paramref name="best"/>: farther in the endless mode, the flag in fewer steps in a level.</summary>
    public static bool Beats(RunReplay run, RunReplay best)
    {
        if (run.Mode == RunMode.Challenge)
            return run.Outcome.Finished && (best == null || !best.Outcome.Finished || run.Outcome.Steps < best.Outcome.Steps);
        return best == null || run.Outcome.Distance > best.Outcome.Distance;
    }

    private RunReplay Load(string path)
    {
        if (SafeFile.KindOf(path) == SafeFile.Kind.Missing) return null;
        var replay = ReplayFile.TryLoad(path, out string error);
        if (replay != null)
        {
            // Whole, but of another version: left as it is until a run of this version beats it.
            string other = ReplayFormat.VersionMismatch(replay.GameVersion, _gameVersion);
            if (other != null) _log.Log($"Replay '{path}' not used: {other}");
            return other == null ? replay : null;
        }
        // Set aside, not deleted: what it holds stays on disk, and the next best run is written in its place.
        string aside = SafeFile.KindOf(path) == SafeFile.Kind.Regular ? SafeFile.SetAside(path, out _) : null;
        _log.Log(aside != null ? $"Replay set aside as '{aside}': {error}" : $"Replay not used: {error}");
        return null;
    }
}
