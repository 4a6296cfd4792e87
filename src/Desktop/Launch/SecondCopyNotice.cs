using System.Runtime.InteropServices;

namespace Crestline.Desktop.Launch;

/// <summary>
/// Tells the player that another copy of the game already has the data folder: on the console always, and
/// in a message box (SDL's own, which needs no window of ours) when the game would have opened a window.
/// </summary>
internal static class SecondCopyNotice
{
    public const string Title = "Crestline is already running";

    /// <summary>The notice in short lines (a message box does not wrap them); the console gets it as one line.</summary>
    public static string[] Lines(string dataDir, int? otherPid) =>
    [
        "Crestline is already running on the data folder",
        $"{dataDir}{(otherPid is int pid ? $" (process {pid})" : "")}.",
        "",
        "Switch to that window, or close it first:",
        "a second copy would overwrite its saves.",
        "To run two copies, give this one another folder",
        "with --profile-dir.",
    ];

    /// <summary>Shows the notice; the box only when <paramref name="windowed"/> and SDL can show one.</summary>
    public static void Show(string[] lines, bool windowed)
    {
        try { Console.Error.WriteLine("Crestline: " + string.Join(' ', lines.Where(l => l.Length > 0))); }
        catch (IOException) { }
        if (windowed) TryMessageBox(Title, string.Join('\n', lines));
    }

    private const uint MessageBoxWarning = 0x20;

    private delegate int ShowSimpleMessageBox(uint flags, nint title, nint message, nint window);

    private static void TryMessageBox(string title, string text)
    {
        nint library = LoadSdl();
        if (library == 0 || !NativeLibrary.TryGetExport(library, "SDL_ShowSimpleMessageBox", out nint export)) return;
        nint t = Marshal.StringToCoTaskMemUTF8(title), m = Marshal.StringToCoTaskMemUTF8(text);
        try
        {
            // Fails (and returns at once) without a display; the console line has been written already.
            Marshal.GetDelegateForFunctionPointer<ShowSimpleMessageBox>(export)(MessageBoxWarning, t, m, 0);
        }
        finally
        {
            Marshal.FreeCoTaskMem(t);
            Marshal.FreeCoTaskMem(m);
        }
    }

    // The SDL the game ships beside it, else the system's.
    private static nint LoadSdl()
    {
        string name = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
        string rid = OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux";
        string arch = RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant();
        foreach (string candidate in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "runtimes", $"{rid}-{arch}", "native", name),
            Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", name),
            Path.Combine(AppContext.BaseDirectory, name),
            name,
        })
        {
            if (NativeLibrary.TryLoad(candidate, out nint handle)) return handle;
        }
        return 0;
    }
}
