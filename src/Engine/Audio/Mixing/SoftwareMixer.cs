namespace Crestline.Engine.Audio.Mixing;

/// <summary>
/// The game's master bus in software: every audio source's clip, read at its pitch and volume, is
/// summed with the bus gains (<see cref="AudioMix"/>), run through the <see cref="PeakLimiter"/> and
/// scaled by the player's master volume, into one mono stream the host plays. Mixing here rather
/// than in the audio device is what lets a limiter sit on the whole mix, and lets a test hear
/// exactly what a player would.
/// <para>
/// Once per frame <see cref="Follow"/> takes the sources' state (new plays, stops, volume, pitch,
/// one-shots); <see cref="Render"/> then fills as many samples as the host needs. Volume changes
/// glide over a few milliseconds, stops fade out, and while the game is paused every source that
/// does not <see cref="AudioSource.PlaysWhilePaused"/> fades and holds its place. Allocates nothing
/// in steady play (a clip is converted to floats once, when first heard).
/// </para>
/// </summary>
public sealed class SoftwareMixer
{
    /// <summary>The output rate the game's clips are made at.</summary>
    public const int DefaultSampleRate = 44100;

    /// <summary>The limiter's ceiling: −2 dBFS, which leaves room for the peaks between samples.</summary>
    public const float DefaultCeiling = 0.7943f;

    /// <summary>One-shots heard at once; a further one replaces the oldest.</summary>
    public const int MaxOneShots = 24;

    private sealed class Voice
    {
        public AudioSource? Source;   // null for a one-shot
        public float[] Data = Array.Empty<float>();
        public double Position;
        public double Step;
        public float Gain, Target;
        public float PauseGain = 1f;
        public bool Loop, Pausable, Stopping;
        public AudioBus Bus;
        public int PlayCount;
        public int SeenFrame;
        public AudioClip? Clip;
    }

    private readonly Dictionary<AudioClip, float[]?> _data = new();
    private readonly Dictionary<AudioSource, Voice> _bySource = new();
    private readonly List<Voice> _voices = new();
    private readonly Stack<Voice> _spare = new();
    private readonly float _glide, _fade, _outputGlide;
    private float[] _bus = new float[1024];
    private int _frame;
    private bool _paused, _focused = true;
    private AudioMix _mix = new();
    private float _masterLevel = 1f, _output = 1f;
    private float _engineBus = 1f, _effectsBus = 1f;
    private bool _started;

