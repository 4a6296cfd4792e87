using System.Globalization;

namespace Crestline.Engine.Hosting;

/// <summary>What a <see cref="HeadlessRunner.Run"/> did: frames run, scaled game seconds they covered, wall-clock seconds they took.</summary>
public readonly record struct HeadlessRunResult(int Frames, double GameSeconds, double WallSeconds)
{
    /// <summary>Frames a wall-clock second; 0 when the run took no measurable time.</summary>
    public double FramesPerWallSecond => WallSeconds > 0 ? Frames / WallSeconds : 0;

    /// <summary>The one-line summary a headless launch prints.</summary>
    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"Headless run: {Frames} frames, {GameSeconds:0.000} game seconds, {WallSeconds:0.000} wall seconds");

    public override string ToString() => Summary();
}
