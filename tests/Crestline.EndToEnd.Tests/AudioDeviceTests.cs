using System.Buffers.Binary;

namespace Crestline.EndToEnd.Tests;

/// <summary>What the game plays reaches the sound device: OpenAL Soft's wave writer records it to a file.</summary>
public class AudioDeviceTests
{
    [Fact]
    public void Looping_tone_plays_at_the_sources_pitch()
    {
        using var tmp = new TempDir();
        var wav = tmp.File("out.wav");
        var conf = tmp.File("alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wav}\n");
        var run = CrestlineExe.Run(new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "wave", ["ALSOFT_CONF"] = conf },
            "--draw-test", "--frames", "60", "--profile-dir", tmp.Path);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("running silent", run.StdOut);
        var (samples, rate) = ReadWaveMono(wav);
        Assert.True(samples.Length > rate / 20, $"Only {samples.Length} samples were recorded.");

        // The draw test loops a 440 Hz clip at pitch 1.5: the device must play 660 Hz, not the clip's own 440 Hz.
        // The loudest tenth of a second: on a busy machine the device may play silence for a moment
        // while the game catches up, so a fixed window could land on a gap.
        double at660 = 0, at440 = 0;
        for (int from = 0; from + rate / 10 <= samples.Length; from += rate / 40)
        {
            var window = samples.AsSpan(from, rate / 10);
            double tone = Goertzel(window, rate, 660);
            if (tone > at660) (at660, at440) = (tone, Goertzel(window, rate, 440));
        }
        Assert.True(at660 > 0.02, $"No 660 Hz tone in the recording (level {at660:0.0000}).");
        Assert.True(at660 > 10 * at440, $"660 Hz at {at660:0.0000} does not stand out over 440 Hz at {at440:0.0000}.");
    }

    /// <summary>Amplitude of one frequency in the samples (the Goertzel filter, normalised to a sine's amplitude).</summary>
    private static double Goertzel(ReadOnlySpan<float> x, int rate, double hz)
    {
        double w = 2 * Math.PI * hz / rate, k = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        foreach (var v in x) { double s = v + k * s1 - s2; s2 = s1; s1 = s; }
        double power = s1 * s1 + s2 * s2 - k * s1 * s2;
        return 2 * Math.Sqrt(Math.Max(power, 0)) / x.Length;
    }

    /// <summary>The first channel of a RIFF WAVE file of 16-bit integer or 32-bit float samples, as -1..1 floats.</summary>
    private static (float[] samples, int rate) ReadWaveMono(string path)
    {
        Assert.True(File.Exists(path), $"No recording at {path}.");
        var d = File.ReadAllBytes(path);
        int pos = 12, channels = 0, rate = 0, bits = 0;
        bool isFloat = false;
        while (pos + 8 <= d.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(d, pos, 4);
            int len = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(pos + 4));
            var body = d.AsSpan(pos + 8, Math.Min(len, d.Length - pos - 8));
            if (id == "fmt ")
            {
                int tag = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // 0xFFFE (extensible) keeps the real format in its sub-format GUID's first two bytes.
                if (tag == 0xFFFE) tag = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
                isFloat = tag == 3;
            }
            else if (id == "data")
            {
                int frame = channels * bits / 8, n = body.Length / frame;
                var result = new float[n];
                for (int i = 0; i < n; i++)
                {
                    var s = body.Slice(i * frame);
                    result[i] = isFloat && bits == 32 ? BinaryPrimitives.ReadSingleLittleEndian(s)
                        : bits == 16 ? BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f
                        : throw new InvalidDataException($"{bits}-bit samples are not read here.");
                }
                return (result, rate);
            }
            pos += 8 + len + (len & 1);
        }
        throw new InvalidDataException("The recording has no data chunk.");
    }
}