    public SoftwareMixer(int sampleRate = DefaultSampleRate, float ceiling = DefaultCeiling)
    {
        if (sampleRate is < 8000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), $"An output rate of {sampleRate} Hz is not one a device plays.");
        SampleRate = sampleRate;
        Limiter = new PeakLimiter(sampleRate, ceiling);
        _glide = Coefficient(0.008f);      // volume moves: fast enough to follow the engine, slow enough not to click
        _fade = 1f / (0.006f * sampleRate); // stops and pauses: a 6 ms ramp
        _outputGlide = Coefficient(0.03f); // master volume, mute and focus
    }

    /// <summary>Output samples a second.</summary>
    public int SampleRate { get; }

    /// <summary>The limiter on the master bus.</summary>
    public PeakLimiter Limiter { get; }

    /// <summary>Voices sounding or fading out now, one-shots included.</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>True while the game is paused (from the last <see cref="Follow"/>).</summary>
    public bool Paused => _paused;

    /// <summary>
    /// Takes this frame's state of <paramref name="sources"/> (the scene's enabled sources), the
    /// volumes of <paramref name="mix"/>, whether the game is <paramref name="paused"/> and whether its
    /// window has the focus. Sources that are gone since the last call fade out.
    /// </summary>
    public void Follow(IReadOnlyList<AudioSource> sources, AudioMix mix, bool paused, bool focused = true)
    {
        ArgumentNullException.ThrowIfNull(sources);
        _mix = mix ?? throw new ArgumentNullException(nameof(mix));
        _paused = paused;
        _focused = focused;
        _frame++;
        for (int i = 0; i < sources.Count; i++) FollowSource(sources[i]);
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.Source == null || v.SeenFrame == _frame) continue;
            // Disabled or destroyed: its sound fades out on its own.
            _bySource.Remove(v.Source);
            v.Source = null;
            v.Stopping = true;
        }
    }

    private void FollowSource(AudioSource src)
    {
        var oneShots = src.PendingOneShots;
        for (int k = 0; k < oneShots.Count; k++)
        {
            var (clip, scale) = oneShots[k];
            var data = DataFor(clip);
            if (data == null || scale <= 0f) continue;
            if (CountOneShots() >= MaxOneShots) RemoveOldestOneShot();
            var shot = Take();
            shot.Clip = clip;
            shot.Data = data;
            shot.Bus = src.Bus;
            shot.Pausable = !src.PlaysWhilePaused;
            shot.Step = StepOf(clip, src.Pitch);
            shot.Target = shot.Gain = TargetOf(src, scale);
            shot.PauseGain = _paused && shot.Pausable ? 0f : 1f;
            _voices.Add(shot);
        }
        oneShots.Clear();

        _bySource.TryGetValue(src, out var voice);
        bool wants = src.IsPlaying && src.Clip != null;
        if (voice != null && (voice.Stopping || !ReferenceEquals(voice.Clip, src.Clip) || voice.PlayCount != src.PlayCount || !wants))
        {
            // Stopped, restarted or given another clip: the old sound fades out on its own.
            voice.Stopping = true;
            voice.Source = null;
            _bySource.Remove(src);
            voice = null;
        }
        if (voice == null)
        {
            if (!wants) return;
            var data = DataFor(src.Clip);
            if (data == null) return;
            voice = Take();
            voice.Source = src;
            voice.Clip = src.Clip;
            voice.Data = data;
            voice.PlayCount = src.PlayCount;
            voice.Position = 0;
            voice.Gain = TargetOf(src, 1f);
            voice.PauseGain = _paused && !src.PlaysWhilePaused ? 0f : 1f;
            _bySource.Add(src, voice);
            _voices.Add(voice);
        }
        voice.SeenFrame = _frame;
        voice.Loop = src.Loop;
        voice.Bus = src.Bus;
        voice.Pausable = !src.PlaysWhilePaused;
        if (src.Clip != null) voice.Step = StepOf(src.Clip, src.Pitch);
        voice.Target = TargetOf(src, 1f);
        // One-shots follow their source's volume as it was when they were asked for; only their pitch moves with it.
    }

    private float TargetOf(AudioSource src, float scale) => src.Mute ? 0f : src.Volume * scale;

    private double StepOf(AudioClip clip, float pitch) => Math.Clamp(pitch, 0.05f, 4f) * clip.SampleRate / (double)SampleRate;

    /// <summary>Fills <paramref name="output"/> with the next samples of the mix (−ceiling to +ceiling).</summary>
    public void Render(Span<float> output)
    {
        if (_bus.Length < output.Length) _bus = new float[output.Length];
        var sum = _bus.AsSpan(0, output.Length);
        sum.Clear();
        // The bus gains move once a block, in a straight line from where the last block left them.
        float engineTo = _mix.BusGain(AudioBus.Engine), effectsTo = _mix.BusGain(AudioBus.Effects);
        if (!_started) { _engineBus = engineTo; _effectsBus = effectsTo; _started = true; }
        var engine = (from: _engineBus, to: engineTo);
        var effects = (from: _effectsBus, to: effectsTo);
        _engineBus = engineTo;
        _effectsBus = effectsTo;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            var bus = v.Bus == AudioBus.Engine ? engine : effects;
            if (MixVoice(v, sum, bus.from, bus.to)) continue;
            _voices.RemoveAt(i);
            if (v.Source != null && _bySource.TryGetValue(v.Source, out var mine) && mine == v) _bySource.Remove(v.Source);
            Give(v);
        }

        float masterTarget = _mix.MasterLevel;
        for (int i = 0; i < sum.Length; i++)
        {
            _masterLevel += (masterTarget - _masterLevel) * _outputGlide;
            sum[i] *= _masterLevel;
        }
        Limiter.Process(sum);
        float outputTarget = _mix.OutputGain(_focused);
        for (int i = 0; i < sum.Length; i++)
        {
            _output += (outputTarget - _output) * _outputGlide;
            if (MathF.Abs(_output - outputTarget) < 1e-5f) _output = outputTarget;
            output[i] = sum[i] * _output;
        }
    }

    // Adds one voice into the bus; false when it has finished (ended, or faded out after a stop).
    private bool MixVoice(Voice v, Span<float> sum, float busFrom, float busTo)
    {
        float busGain = busFrom, busStep = (busTo - busFrom) / Math.Max(1, sum.Length);
        var data = v.Data;
        int len = data.Length;
        bool holdForPause = _paused && v.Pausable;
        double pos = v.Position, step = v.Step;
        float gain = v.Gain, pauseGain = v.PauseGain;
        float target = v.Stopping ? 0f : v.Target;
        for (int i = 0; i < sum.Length; i++)
        {
            if (holdForPause)
            {
                if (pauseGain <= 0f) break; // held in place: nothing to add, nothing moves
                pauseGain = MathF.Max(0f, pauseGain - _fade);
            }
            else if (pauseGain < 1f) pauseGain = MathF.Min(1f, pauseGain + _fade);

            if (v.Stopping) { gain -= _fade; if (gain <= 0f) { gain = 0f; break; } }
            else gain += (target - gain) * _glide;

            int at = (int)pos;
            float frac = (float)(pos - at);
            float a = data[at], b = at + 1 < len ? data[at + 1] : (v.Loop ? data[0] : 0f);
            sum[i] += (a + (b - a) * frac) * gain * pauseGain * busGain;
            busGain += busStep;
            pos += step;
            if (pos >= len)
            {
                if (!v.Loop) { v.Position = pos; v.Gain = 0f; return false; }
                pos %= len;
            }
        }
        v.Position = pos;
        v.Gain = gain;
        v.PauseGain = pauseGain;
        return !(v.Stopping && gain <= 0f);
    }

    private int CountOneShots()
    {
        int n = 0;
        for (int i = 0; i < _voices.Count; i++) if (_voices[i].Source == null && !_voices[i].Stopping) n++;
        return n;
    }

    private void RemoveOldestOneShot()
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].Source != null || _voices[i].Stopping) continue;
            _voices[i].Stopping = true;
            return;
        }
    }

    private float[]? DataFor(AudioClip? clip)
    {
        if (clip == null) return null;
        if (_data.TryGetValue(clip, out var data)) return data;
        int ch = clip.Channels, frames = clip.Samples.Length / ch;
        if (frames < 2) { _data[clip] = null; return null; }
        data = new float[frames];
        var s = clip.Samples;
        // Stereo clips are heard as their middle: the mix is mono.
        for (int f = 0; f < frames; f++)
        {
            int acc = 0;
            for (int c = 0; c < ch; c++) acc += s[f * ch + c];
            data[f] = acc / (32767f * ch);
        }
        _data[clip] = data;
        return data;
    }

    private Voice Take()
    {
        var v = _spare.Count > 0 ? _spare.Pop() : new Voice();
        v.Source = null; v.Clip = null; v.Data = Array.Empty<float>();
        v.Position = 0; v.Step = 1; v.Gain = v.Target = 0; v.PauseGain = 1f;
        v.Loop = v.Stopping = false; v.Pausable = true; v.Bus = AudioBus.Effects;
        v.PlayCount = 0; v.SeenFrame = _frame;
        return v;
    }

    private void Give(Voice v)
    {
        v.Source = null; v.Data = Array.Empty<float>(); v.Clip = null;
        _spare.Push(v);
    }

    private float Coefficient(float seconds) => 1f - MathF.Exp(-1f / (seconds * SampleRate));
}
