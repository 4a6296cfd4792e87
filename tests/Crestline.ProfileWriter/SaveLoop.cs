using System.Text;
using Crestline.Engine.Services;

namespace Crestline.ProfileWriter;

/// <summary>
/// Saves a profile over and over until it is killed: each round sets "counter" to the next number and "blob"
/// to a long text made from it, flushes, then prints <c>flushed=N.</c> on stdout. The test that starts it
/// kills it at a random moment and checks that the profile on disk is still whole.
/// </summary>
public static class SaveLoop
{
    /// <summary>The text saved with counter <paramref name="n"/>; long enough that a save takes a while.</summary>
    public static string Blob(int n)
    {
        var sb = new StringBuilder(80_000);
        string line = $"round {n}: \"quoted\", back\\slash, tab\t, ünïcödé, 漢字, 🚗\n";
        while (sb.Length < 64_000) sb.Append(line);
        return sb.Append(n).ToString();
    }

    /// <summary>The line printed after the save of <paramref name="n"/> returned.</summary>
    public static string FlushedLine(int n) => $"flushed={n}.";

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Crestline.ProfileWriter <profile path>");
            return 2;
        }
        var log = new DebugLog { WriteToConsole = false };
        using var store = PreferenceStore.Open(args[0], log);
        int n = store.GetInt("counter");
        if (store.HasKey("counter") && store.GetString("blob") != Blob(n))
        {
            Console.Error.WriteLine($"The profile opened with counter {n} and a blob that does not match it.");
            return 3;
        }
        while (true)
        {
            n++;
            store.SetInt("counter", n);
            store.SetString("blob", Blob(n));
            if (!store.Flush())
            {
                Console.Error.WriteLine(string.Join('\n', log.Lines));
                return 4;
            }
            Console.Out.WriteLine(FlushedLine(n));
            Console.Out.Flush();
        }
    }
}
