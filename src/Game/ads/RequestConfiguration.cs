namespace Crestline.Game.Ads;

/// <summary>Network-wide settings that go with every request from the moment they are set.</summary>
public sealed record RequestConfiguration
{
    /// <summary>Requests are for a user under the age of consent: the network serves no personalised ads.</summary>
    public bool TagForUnderAgeOfConsent { get; init; }
}
