using System.Runtime.CompilerServices;
using Crestline.Engine.Services;

namespace Crestline.Game;

/// <summary>
/// A line that would repeat every frame (a manager missing from a small scene, a part asked for
/// each step) is written to the log the first time only, so the log says it once and stays readable.
/// </summary>
public static class LogOnce
{
    private static readonly ConditionalWeakTable<DebugLog, HashSet<string>> Seen = new();

    /// <summary>Writes <paramref name="line"/> to <paramref name="log"/> unless it already holds it from this call.</summary>
    public static void Write(DebugLog log, string line)
    {
        var seen = Seen.GetOrCreateValue(log);
        lock (seen)
        {
            if (!seen.Add(line)) return;
        }
        log.Log(line);
    }
}
