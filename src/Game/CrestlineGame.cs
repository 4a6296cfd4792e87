using System.IO;
using System.Numerics;
using Crestline.Engine;

namespace Crestline.Game;

/// <summary>Where the game starts: the services and the main scene, for the desktop host, headless runs and tests.</summary>
public static class CrestlineGame
{
    /// <summary>The user's data folder for the profile and the log.</summary>
    public static string DefaultDataDir =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Crestline");

    /// <summary>Log, profile store, web client, clock and random source for a launch.</summary>
    public static EngineServices CreateServices(LaunchOptions options)
    {
        return EngineServices.ForProfile(options.ProfileDir ?? DefaultDataDir, options.Seed, console: !options.Headless);
    }

    /// <summary>Builds the main scene.</summary>
    public static Scene CreateScene(EngineServices services, LaunchOptions options)
    {
        var scene = new Scene(services);
        Content.Demo.DemoScene.Build(scene);
        return scene;
    }
}
