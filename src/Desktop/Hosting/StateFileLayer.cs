using Crestline.Game.Content.Testing;

namespace Crestline.Desktop.Hosting;

/// <summary>
/// Writes what the player sees (<see cref="PlayerView"/>) to a file every few frames, for tests that drive
/// the real window from outside: the hidden <c>--state-file FILE</c>. Each write goes to a temporary file
/// that is then renamed over the old one, so a reader never sees half a state.
/// </summary>
public sealed class StateFileLayer : IHostLayer
{
    /// <summary>Real seconds between two writes.</summary>
    public const double Interval = 0.1;

    private readonly string _path;
    private readonly string _temp;
    private readonly System.Diagnostics.Stopwatch _since = System.Diagnostics.Stopwatch.StartNew();
    private bool _written;
    private bool _failed;

    public StateFileLayer(string path)
    {
        _path = Path.GetFullPath(path ?? throw new ArgumentNullException(nameof(path)));
        _temp = _path + ".tmp";
    }

    public void Load(CrestlineHost host) { }

    public void BeforeTick(CrestlineHost host) { }

    // After the world and the UI are laid out for this frame: the rectangles are the ones on screen.
    public void Draw(CrestlineHost host)
    {
        if (_failed || (_written && _since.Elapsed.TotalSeconds < Interval)) return;
        _since.Restart();
        _written = true;
        try
        {
            File.WriteAllText(_temp, PlayerView.Describe(host.Scene, host.FrameCount, host.IsActive));
            File.Move(_temp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failed = true; // once is enough: the reader will time out and say what it last saw
            host.Scene.Log.Error($"State file not written to '{_path}': {e.Message}");
        }
    }
}
