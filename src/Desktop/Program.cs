using Crestline.Desktop.DrawTest;
using Crestline.Desktop.Hosting;
using Crestline.Desktop.Launch;
using Crestline.Desktop.UI;
using Crestline.Desktop.UI.TestScene;
using Crestline.Engine.Hosting;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Game;

namespace Crestline.Desktop;

/// <summary>The executable: parses the command line, then runs the game in a window or headless.</summary>
public static class Program
{
    /// <summary>Exit codes: 0 done, 1 the game failed, 2 a bad command line.</summary>
    public static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out var commandLine, out var error))
        {
            Console.Error.WriteLine($"Crestline: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return CommandLine.UsageExitCode;
        }
        if (commandLine.ShowHelp)
        {
            Console.Out.WriteLine(CommandLine.Help);
            return 0;
        }

        if (commandLine.EmptyWindow) return EmptyWindow.Run(commandLine.FrameTimes);

        var options = commandLine.Options;
        Game.Replay.RunReplay replay = null;
        if (options.Replay != null)
        {
            replay = Game.Replay.ReplayFile.TryLoad(options.Replay, out string refused);
            refused ??= Game.Replay.ReplayFormat.VersionMismatch(replay.GameVersion, CrestlineGame.AppVersion);
            if (refused != null)
            {
                Console.Error.WriteLine($"Crestline: {refused}");
                return ReplayRefusedExitCode;
            }
            // A played-back run lives in a profile of its own in memory: the player's is never opened.
            if (options.Headless) return PlayReplayHeadless(replay);
        }
        // One copy per data folder, decided before the profile is opened: a second copy must not even read
        // it, or its save on the way out would undo the first copy's progress.
        string dataDir = options.ProfileDir ?? CrestlineGame.DefaultDataDir;
        var folder = DataFolderLock.TryAcquire(dataDir);
        if (folder.Outcome == DataFolderLock.Outcome.HeldByOther)
        {
            SecondCopyNotice.Show(SecondCopyNotice.Lines(Path.GetFullPath(dataDir), folder.OtherProcessId), windowed: !options.Headless);
            return 0;
        }
        using var held = folder.Lock;
        EngineServices services = null;
        try
        {
            services = CrestlineGame.CreateServices(options);
            if (folder.Note != null) services.Log.Log(folder.Note);
            if (options.Headless) return RunHeadless(commandLine, services);
            // Pictures painted by an earlier start are read, not painted again (headless runs draw none).
            CrestlineGame.CachePictures(options, services.Log);
            var testScene = replay != null ? ReplayScene(replay) : TestScene(commandLine);
            if (testScene == null) Game.Content.Startup.StartupWarmUp.Begin(services, Game.Content.Vehicles.VehicleTable.Standard);
            using var host = new CrestlineHost(options, services, testScene)
            {
                FrameTimes = commandLine.FrameTimes == null ? null : new FrameTimeRecorder(commandLine.FrameTimes, options.Frames.Value),
            };
            // Logging out, a system shutdown, Ctrl+C or a closed terminal ask the game to stop: it closes
            // as it does for the window's close button, saving the profile, instead of dying with a
            // session's unsaved progress. A second signal, or a game that no longer answers, ends it at once.
            using var stopSignals = StopSignals.Watch(host.RequestClose, services.Log);
            // Every scene's canvases are drawn over the world.
            host.AddLayer(new UiLayer());
            if (options.Autodrive) host.AddLayer(new AutodriveLayer { WreckAt = commandLine.WreckAt });
            if (commandLine.StateFile != null) host.AddLayer(new StateFileLayer(commandLine.StateFile));
            host.Run();
            return host.ExitCode;
        }
        catch (Exception e)
        {
            // Reaching here means the host itself broke (no graphics device, a bad profile folder):
            // say so plainly, once, and leave with a failure code.
            try { Console.Error.WriteLine($"Crestline stopped: {e}"); }
            catch (IOException) { }
            if (services != null && !services.Log.WriteToConsole) services.Log.Exception(e, "Crestline stopped");
            services?.Log.Dispose();
            return 1;
        }
    }

    /// <summary>Exit code of <c>--replay</c> when the file is refused or the run ends otherwise than recorded.</summary>
    public const int ReplayRefusedExitCode = 3;

    // In the window the recorded run drives itself at the window's own size, marked as a replay; its way
    // back starts the game on the player's profile.
    private static Func<EngineServices, LaunchOptions, Scene> ReplayScene(Game.Replay.RunReplay replay) =>
        (services, options) => Game.Replay.ReplayWatch.Build(replay, CrestlineGame.AppVersion, services.Log,
            stage => stage.Replace(CrestlineGame.CreateScene(services, options)));

    private static int PlayReplayHeadless(Game.Replay.RunReplay replay)
    {
        var result = Game.Replay.ReplaySimulation.Run(replay, CrestlineGame.AppVersion);
        if (result.Outcome is not Game.Replay.RunEndState outcome)
        {
            Console.Error.WriteLine($"Crestline: {result.Error}");
            return ReplayRefusedExitCode;
        }
        Console.Out.WriteLine($"Replay: {outcome}");
        if (result.Matches(replay))
        {
            Console.Out.WriteLine("Replay: the run ended as it was recorded");
            return 0;
        }
        Console.Out.WriteLine($"Replay: the run ended otherwise than recorded ({replay.Outcome})");
        return ReplayRefusedExitCode;
    }

    /// <summary>The scene of a hidden test option, or null for the game.</summary>
    private static Func<EngineServices, LaunchOptions, Scene> TestScene(CommandLine commandLine)
        => commandLine.DrawTest ? DrawTestScene.Create : commandLine.UiTest ? UiTestScene.Create : null;

    private static int RunHeadless(CommandLine commandLine, EngineServices services)
    {
        var options = commandLine.Options;
        var scene = (TestScene(commandLine) ?? CrestlineGame.CreateScene)(services, options);
        var runner = new HeadlessRunner(scene, HeadlessRunner.DefaultDelta);
        if (options.Autodrive)
        {
            var driver = new Game.Content.Testing.ScriptedDriver(scene) { WreckAt = commandLine.WreckAt ?? float.PositiveInfinity };
            runner.BeforeFrame = (_, _) => driver.Step();
        }
        var result = runner.Run(options.Frames ?? CommandLine.DefaultHeadlessFrames);
        Console.Out.WriteLine(result.Summary());
        scene.Services.Preferences.Flush();
        scene.Services.Log.Dispose();
        return 0;
    }
}
