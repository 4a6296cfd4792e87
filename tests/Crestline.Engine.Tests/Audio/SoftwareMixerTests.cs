/*
 * Plays generated sine tones through the software mixer and measures the samples that come out:
 * level, peak, frequency, energy in a band and the number of voices in use. Each test builds its
 * own Rig, which joins a scene to a mixer and steps both in frames of 1/60 s, counted rather than
 * timed. Successive Run calls carry on with the same scene and mixer, so a test changes a setting
 * between two runs and listens to the second. Level checks mostly read only the tail of a run,
 * because changes glide in.
 */
using Crestline.Engine.Audio;
using Crestline.Engine.Audio.Mixing;
using Crestline.Engine.Audio.Synthesis;
using Crestline.Engine.Scenes;
using Crestline.Engine.Timing;

namespace Crestline.Engine.Tests.Audio;

public class SoftwareMixerTests
{
    private const int Rate = SoftwareMixer.DefaultSampleRate;

    // A scene with one source per clip; the mixer follows it frame by frame as the host does.
    public sealed class Rig
    {
        public readonly Scene Scene = new();
        public readonly SoftwareMixer Mixer = new();
        public AudioMix Mix => Scene.Rendering.AudioMix;

        /// <summary>
        /// The clip may be null for a source that only plays one-shots. Everything is set before
        /// Play, so the sound starts with its final settings.
        /// </summary>
        public AudioSource Source(AudioClip clip, float volume = 1f, bool loop = true, bool play = true, AudioBus bus = AudioBus.Effects)
        {
            var src = Scene.CreateObject("Source").AddComponent<AudioSource>();
            src.Clip = clip;
            src.Volume = volume;
            src.Loop = loop;
            src.Bus = bus;
            if (play) src.Play();
            return src;
        }

        /// <summary>Runs frames of 1/60 s, mixing each frame's share, and returns what came out.</summary>
        public float[] Run(float seconds, bool paused = false, bool focused = true)
        {
            // Time is rounded to whole frames: 0.5 s is 30 frames and 1f / 60f is one. The samples
            // per frame come from a whole-number division, so the rate has to be a multiple of 60
            // for a run to last its full time.
            int frames = (int)Math.Round(seconds * 60), per = Rate / 60;
            var all = new float[frames * per];
            // A paused game is one whose time stands still; the host tells the mixer so.
            Scene.Time.TimeScale = paused ? 0f : 1f;
            for (int f = 0; f < frames; f++)
            {
                // The order matters: the tick moves the scene on, Follow shows the mixer the
                // sources as they now stand, and Render writes this frame's samples. Rendering
                // before Follow would make changes heard a frame late.
                Scene.Tick(1f / 60f);
                Mixer.Follow(Scene.Rendering.AudioSources, Mix, paused: Scene.Time.TimeScale == 0f, focused);
                Mixer.Render(all.AsSpan(f * per, per));
            }
            return all;
        }
    }

    /// <summary>
    /// A tone that loops needs a whole number of cycles, or each seam would click: 440 Hz over the
    /// default second holds exactly 440.
    /// </summary>
    private static AudioClip Tone(float hz, float amplitude, float seconds = 1f)
    {
        var x = new float[(int)(seconds * Rate)];
        for (int i = 0; i < x.Length; i++) x[i] = amplitude * MathF.Sin(2 * MathF.PI * hz * i / Rate);
        return Pcm16.ToClip($"{hz} Hz", x);
    }

    /// <summary>
    /// A sine of amplitude a reads a / √2, so a 0.1 tone gives about 0.0707. An empty span gives 0
    /// rather than a division by zero.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> x)
    {
        double acc = 0;
        foreach (var v in x) acc += v * v;
        return (float)Math.Sqrt(acc / Math.Max(1, x.Length));
    }

    // The last half second of a run, after every glide has settled.
    private static ReadOnlySpan<float> Tail(float[] x) => x.AsSpan(x.Length - Rate / 2);

