using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Crestline.Desktop.Hosting;

/// <summary>
/// Keeps the CPU time of every frame of a counted run, split into the update (the scene's frame less its
/// physics), the physics steps and the drawing, and writes them to a text file when the run ends (the hidden
/// <c>--frame-times FILE</c>; the benchmark suite reads it). The file starts with <c>key=value</c> lines:
/// <c>first_frame_timestamp</c> (a <see cref="Stopwatch"/> timestamp, which on this platform is the system's
/// monotonic clock, so the process that started the game can subtract its own), <c>stopwatch_frequency</c>,
/// <c>peak_working_set_bytes</c>, <c>gc_gen0</c>/<c>gc_gen1</c>/<c>gc_gen2</c>, <c>thread_cpu_clock</c>; then a
/// header line and one line per frame in milliseconds: update, physics, drawing (wall), drawing (game thread CPU),
/// drawing (game thread CPU in the game's own code, the graphics driver's calls left out), update with its physics
/// (game thread CPU: what the update costs without the time the thread waited for a core on a busy machine). Storage is taken up front, so recording allocates nothing per frame.
/// </summary>
public sealed class FrameTimeRecorder
{
    private readonly string _path;
    private readonly long[] _update, _physics, _draw, _drawCpu, _drawGame, _updateCpu;
    private int _count;
    private long _firstFrameDrawn;

    /// <param name="path">File written by <see cref="Write"/>.</param>
    /// <param name="capacity">Most frames kept; later ones are not recorded.</param>
    public FrameTimeRecorder(string path, int capacity)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("A frame-time file needs a path.", nameof(path));
        if (capacity < 1) throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "Keep room for at least one frame.");
        _path = path;
        _update = new long[capacity];
        _physics = new long[capacity];
        _draw = new long[capacity];
        _drawCpu = new long[capacity];
        _drawGame = new long[capacity];
        _updateCpu = new long[capacity];
    }

    /// <summary>Frames recorded so far.</summary>
    public int Count => _count;

    /// <summary>
    /// Records the update of the next frame: its whole time and the part of it spent in physics (ticks), and the game
    /// thread's CPU time in the whole update (nanoseconds, see <see cref="ThreadCpuTime"/>).
    /// </summary>
    public void Updated(long updateTicks, long physicsTicks, long updateCpuNanoseconds = 0)
    {
        if (_count >= _update.Length) return;
        _update[_count] = updateTicks - physicsTicks;
        _physics[_count] = physicsTicks;
        _updateCpu[_count] = updateCpuNanoseconds;
    }

    /// <summary>
    /// Records the drawing of the frame whose update came last, and closes that frame: its wall time (ticks), the
    /// game thread's CPU time in it and the part of that spent in the game's own code rather than in the graphics
    /// driver (nanoseconds, see <see cref="ThreadCpuTime"/>).
    /// </summary>
    public void Drawn(long drawTicks, long drawCpuNanoseconds, long gameDrawNanoseconds)
    {
        if (_firstFrameDrawn == 0) _firstFrameDrawn = Stopwatch.GetTimestamp();
        if (_count >= _update.Length) return;
        _drawCpu[_count] = drawCpuNanoseconds;
        _drawGame[_count] = gameDrawNanoseconds;
        _draw[_count++] = drawTicks;
    }

    /// <summary>Writes the file; an error is left to the caller to log.</summary>
    public void Write()
    {
        double ms = 1000.0 / Stopwatch.Frequency;
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder(64 + _count * 24);
        text.Append(inv, $"first_frame_timestamp={_firstFrameDrawn}\n");
        text.Append(inv, $"stopwatch_frequency={Stopwatch.Frequency}\n");
        using (var self = Process.GetCurrentProcess()) text.Append(inv, $"peak_working_set_bytes={self.PeakWorkingSet64}\n");
        text.Append(inv, $"gc_gen0={GC.CollectionCount(0)}\ngc_gen1={GC.CollectionCount(1)}\ngc_gen2={GC.CollectionCount(2)}\n");
        text.Append(inv, $"thread_cpu_clock={(ThreadCpuTime.Available ? "yes" : "no")}\n");
        text.Append("update_ms physics_ms draw_ms draw_cpu_ms draw_game_ms update_cpu_ms\n");
        for (int i = 0; i < _count; i++)
            text.Append(inv, $"{_update[i] * ms:0.####} {_physics[i] * ms:0.####} {_draw[i] * ms:0.####} {_drawCpu[i] / 1e6:0.####} {_drawGame[i] / 1e6:0.####} {_updateCpu[i] / 1e6:0.####}\n");
        string dir = Path.GetDirectoryName(Path.GetFullPath(_path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(_path, text.ToString());
    }
}
