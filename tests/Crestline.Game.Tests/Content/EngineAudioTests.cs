using Crestline.Engine.Audio.Synthesis;
using Crestline.Game.Content.Sound;
using Crestline.Game.Content.Vehicles;

namespace Crestline.Game.Tests.Content;

public class EngineAudioTests
{
    public static TheoryData<int> Vehicles()
    {
        var data = new TheoryData<int>();
        foreach (var v in VehicleTable.Standard) data.Add(v.Index);
        return data;
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Loops_are_mono_44k_rise_in_pitch_and_leave_headroom_together(int index)
    {
        var e = EngineAudio.Get(VehicleTable.Standard[index]);
        Assert.Equal(8, e.Loops.Count);
        float peaks = Peak(e.Idle.Samples);
        Assert.True(e.LoopHz[0] > e.IdleHz);
        for (int i = 0; i < 8; i++)
        {
            Assert.Equal(44100, e.Loops[i].SampleRate);
            Assert.Equal(1, e.Loops[i].Channels);
            if (i > 0) Assert.True(e.LoopHz[i] > e.LoopHz[i - 1], $"loop {i} is not above loop {i - 1}");
            peaks += Peak(e.Loops[i].Samples);
        }
        Assert.True(peaks <= 0.9f, $"all nine at full volume could reach {peaks}");
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Each_loop_joins_end_to_start_and_sounds_at_its_stated_pitch(int index)
    {
        var e = EngineAudio.Get(VehicleTable.Standard[index]);
        var clips = e.Loops.Select((c, i) => (c, e.LoopHz[i])).Append((e.Idle, e.IdleHz));
        foreach (var (clip, hz) in clips)
        {
            var x = Pcm16.ToFloats(clip.Samples);
            int n = x.Length;
            // The step across the seam is no bigger than the loop's own steps, in slope and in curve
            // (give or take the last bit of the 16-bit samples).
            float worstStep = 0, worstBend = 0;
            for (int i = 2; i < n; i++)
            {
                worstStep = MathF.Max(worstStep, MathF.Abs(x[i] - x[i - 1]));
                worstBend = MathF.Max(worstBend, MathF.Abs(x[i] - 2 * x[i - 1] + x[i - 2]));
            }
            const float Lsb = 2f / 32767;
            Assert.True(MathF.Abs(x[0] - x[n - 1]) <= worstStep + Lsb, $"{clip.Name} jumps at the seam");
            Assert.True(MathF.Abs(x[0] - 2 * x[n - 1] + x[n - 2]) <= worstBend + Lsb, $"{clip.Name} kinks at the seam");
            Assert.True(MathF.Abs(x[1] - 2 * x[0] + x[n - 1]) <= worstBend + Lsb, $"{clip.Name} kinks at the seam");
            if (clip == e.Idle) continue;
            float measured = SignalAnalysis.DominantFrequency(x, minHz: hz * 0.75f, maxHz: hz * 1.3f);
            Assert.Equal(hz, measured, hz * 0.02f);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void A_run_up_through_the_bands_rises_smoothly_without_jumps_or_clicks(int index)
    {
        var blueprint = VehicleTable.Standard[index];
        var sweep = EngineSweep.Render(blueprint, 10f);
        var e = EngineAudio.Get(blueprint);
        // Follow the engine's note from where the first loop is fully in to the end of the run.
        int window = 4410;
        float expected = e.LoopHz[0];
        int start = (int)(sweep.Length * (blueprint.NormalRpmTable[0] / blueprint.MaxRpmTable[^1]));
        var track = new List<float>();
        for (int at = start; at + window <= sweep.Length; at += window)
        {
            float f = SignalAnalysis.DominantFrequency(new ReadOnlySpan<float>(sweep, at, window), minHz: expected * 0.8f, maxHz: expected * 1.25f);
            track.Add(f);
            expected = f;
        }
        // Where two loops cross at nearly one pitch they can briefly cancel in a window; a running
        // median of three looks through that, as the ear does.
        var smooth = new List<float>();
        for (int i = 1; i + 1 < track.Count; i++) smooth.Add(new[] { track[i - 1], track[i], track[i + 1] }.OrderBy(f => f).ElementAt(1));
        float worstStep = 1;
        for (int i = 1; i < smooth.Count; i++)
        {
            Assert.True(smooth[i] >= smooth[i - 1] * 0.97f, $"the note falls from {smooth[i - 1]} to {smooth[i]} Hz");
            worstStep = MathF.Max(worstStep, smooth[i] / smooth[i - 1]);
        }
        Assert.True(worstStep < 1.06f, $"the note jumps by {worstStep:0.000} between windows");
        Assert.True(smooth[^1] > smooth[0] * 2.2f, $"the note only rises from {smooth[0]} to {smooth[^1]} Hz");
        // A click is broadband, so it shows below 2 kHz too; above it the intake and exhaust bend the
        // curve on purpose, so the bend is measured on the body of the sound.
        var body = (float[])sweep.Clone();
        new BiquadFilter(FilterType.LowPass, 2000f, 0.7071f).Process(body);
        float bend = 0, level = SignalAnalysis.Peak(sweep);
        for (int i = 2; i < body.Length; i++) bend = MathF.Max(bend, MathF.Abs(body[i] - 2 * body[i - 1] + body[i - 2]));
        // Below 2 kHz the engine's own curve bends by under a twentieth of its level; a click or a cut-in would bend it far more.
        Assert.True(bend < level * 0.08f, $"a click: the curve bends by {bend} at a level of {level}");
        Assert.True(level < 0.9f);
    }

    [Fact]
    public void The_engines_have_presence_above_2_kHz_and_no_two_vehicles_sound_alike()
    {
        // For each vehicle, its middle loop: the note's pitch and the share of its energy above 2 kHz.
        var voices = VehicleTable.Standard.Select(v =>
        {
            var e = EngineAudio.Get(v);
            var x = Pcm16.ToFloats(e.Loops[4].Samples);
            float high = SignalAnalysis.BandEnergy(x, 2000, 12000), all = SignalAnalysis.BandEnergy(x, 20, 12000);
            return (v.DisplayName, Hz: e.LoopHz[4], High: high / all);
        }).ToArray();
        foreach (var v in voices) Assert.True(v.High > 0.005f, $"{v.DisplayName}: only {v.High:P1} of the engine above 2 kHz");
        for (int a = 0; a < voices.Length; a++)
            for (int b = a + 1; b < voices.Length; b++)
            {
                bool pitch = MathF.Abs(voices[a].Hz / voices[b].Hz - 1) > 0.04f;
                bool colour = MathF.Abs(MathF.Log(voices[a].High / voices[b].High)) > 0.25f;
                Assert.True(pitch || colour, $"{voices[a].DisplayName} and {voices[b].DisplayName} sound alike: {voices[a]} against {voices[b]}");
            }
    }

    [Fact]
    public void Pulling_away_the_first_loop_comes_in_where_the_idle_stops()
    {
        // Between the idle's end and the first band's start the engine would fall silent.
        foreach (var v in VehicleTable.Standard)
            Assert.True(v.MinRpmTable[0] <= EngineMix.IdleBelowKmh, $"{v.DisplayName}: silent from {EngineMix.IdleBelowKmh} to {v.MinRpmTable[0]} km/h");
    }

    [Fact]
    public void Sounds_are_made_once_per_vehicle()
    {
        var blueprint = VehicleTable.Standard[4];
        Assert.Same(EngineAudio.Get(blueprint), EngineAudio.Get(blueprint));
    }

    private static float Peak(short[] s) => SignalAnalysis.Peak(Pcm16.ToFloats(s));
}
