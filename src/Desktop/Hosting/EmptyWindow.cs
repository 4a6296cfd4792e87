using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Crestline.Desktop.Hosting;

/// <summary>
/// The least a MonoGame window can do: open at the game's size, clear and present one frame, quit. Its time from
/// process start to that frame is the floor the game's own start-up is measured against (the hidden
/// <c>--empty-window</c>); it writes the frame's <see cref="Stopwatch"/> timestamp and the peak working set in the
/// <see cref="FrameTimeRecorder"/> file's <c>key=value</c> form.
/// </summary>
public sealed class EmptyWindow : Microsoft.Xna.Framework.Game
{
    private readonly string _path;
    private long _shown;

    private EmptyWindow(string path)
    {
        _path = path;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = CrestlineHost.DefaultWidth,
            PreferredBackBufferHeight = CrestlineHost.DefaultHeight,
            GraphicsProfile = GraphicsProfile.HiDef,
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = false;
    }

    /// <summary>Shows the frame and writes <paramref name="path"/>; 0 on success, 1 when the file could not be written.</summary>
    public static int Run(string path)
    {
        using var window = new EmptyWindow(path);
        window.Run();
        return window._shown > 0 ? 0 : 1;
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        base.Draw(gameTime);
        if (_shown != 0) return;
        // Taken where the game's host takes its own: the frame is drawn, the present follows.
        _shown = Stopwatch.GetTimestamp();
        var inv = CultureInfo.InvariantCulture;
        using (var self = Process.GetCurrentProcess())
        {
            try
            {
                File.WriteAllText(_path, string.Create(inv, $"first_frame_timestamp={_shown}\nstopwatch_frequency={Stopwatch.Frequency}\npeak_working_set_bytes={self.PeakWorkingSet64}\n"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Crestline: the frame time file was not written: {e.Message}");
                _shown = -1;
            }
        }
        Exit();
    }
}
