using Crestline.Game.Content.Testing;

namespace Crestline.Desktop.Hosting;

/// <summary>Lets the scripted driver play: after the real input is read and before the frame runs, it sets the touch.</summary>
public sealed class AutodriveLayer : IHostLayer
{
    private ScriptedDriver _driver;

    /// <summary>Game seconds at which the driver wrecks the car; null for never.</summary>
    public float? WreckAt { get; init; }

    public void Load(CrestlineHost host) => _driver = new ScriptedDriver(host.Scene) { WreckAt = WreckAt ?? float.PositiveInfinity };

    public void BeforeTick(CrestlineHost host) => _driver.Step();

    public void Draw(CrestlineHost host) { }
}
