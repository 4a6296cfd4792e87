using Crestline.Engine.Scenes;
using Crestline.Engine.Timing;

namespace Crestline.Engine.Audio;

/// <summary>
/// Plays a clip on its object: volume, pitch, loop, play, stop and one-shots. The playback position
/// is kept here (in real time, scaled by pitch, held while the game is paused), so a non-looping clip stops by itself with or
/// without a host; the desktop host mixes what <see cref="IsPlaying"/> says.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;

    public AudioClip? Clip { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume { get => _volume; set => _volume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); }

    /// <summary>Playback rate; 1 is the clip as recorded. The host keeps it within what the device can do.</summary>
    public float Pitch { get => _pitch; set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 3f) : 1f; }

    public bool Loop { get; set; }
    public bool Mute { get; set; }

    /// <summary>Which of the player's volumes this source follows (effects unless set).</summary>
    public AudioBus Bus { get; set; } = AudioBus.Effects;

    /// <summary>Keeps playing while the game is paused (the interface's sounds); others hold where they are.</summary>
    public bool PlaysWhilePaused { get; set; }
    public bool PlayOnAwake { get; set; }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/> or, without <see cref="Loop"/>, the clip's end.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float PlaybackTime { get; private set; }

    /// <summary>Bumped on every <see cref="Play"/>, so the host can restart its voice.</summary>
    public int PlayCount { get; private set; }

    /// <summary>One-shots asked for since the host last took them.</summary>
    internal readonly List<(AudioClip clip, float volume)> PendingOneShots = new();

    /// <summary>Total one-shots ever asked for on this source (tests read it).</summary>
    public int OneShotCount { get; private set; }

    public void Play()
    {
        if (Clip == null) return;
        IsPlaying = true;
        PlaybackTime = 0;
        PlayCount++;
    }

    public void Stop()
    {
        IsPlaying = false;
        PlaybackTime = 0;
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever this source plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        OneShotCount++;
        if (PendingOneShots.Count < 16) PendingOneShots.Add((clip, Math.Clamp(volumeScale, 0f, 1f)));
    }

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnEnable() => Scene.Rendering.AudioSources.Add(this);

    protected internal override void OnDisable()
    {
        Scene.Rendering.AudioSources.Remove(this);
        IsPlaying = false;
        PendingOneShots.Clear();
    }

    protected internal override void Update()
    {
        if (!IsPlaying || Clip == null) return;
        // A paused game holds its sounds where they are (the host's mixer does the same).
        if (Time.TimeScale == 0f && !PlaysWhilePaused) return;
        PlaybackTime += Time.UnscaledDeltaTime * _pitch;
        if (PlaybackTime < Clip.Length) return;
        if (Loop) PlaybackTime %= Math.Max(Clip.Length, 1e-3f);
        else { IsPlaying = false; PlaybackTime = 0; }
    }
}
