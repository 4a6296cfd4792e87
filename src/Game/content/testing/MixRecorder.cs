using System.IO;
using Crestline.Engine.Audio;
using Crestline.Engine.Audio.Mixing;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.Timing;

namespace Crestline.Game.Content.Testing;

/// <summary>
/// Hears a headless run as a player would: after every frame the scene's sources go through the
/// same software mix the desktop plays (buses, limiter, volumes), a frame's worth of samples at a
/// time, so a test or a tool can measure or save exactly what the speakers would get.
/// </summary>
public sealed class MixRecorder
{
    private readonly Scene _scene;
    private readonly List<float> _samples = new();
    private readonly float[] _frame;
    private double _owed;

    public MixRecorder(Scene scene, float frameSeconds = 1f / 60f)
    {
        _scene = scene ?? throw new ArgumentNullException(nameof(scene));
        Mixer = new SoftwareMixer();
        FrameSeconds = frameSeconds;
        _frame = new float[(int)Math.Ceiling(frameSeconds * Mixer.SampleRate) + 1];
    }

    public SoftwareMixer Mixer { get; }
    public float FrameSeconds { get; }
    public int SampleRate => Mixer.SampleRate;

    /// <summary>Everything heard so far.</summary>
    public float[] Samples => _samples.ToArray();

    /// <summary>Mixes one frame's worth; call after each <see cref="Scene.Tick"/>.</summary>
    public void AfterFrame()
    {
        Mixer.Follow(_scene.Rendering.AudioSources, _scene.Rendering.AudioMix, paused: _scene.Time.TimeScale == 0f);
        _owed += FrameSeconds * Mixer.SampleRate;
        int n = (int)_owed;
        _owed -= n;
        var span = _frame.AsSpan(0, n);
        Mixer.Render(span);
        _samples.AddRange(span);
    }

    /// <summary>
    /// The scripted minute: the main scene in endless mode with the scripted driver, who wrecks the
    /// car at <paramref name="wreckAt"/> seconds, heard for <paramref name="seconds"/> seconds.
    /// </summary>
    public static MixRecorder EndlessDrive(int seed, float seconds = 60f, float wreckAt = 45f, Action<AudioMix> volumes = null)
    {
        var services = EngineServices.CreateDefault(seed);
        services.Preferences.SetInt(Profile.ProfileKeys.ModeIsEndless, 1); // a new player starts in the challenge levels
        var scene = CrestlineGame.CreateScene(services, GameSetup.Default);
        volumes?.Invoke(scene.Rendering.AudioMix);
        // A recording's volumes are its own: nothing goes to a settings file.
        scene.FindComponent<Flow.SoundControls>()?.Use(SoundSettings.From(scene.Rendering.AudioMix), null);
        var driver = new ScriptedDriver(scene) { WreckAt = wreckAt };
        var recorder = new MixRecorder(scene);
        int frames = (int)Math.Round(seconds * 60);
        for (int f = 0; f < frames; f++)
        {
            driver.Step();
            scene.Tick(1f / 60f);
            recorder.AfterFrame();
        }
        recorder.Scene = scene;
        return recorder;
    }

    /// <summary>The scene heard (for looking at it after a run).</summary>
    public Scene Scene { get; private set; }
}
