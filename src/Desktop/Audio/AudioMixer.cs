using System.Runtime.InteropServices;
using Crestline.Engine.Audio;
using Crestline.Engine.Audio.Mixing;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.Timing;
using Microsoft.Xna.Framework.Audio;

namespace Crestline.Desktop.Audio;

/// <summary>
/// Plays the scene's sound: the engine's <see cref="SoftwareMixer"/> mixes every audio source into
/// one limited mono stream, and this feeds it to the device through a single
/// <see cref="DynamicSoundEffectInstance"/>, keeping a few short blocks queued ahead. The stream is
/// handed over as stereo with the same samples on both sides: a mono stream is panned to the centre
/// by OpenAL at 3 dB down on each side, which would undo the loudness the mix is set to. Without a sound
/// device (no card, OpenAL missing or failing) it runs silent and says so in exactly one log line.
/// Call <see cref="Update"/> once per frame after the scene's frame.
/// <para>
/// The samples are mixed on a thread of their own, so a frame's time holds only the cheap part: taking the
/// sources' state (<see cref="SoftwareMixer.Follow"/>) and handing finished blocks to the device. Each frame asks
/// for as many blocks as the device has played since the last; they are mixed from that frame's state while the
/// game goes on and handed over at the start of the next frame (one frame later than mixing them in place).
/// </para>
/// </summary>
public sealed class AudioMixer : IDisposable
{
    /// <summary>Samples in one block handed to the device (about 23 ms).</summary>
    public const int BlockSamples = 1024;

    /// <summary>Blocks kept queued: about 70 ms ahead, enough to ride out a slow frame.</summary>
    public const int QueuedBlocks = 3;

    private readonly DebugLog _log;
    private readonly SoftwareMixer _mixer = new();
    private readonly float[] _block = new float[BlockSamples];
    private readonly byte[][] _bytes = new byte[QueuedBlocks + 2][];
    private DynamicSoundEffectInstance _stream;
    private int _nextBytes;
    private bool _disposed;

    // The mixer's voices change in Follow (game thread) and in Render (mixing thread): one at a time.
    private readonly object _mixGate = new();
    // The blocks asked for and those mixed, waiting to be handed to the device.
    private readonly object _queueGate = new();
    private readonly Queue<byte[]> _mixed = new();
    private readonly byte[][] _handOver = new byte[QueuedBlocks + 2][];
    private int _asked;
    private bool _stopping;
    private Thread _thread;

    /// <param name="log">Where the single "running silent" line goes.</param>
    /// <param name="enabled">False makes a mixer that never touches the audio device (headless runs).</param>
    public AudioMixer(DebugLog log, bool enabled = true)
    {
        _log = log;
        for (int i = 0; i < _bytes.Length; i++) _bytes[i] = new byte[BlockSamples * 2 * 2];
        if (!enabled) { IsSilent = true; return; }
        try
        {
            // Opening the device here, not in the middle of a race, finds a machine without sound at start-up.
            _stream = new DynamicSoundEffectInstance(_mixer.SampleRate, AudioChannels.Stereo);
            _stream.Play();
            _thread = new Thread(MixLoop) { IsBackground = true, Name = "Crestline mixing", Priority = ThreadPriority.AboveNormal };
            _thread.Start();
        }
        catch (Exception e) when (IsNoDevice(e))
        {
            GoSilent(e);
        }
    }

    /// <summary>True when nothing is played: no device, or made disabled.</summary>
    public bool IsSilent { get; private set; }

    /// <summary>The mix itself (voices, limiter), for the debug overlay and tests.</summary>
    public SoftwareMixer Mixer => _mixer;

    /// <summary>Voices sounding now.</summary>
    public int VoiceCount => _mixer.VoiceCount;

