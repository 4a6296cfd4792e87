namespace Crestline.Game.Content.Vehicles;

/// <summary>A range of speeds in km/h, both ends included.</summary>
public readonly record struct KmhBand(float Min, float Max)
{
    public bool Contains(float kmh) => kmh >= Min && kmh <= Max;

    public override string ToString() => $"{Min:0}…{Max:0} km/h";
}
