using Crestline.Game.Content.Testing;

namespace Crestline.Desktop;

/// <summary>Lets the scripted driver play: after the real input is read and before the frame runs, it sets the touch.</summary>
public sealed class AutodriveLayer : IHostLayer
{
    private ScriptedDriver _driver;

    public void Load(CrestlineHost host) => _driver = new ScriptedDriver(host.Scene);

    public void BeforeTick(CrestlineHost host) => _driver.Step();

    public void Draw(CrestlineHost host) { }
}
