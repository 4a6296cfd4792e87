using System.Runtime.CompilerServices;
using Crestline.Engine;

namespace Crestline.Game;

/// <summary>
/// Some managers of the game are still being written (the run end, game modes, daily
/// challenges, garage, ads). A call into one of them is skipped and says so once in the log,
/// so nothing pretends to have happened and the log is not flooded every physics step.
/// </summary>
public static class NotYetBuilt
{
    private static readonly ConditionalWeakTable<DebugLog, HashSet<string>> Seen = new();

    /// <summary>Logs "Skipped <paramref name="operation"/>: not in this build" the first time it is called for this log.</summary>
    public static void Skip(DebugLog log, string operation)
    {
        var seen = Seen.GetOrCreateValue(log);
        lock (seen)
        {
            if (!seen.Add(operation)) return;
        }
        log.Log($"Skipped {operation}: not in this build");
    }
}
