namespace Crestline.Game.Ads;

/// <summary>What the network reports once it is initialised.</summary>
public sealed record AdInitStatus(bool Ready, string Description);
