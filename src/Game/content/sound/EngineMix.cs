namespace Crestline.Game.Content.Sound;

/// <summary>
/// The engine note's mixing rule: from the speed, the volume and pitch of the idle loop and the
/// eight engine loops. Each loop fades in across the lower part of its band while its pitch
/// climbs from 1 − P to 1, plays at full volume while the pitch climbs on to 1 + P, then fades out
/// over a quarter (with the default divider) of the way to the next band's end, its pitch held.
/// The last loop climbs to 1 + P + 0.1 and above its band keeps whatever it had. Allocates nothing.
/// </summary>
public static class EngineMix
{
    /// <summary>Channels: the idle loop and the eight engine loops.</summary>
    public const int Channels = 9;

    /// <summary>Channel of the idle loop; engine loop i is channel i + 1.</summary>
    public const int IdleChannel = 0;

    /// <summary>Below this speed (km/h) only the idle loop plays.</summary>
    public const float IdleBelowKmh = 10f;

    /// <summary>The channel of engine loop <paramref name="loop"/> (0 … 7).</summary>
    public static int LoopChannel(int loop) => loop + 1;

    /// <summary>
    /// Updates <paramref name="volumes"/> and <paramref name="pitches"/> (9 channels each: idle, then
    /// loops 0 … 7) for <paramref name="speedKmh"/>. Entries the rule leaves unchanged keep the
    /// value the caller passes in, so pass last frame's values (start with volume 0, pitch 1).
    /// Volumes come out from 0 to 1 (a fade computed below 0 is silence). With
    /// <paramref name="silenced"/> (muted, or the run restarting) every volume is 0 and the pitches stay.
    /// </summary>
    public static void Evaluate(EngineBandTables tables, float speedKmh, Span<float> volumes, Span<float> pitches, bool silenced = false)
    {
        ArgumentNullException.ThrowIfNull(tables);
        if (volumes.Length < Channels || pitches.Length < Channels)
            throw new ArgumentException($"The engine mix needs {Channels} volumes and pitches, got {volumes.Length} and {pitches.Length}.");
        if (!float.IsFinite(speedKmh)) throw new ArgumentOutOfRangeException(nameof(speedKmh), $"The speed must be a number, got {speedKmh}.");
        if (silenced)
        {
            volumes[..Channels].Clear();
            return;
        }
        float v = speedKmh;
        volumes[IdleChannel] = v < IdleBelowKmh ? 1f : 0f;
        var min = tables.Min;
        var normal = tables.Normal;
        var max = tables.Max;
        var pitching = tables.Pitching;
        const int last = EngineBandTables.Loops - 1;
        for (int i = 0; i < EngineBandTables.Loops; i++)
        {
            int ch = i + 1;
            float lo = min[i], mid = normal[i], hi = max[i], p = pitching[i];
            if (v < lo)
            {
                volumes[ch] = 0;
            }
            else if (v < mid)
            {
                volumes[ch] = (v - lo) / (mid - lo);
                pitches[ch] = (v - lo) * p / (mid - lo) + (1 - p);
            }
            else if (v <= hi)
            {
                volumes[ch] = 1;
                float span = i == last ? p + 0.1f : p;
                pitches[ch] = (v - mid) * span / (hi - mid) + 1;
            }
            else if (i < last)
            {
                float fade = 1 - (v - hi) / ((max[i + 1] - hi) / tables.RangeDivider);
                volumes[ch] = fade > 0 ? fade : 0;
            }
            // The last loop above its band: volume and pitch stay as they were.
        }
    }
}
