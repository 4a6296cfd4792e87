namespace Crestline.Game.Ads;

/// <summary>What the network says a watched video earned. The game decides what it really pays.</summary>
public readonly record struct AdReward(string Type, int Amount);
