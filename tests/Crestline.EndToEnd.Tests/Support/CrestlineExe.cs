using System.Diagnostics;

namespace Crestline.EndToEnd.Tests;

/// <summary>Starts the real executable (Crestline.dll beside the tests) offscreen and silent, with no display, and waits for it.</summary>
internal static class CrestlineExe
{
    /// <summary>Generous: a cold start on a loaded CI machine renders with a software rasteriser.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    public static string DllPath => Path.Combine(AppContext.BaseDirectory, "Crestline.dll");

    public sealed record Result(int ExitCode, string StdOut, string StdErr)
    {
        public override string ToString() => $"exit {ExitCode}\n--- stdout\n{StdOut}\n--- stderr\n{StdErr}";
    }

    public static Result Run(IReadOnlyDictionary<string, string> environment, params string[] args) => RunFrom(DllPath, environment, args);

    /// <summary>Runs the executable at <paramref name="dllPath"/> (a copy of the game elsewhere, with files of its own beside it).</summary>
    public static Result RunFrom(string dllPath, IReadOnlyDictionary<string, string> environment, params string[] args) =>
        RunFrom(dllPath, environment, Timeout, args);

    /// <summary>As <see cref="RunFrom(string, IReadOnlyDictionary{string, string}, string[])"/>, given <paramref name="limit"/> to finish in: for runs that draw thousands of frames.</summary>
    public static Result RunFrom(string dllPath, IReadOnlyDictionary<string, string> environment, TimeSpan limit, params string[] args)
    {
        Assert.True(File.Exists(dllPath), $"{dllPath} is missing: the test project must reference src/Desktop.");
        var psi = new ProcessStartInfo(ChildRun.DotnetHost()) { WorkingDirectory = Path.GetDirectoryName(dllPath) };
        psi.ArgumentList.Add(dllPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // As on CI: no display server and no sound card, whatever the developer's machine has.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["SDL_VIDEODRIVER"] = "offscreen";
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;

        var (exitCode, output, errors) = ChildRun.Run(psi, limit, $"Crestline {string.Join(' ', args)}");
        return new Result(exitCode, output, errors);
    }

    public static Result Run(params string[] args) => Run(null, args);

    /// <summary>Copies the game (every file beside the tests) into <paramref name="folder"/>; returns the copy's Crestline.dll.</summary>
    public static string CopyGameTo(string folder)
    {
        string from = AppContext.BaseDirectory;
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(folder, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to));
            File.Copy(file, to);
        }
        return Path.Combine(folder, "Crestline.dll");
    }
}
