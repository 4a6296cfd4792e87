using System.Runtime.InteropServices;
using Crestline.Engine;
using Microsoft.Xna.Framework.Audio;

namespace Crestline.Desktop;

/// <summary>
/// Plays the scene's audio sources through MonoGame: one <see cref="SoundEffect"/> per clip (made on
/// first use and kept), one voice per source that follows its volume, pitch and loop flag, starts on
/// every new <see cref="AudioSource.PlayCount"/> and stops when <see cref="AudioSource.IsPlaying"/>
/// goes false, and the sources' one-shots as fire-and-forget plays. Without a sound device (no card,
/// OpenAL missing or failing) the mixer runs silent and says so in exactly one log line.
/// Call <see cref="Update"/> once per frame after the scene's frame.
/// </summary>
public sealed class AudioMixer : IDisposable
{
    private sealed class Voice
    {
        public AudioSource Source;
        public AudioClip Clip;
        public SoundEffectInstance Instance;
        public int PlayCount;
        public float Volume = -1, Pitch = float.NaN;
        public bool Loop;
        public int SeenFrame;
    }

    private readonly DebugLog _log;
    private readonly Dictionary<AudioClip, SoundEffect> _effects = new();
    private readonly Dictionary<AudioSource, Voice> _voiceBySource = new();
    private readonly List<Voice> _voices = new();
    private float _masterVolume = 1f;
    private int _frame;
    private bool _disposed;

    /// <param name="log">Where the single "running silent" line goes.</param>
    /// <param name="enabled">False makes a mixer that never touches the audio device (headless runs).</param>
    public AudioMixer(DebugLog log, bool enabled = true)
    {
        _log = log;
        if (!enabled) { IsSilent = true; return; }
        try
        {
            // Opening the device is lazy in MonoGame; a tiny effect and a voice make it happen now, so a
            // machine without sound is found at start-up, not in the middle of a race.
            using var probe = new SoundEffect(new byte[64], 22050, AudioChannels.Mono);
            using var voice = probe.CreateInstance();
            voice.Volume = 0f;
        }
        catch (Exception e) when (IsNoDevice(e))
        {
            GoSilent(e);
        }
    }

    /// <summary>True when nothing is played: no device, or made disabled.</summary>
    public bool IsSilent { get; private set; }

    /// <summary>Scales every sound, 0 to 1 (default 1).</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Voices held for sources right now.</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>MonoGame's pitch (octaves, -1 to 1) for an engine playback rate (1 = as recorded): log2, clamped.</summary>
    public static float MapPitch(float rate)
    {
        if (!(rate > 0)) return -1f;
        return Math.Clamp(MathF.Log2(rate), -1f, 1f);
    }

    /// <summary>Follows every enabled source of <paramref name="scene"/>: starts, stops, updates voices and plays one-shots.</summary>
    public void Update(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (_disposed) return;
        _frame++;
        var sources = scene.Rendering.AudioSources;
        for (int i = 0; i < sources.Count; i++)
        {
            var src = sources[i];
            if (IsSilent) { src.PendingOneShots.Clear(); continue; }
            try { Follow(src); }
            catch (Exception e) when (IsNoDevice(e)) { GoSilent(e); src.PendingOneShots.Clear(); }
        }
        // Voices of sources that were disabled or destroyed since the last frame.
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.SeenFrame == _frame) continue;
            Release(v);
            _voices.RemoveAt(i);
            _voiceBySource.Remove(v.Source);
        }
    }

    private void Follow(AudioSource src)
    {
        float pitch = MapPitch(src.Pitch);
        float volume = src.Mute ? 0f : src.Volume * _masterVolume;

        var oneShots = src.PendingOneShots;
        for (int k = 0; k < oneShots.Count; k++)
        {
            var (clip, scale) = oneShots[k];
            var fx = EffectFor(clip);
            if (fx != null && volume * scale > 0f) fx.Play(volume * scale, pitch, 0f); // false when too many sounds play: dropped
        }
        oneShots.Clear();

        if (!_voiceBySource.TryGetValue(src, out var voice))
        {
            if (!src.IsPlaying || src.Clip == null) return; // nothing to hold a voice for yet
            voice = new Voice { Source = src, PlayCount = src.PlayCount - 1 };
            _voiceBySource.Add(src, voice);
            _voices.Add(voice);
        }
        voice.SeenFrame = _frame;

        if (!ReferenceEquals(voice.Clip, src.Clip))
        {
            // A new clip replaces the old voice; if the source still says it plays, the new clip starts from its beginning.
            Release(voice);
            voice.Clip = src.Clip;
            voice.PlayCount = src.PlayCount - 1;
        }

        if (!src.IsPlaying || voice.Clip == null)
        {
            if (voice.Instance != null && voice.Instance.State != SoundState.Stopped) voice.Instance.Stop();
            voice.PlayCount = src.PlayCount;
            return;
        }

        if (voice.PlayCount != src.PlayCount)
        {
            voice.PlayCount = src.PlayCount;
            if (voice.Instance == null)
            {
                var fx = EffectFor(voice.Clip);
                if (fx == null) return;
                voice.Instance = fx.CreateInstance();
                voice.Volume = -1; voice.Pitch = float.NaN;
            }
            else voice.Instance.Stop();
            // The loop flag can only be set on a stopped voice.
            voice.Instance.IsLooped = voice.Loop = src.Loop;
            Apply(voice, volume, pitch);
            voice.Instance.Play();
            return;
        }

        if (voice.Instance == null) return;
        if (voice.Loop != src.Loop)
        {
            voice.Loop = src.Loop;
            try { voice.Instance.IsLooped = src.Loop; }
            catch (InvalidOperationException) { /* this back end fixes the flag at Play; it applies from the next Play */ }
        }
        Apply(voice, volume, pitch);
    }

    private static void Apply(Voice voice, float volume, float pitch)
    {
        // Only tell OpenAL what changed.
        if (voice.Volume != volume) { voice.Instance.Volume = volume; voice.Volume = volume; }
        if (voice.Pitch != pitch) { voice.Instance.Pitch = pitch; voice.Pitch = pitch; }
    }

    private SoundEffect EffectFor(AudioClip clip)
    {
        if (clip == null) return null;
        if (_effects.TryGetValue(clip, out var fx)) return fx;
        if (clip.Samples.Length < clip.Channels)
        {
            _log?.Log($"Audio: {clip} has no samples; it plays as silence.");
            _effects[clip] = null;
            return null;
        }
        // PCM bytes are little-endian 16-bit, which is the layout of a short[] on every machine this runs on.
        var bytes = MemoryMarshal.AsBytes(clip.Samples.AsSpan(0, clip.Samples.Length - clip.Samples.Length % clip.Channels)).ToArray();
        fx = new SoundEffect(bytes, clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono) { Name = clip.Name };
        _effects[clip] = fx;
        return fx;
    }

    private static void Release(Voice v)
    {
        if (v.Instance == null) return;
        try { v.Instance.Stop(); } catch (Exception) { /* the device may already be gone */ }
        v.Instance.Dispose();
        v.Instance = null;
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
        foreach (var v in _voices) Release(v);
        _voices.Clear();
        _voiceBySource.Clear();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var v in _voices) Release(v);
        _voices.Clear();
        _voiceBySource.Clear();
        foreach (var fx in _effects.Values) fx?.Dispose();
        _effects.Clear();
    }
}
