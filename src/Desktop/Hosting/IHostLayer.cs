using Crestline.Desktop.Input;

namespace Crestline.Desktop.Hosting;

/// <summary>
/// Something the host draws over the world each frame, in the order the layers were added: the UI
/// renderer is one, the debug overlay another. The host calls <see cref="Load"/> once the graphics
/// device exists, <see cref="BeforeTick"/> every frame after input was gathered and before the
/// scene's frame (a UI layer routes pointer and text events here), and <see cref="Draw"/> after the
/// world with the whole back buffer as viewport. A layer that is <see cref="IDisposable"/> is
/// disposed when the host shuts down.
/// </summary>
public interface IHostLayer
{
    /// <summary>Once, when the host's graphics device, textures, batches and text exist.</summary>
    void Load(CrestlineHost host);

    /// <summary>Every frame, after <see cref="CrestlineHost.InputRouter"/> reported the touches and before <c>Scene.Tick</c>.</summary>
    void BeforeTick(CrestlineHost host) { }

    /// <summary>Every drawn frame, after the world; the viewport and scissor cover the back buffer.</summary>
    void Draw(CrestlineHost host);
}