    /// <summary>
    /// Follows every enabled source of <paramref name="scene"/> and tops the device's queue up.
    /// The game is paused while its time scale is 0; <paramref name="focused"/> says whether the
    /// window has the focus (the mix falls silent without it when the player asked for that).
    /// </summary>
    public void Update(Scene scene, bool focused = true)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (_disposed) return;
        var sources = scene.Rendering.AudioSources;
        if (IsSilent)
        {
            for (int i = 0; i < sources.Count; i++) sources[i].PendingOneShots.Clear();
            return;
        }
        try
        {
            // What was mixed since the last frame goes to the device first, so it never waits on this frame's mix.
            int ready;
            lock (_queueGate)
            {
                ready = _mixed.Count;
                for (int i = 0; i < ready; i++) _handOver[i] = _mixed.Dequeue();
            }
            for (int i = 0; i < ready; i++)
            {
                _stream.SubmitBuffer(_handOver[i]);
                _handOver[i] = null;
            }
            // Never wait for the mixing thread: when it is in the middle of a block, the sources' state (their
            // one-shots included, which wait in the sources) is taken at the next frame instead.
            if (!Monitor.TryEnter(_mixGate)) return;
            try { _mixer.Follow(sources, scene.Rendering.AudioMix, paused: scene.Time.TimeScale == 0f, focused); }
            finally { Monitor.Exit(_mixGate); }
            // The device's clock sets the pace: as many blocks as it has played since the last frame.
            lock (_queueGate)
            {
                int want = QueuedBlocks - _stream.PendingBufferCount - _asked - _mixed.Count;
                if (want > 0)
                {
                    _asked += want;
                    Monitor.Pulse(_queueGate);
                }
            }
            if (_stream.State != SoundState.Playing) _stream.Play();
        }
        catch (Exception e) when (IsNoDevice(e)) { GoSilent(e); }
    }

    /// <summary>The mixing thread: mixes the blocks asked for, one at a time, from the state the last frame took.</summary>
    private void MixLoop()
    {
        try
        {
            while (true)
            {
                lock (_queueGate)
                {
                    while (_asked == 0 && !_stopping) Monitor.Wait(_queueGate);
                    if (_stopping) return;
                }
                byte[] bytes;
                lock (_mixGate) bytes = MixBlock();
                lock (_queueGate)
                {
                    _mixed.Enqueue(bytes);
                    _asked--;
                }
            }
        }
        catch (Exception e)
        {
            // Mixing must never take the game down: the rest of the run is silent, and the log says why.
            _log?.Log($"Audio: mixing failed ({e.GetType().Name}: {e.Message}); running silent.");
            lock (_queueGate) { _stopping = true; _mixed.Clear(); }
        }
    }

    private byte[] MixBlock()
    {
        _mixer.Render(_block);
        var bytes = _bytes[_nextBytes];
        _nextBytes = (_nextBytes + 1) % _bytes.Length;
        var pcm = MemoryMarshal.Cast<byte, short>(bytes.AsSpan());
        for (int i = 0; i < _block.Length; i++)
        {
            float v = _block[i] * 32767f;
            short sample = v >= 32767f ? short.MaxValue : v <= -32767f ? (short)-32767 : (short)MathF.Round(v);
            pcm[2 * i] = sample;
            pcm[2 * i + 1] = sample;
        }
        return bytes;
    }

    private static bool IsNoDevice(Exception e) =>
        e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException or EntryPointNotFoundException
        || (e is InvalidOperationException && e.Message.Contains("OpenAL", StringComparison.OrdinalIgnoreCase))
        || (e.InnerException != null && IsNoDevice(e.InnerException));

    private void GoSilent(Exception e)
    {
        if (IsSilent) return;
        IsSilent = true;
        _log?.Log($"Audio: no sound device ({e.GetType().Name}: {e.Message}); running silent.");
        ReleaseStream();
    }

    private void ReleaseStream()
    {
        StopMixing();
        if (_stream == null) return;
        try { _stream.Stop(); } catch (Exception) { /* the device may already be gone */ }
        try { _stream.Dispose(); } catch (Exception) { }
        _stream = null;
    }

    private void StopMixing()
    {
        var thread = _thread;
        if (thread == null) return;
        _thread = null;
        lock (_queueGate)
        {
            _stopping = true;
            Monitor.PulseAll(_queueGate);
        }
        if (thread != Thread.CurrentThread) thread.Join(TimeSpan.FromSeconds(2));
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        ReleaseStream();
    }
}
