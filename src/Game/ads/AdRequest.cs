namespace Crestline.Game.Ads;

/// <summary>
/// One request for an ad: string extras passed to the network, in the order they were added.
/// Built fresh for each load.
/// </summary>
public sealed class AdRequest
{
    private readonly List<KeyValuePair<string, string>> _extras = new();

    /// <summary>The extras in the order they were added.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Extras => _extras;

    /// <summary>Adds the extra <paramref name="key"/> = <paramref name="value"/>; a key may be given once.</summary>
    public AdRequest AddExtra(string key, string value)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException("An ad request extra needs a key.", nameof(key));
        ArgumentNullException.ThrowIfNull(value);
        foreach (var e in _extras)
            if (e.Key == key) throw new InvalidOperationException($"The ad request already has the extra \"{key}\".");
        _extras.Add(new KeyValuePair<string, string>(key, value));
        return this;
    }

    /// <summary>The extras as "key=value" joined by ", ", or "none".</summary>
    public string DescribeExtras() => _extras.Count == 0 ? "none" : string.Join(", ", _extras.Select(e => e.Key + "=" + e.Value));
}
