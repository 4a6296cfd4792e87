namespace Crestline.Bench;

/// <summary>Where the repository and the built game are, seen from the suite's own build output.</summary>
public static class RepoPaths
{
    /// <summary>The folder holding Crestline.slnx.</summary>
    public static string Root { get; } = FindRoot();

    /// <summary>"Release" or "Debug": the configuration the suite itself was built in, so it runs the game built with it.</summary>
    public static string Configuration { get; } =
        AppContext.BaseDirectory.Replace('\\', '/').Contains("/bin/Debug/", StringComparison.Ordinal) ? "Debug" : "Release";

    /// <summary>The desktop executable's main assembly (run with the dotnet host).</summary>
    public static string DesktopAssembly => Path.Combine(Root, "src", "Desktop", "bin", Configuration, "net10.0", "Crestline.dll");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Crestline.slnx"))) return dir.FullName;
        throw new InvalidOperationException($"The suite must run from a build inside the repository; no Crestline.slnx above {AppContext.BaseDirectory}.");
    }

    /// <summary>The dotnet host that runs this process, for starting the game the same way.</summary>
    public static string DotnetHost()
    {
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string exe = Environment.ProcessPath;
        if (exe != null && Path.GetFileNameWithoutExtension(exe) == "dotnet") return exe;
        return "dotnet";
    }
}