    /// <summary>
    /// The sliders act by their square (0.5 gives 0.25), while a source's volume and the trims
    /// multiply as they are. Each action runs on a rig that already has its one source, so index 0
    /// exists.
    /// </summary>
    public static TheoryData<string, Action<Rig>, float> GainCases() => new()
    {
        // name, what is set, the gain expected on a 0.1 tone of the effects bus
        { "as made", _ => { }, 1f },
        { "source at half", r => r.Scene.Rendering.AudioSources[0].Volume = 0.5f, 0.5f },
        { "effects slider at half: a quarter", r => r.Mix.EffectsVolume = 0.5f, 0.25f },
        { "engine slider leaves effects alone", r => r.Mix.EngineVolume = 0f, 1f },
        { "master slider at half", r => r.Mix.MasterVolume = 0.5f, 0.25f },
        { "the game's effects trim", r => r.Mix.EffectsLevel = 2f, 2f },
        { "the game's master trim", r => r.Mix.MasterLevel = 0.5f, 0.5f },
        { "muted", r => r.Mix.Muted = true, 0f },
        { "source muted", r => r.Scene.Rendering.AudioSources[0].Mute = true, 0f },
    };

    [Theory]
    [MemberData(nameof(GainCases))]
    public void Volumes_sliders_trims_and_mute_scale_what_is_heard(string name, Action<Rig> set, float gain)
    {
        var rig = new Rig();
        rig.Source(Tone(440, 0.1f));
        // The tone is already sounding when the setting changes, so the case covers a change in
        // mid-play. Of the 0.8 s that follow, the first 0.3 s are left for the glide.
        rig.Run(0.1f);
        set(rig);
        var heard = rig.Run(0.8f);
        Assert.True(Math.Abs(Rms(Tail(heard)) - 0.1f / MathF.Sqrt(2) * gain) < 0.003f, $"{name}: rms {Rms(Tail(heard))}");
    }

    [Fact]
    public void The_engine_bus_follows_the_engine_slider_only()
    {
        var rig = new Rig();
        rig.Source(Tone(200, 0.1f), bus: AudioBus.Engine);
        rig.Mix.EffectsVolume = 0f;
        // The full 0.0707 of a 0.1 tone, even with the effects slider at zero.
        Assert.InRange(Rms(Tail(rig.Run(0.8f))), 0.068f, 0.074f);
        rig.Mix.EngineVolume = 0f;
        Assert.True(Rms(Tail(rig.Run(0.8f))) < 1e-4f);
    }

    [Fact]
    public void Pitch_changes_the_rate_the_clip_is_read_at_beyond_an_octave()
    {
        var rig = new Rig();
        var src = rig.Source(Tone(440, 0.2f));
        // One playing source is retuned in turn to 660, 264 and 1100 Hz, each inside the search
        // range below and allowed 2% off.
        foreach (float pitch in new[] { 1.5f, 0.6f, 2.5f })
        {
            src.Pitch = pitch;
            var heard = rig.Run(0.5f);
            // The tail of a half-second run is the whole run, so these 8192 samples begin right at
            // the change of pitch.
            float hz = SignalAnalysis.DominantFrequency(Tail(heard)[..8192], minHz: 150, maxHz: 2000);
            Assert.Equal(440 * pitch, hz, 440 * pitch * 0.02f);
        }
    }

    [Fact]
    public void A_loud_pile_up_is_held_under_the_ceiling_and_quiet_sound_passes_untouched()
    {
        var rig = new Rig();
        for (int i = 0; i < 6; i++) rig.Source(Tone(110 * (i + 1), 0.6f));
        var loud = rig.Run(0.5f);
        Assert.True(SignalAnalysis.Peak(loud) <= SoftwareMixer.DefaultCeiling + 1e-6f);
        // The six tones could add up to 3.6, and the gain has to fall below half: it is the
        // limiter that held the peak down.
        Assert.True(rig.Mixer.Limiter.MinimumGain < 0.5f);

        var quiet = new Rig();
        quiet.Source(Tone(440, 0.3f));
        var heard = quiet.Run(0.5f);
        // Compared without a tolerance: for a 0.3 tone the limiter must not have turned down even
        // slightly.
        Assert.Equal(1f, quiet.Mixer.Limiter.MinimumGain);
        Assert.InRange(SignalAnalysis.Peak(heard), 0.29f, 0.301f);
    }

