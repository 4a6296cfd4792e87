namespace Crestline.Engine.Audio.Synthesis;

/// <summary>Which part of the spectrum a filter lets through.</summary>
public enum FilterType
{
    LowPass,
    HighPass,
    /// <summary>A band around the cutoff (biquad only); its width set by Q.</summary>
    BandPass,
}