    [Fact]
    public void A_pause_holds_game_sounds_in_place_while_interface_sounds_play_on()
    {
        var rig = new Rig();
        var game = rig.Source(Tone(300, 0.2f, seconds: 0.6f), loop: false);
        // Three seconds outlast the 1.8 s of the three runs, so this tone is there as the
        // yardstick for each comparison of bands.
        var ui = rig.Source(Tone(1200, 0.2f, seconds: 3f), loop: false);
        ui.PlaysWhilePaused = true;
        var before = rig.Run(0.2f);
        var paused = rig.Run(1f, paused: true);
        // The game's tone is gone from the pause (after its short fade); the interface's is there throughout.
        var held = paused.AsSpan(Rate / 10);
        Assert.True(SignalAnalysis.BandEnergy(held, 250, 350) < 1e-3f * SignalAnalysis.BandEnergy(held, 1100, 1300));
        // After the pause the game's tone picks up where it was: it still has about 0.4 s to play.
        Assert.True(game.IsPlaying);
        // Longer than the 0.4 s the game's tone has left, so its end falls inside this run and the
        // last 4096 samples should hold the interface's tone alone.
        var after = rig.Run(0.6f);
        Assert.True(SignalAnalysis.BandEnergy(after.AsSpan(0, Rate / 4), 250, 350) > 0.1f * SignalAnalysis.BandEnergy(before.AsSpan(Rate / 20), 250, 350));
        Assert.False(game.IsPlaying, $"at {game.PlaybackTime}");
        var end = after.AsSpan(after.Length - 4096);
        Assert.True(SignalAnalysis.BandEnergy(end, 250, 350) < 1e-3f * SignalAnalysis.BandEnergy(end, 1100, 1300), "the game's tone plays on past its end");
    }

    [Fact]
    public void Losing_the_focus_silences_the_mix_only_when_the_setting_asks_for_it()
    {
        var rig = new Rig();
        rig.Source(Tone(440, 0.1f));
        // Nothing has been set yet, so this also fixes the default: a mix without focus is silent.
        Assert.True(Rms(Tail(rig.Run(0.8f, focused: false))) < 1e-4f);
        rig.Mix.MuteWhenUnfocused = false;
        Assert.InRange(Rms(Tail(rig.Run(0.8f, focused: false))), 0.068f, 0.074f);
    }

    [Fact]
    public void Stops_restarts_and_destroyed_sources_fade_without_a_click_and_free_their_voices()
    {
        var rig = new Rig();
        var src = rig.Source(Tone(440, 0.5f));
        var other = rig.Source(Tone(660, 0.5f));
        rig.Run(0.2f);
        Assert.Equal(2, rig.Mixer.VoiceCount);
        // Two ways for a sound to end, a stop and the loss of its object. Both happen between
        // runs, so their fades fall in the next one.
        src.Stop();
        rig.Scene.Destroy(other.GameObject);
        var after = rig.Run(0.2f);
        Assert.Equal(0, rig.Mixer.VoiceCount);
        // A cut would jump by up to twice the amplitude from one sample to the next.
        float worst = 0;
        for (int i = 1; i < after.Length; i++) worst = MathF.Max(worst, MathF.Abs(after[i] - after[i - 1]));
        // The two tones alone step by up to 0.5 · 2π · (440 + 660) / Rate, about 0.08 at 44.1 kHz,
        // so the limit leaves little room for a click on top.
        Assert.True(worst < 0.12f, $"a step of {worst}");
        Assert.True(Rms(after.AsSpan(after.Length / 2)) < 1e-5f);

        src.Play();
        rig.Run(0.1f);
        // Only the restarted source takes a voice; the destroyed one does not come back.
        Assert.Equal(1, rig.Mixer.VoiceCount);
    }

    [Fact]
    public void One_shots_sound_once_at_their_scale_and_a_flood_of_them_is_capped()
    {
        var rig = new Rig();
        var src = rig.Source(null, play: false);
        src.PlayOneShot(Tone(500, 0.4f, seconds: 0.3f), 0.5f);
        var heard = rig.Run(0.5f);
        // An amplitude of 0.4 at a scale of 0.5 peaks at 0.2.
        Assert.InRange(SignalAnalysis.Peak(heard), 0.18f, 0.21f);
        // The clip lasts 0.3 s and this window starts at 0.375 s, so a second pass of the one-shot
        // would be heard here.
        Assert.True(Rms(heard.AsSpan(heard.Length - Rate / 8)) < 1e-5f);
        Assert.Equal(0, rig.Mixer.VoiceCount);

        // Two seconds long, so none of the 48 started over the four frames ends by itself before
        // the count; the low amplitude keeps their sum small.
        var blip = Tone(800, 0.01f, seconds: 2f);
        for (int f = 0; f < 4; f++)
        {
            for (int k = 0; k < 12; k++) src.PlayOneShot(blip);
            rig.Run(1f / 60f);
        }
        // The bound allows one frame's batch of 12 above the cap, and at least one voice must
        // still be sounding.
        Assert.InRange(rig.Mixer.VoiceCount, 1, SoftwareMixer.MaxOneShots + 12);
    }
}
