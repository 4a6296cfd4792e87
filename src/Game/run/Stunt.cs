#nullable enable
namespace Crestline.Game.Run;

/// <summary>The tricks a run is paid a little for: each is called out on screen and listed on the end card.</summary>
public enum Stunt
{
    /// <summary>Upside down and back on the wheels.</summary>
    Flip,
    /// <summary>Two seconds or more off the ground in one jump.</summary>
    BigAir,
    /// <summary>A landing that nearly tipped the car over, saved.</summary>
    NearWreck,
}

/// <summary>What each stunt is called on screen and what it pays.</summary>
public static class Stunts
{
    /// <summary>How many kinds of stunt there are.</summary>
    public const int Count = (int)Stunt.NearWreck + 1;

    /// <summary>The call-out and card name of <paramref name="stunt"/>.</summary>
    public static string Name(Stunt stunt) => stunt switch
    {
        Stunt.Flip => "Flip",
        Stunt.BigAir => "Big air",
        Stunt.NearWreck => "Close call",
        _ => throw new ArgumentOutOfRangeException(nameof(stunt), stunt, "No such stunt."),
    };

    /// <summary>Coins <paramref name="stunt"/> pays: a small bonus, less than a mile of road pays in a level's coins.</summary>
    public static int Bonus(Stunt stunt) => stunt switch
    {
        Stunt.Flip => 10,
        Stunt.BigAir => 5,
        Stunt.NearWreck => 10,
        _ => throw new ArgumentOutOfRangeException(nameof(stunt), stunt, "No such stunt."),
    };

    /// <summary>The call-out shown when <paramref name="stunt"/> is done: its name and its bonus, "FLIP! +10".</summary>
    public static string CallOut(Stunt stunt) => $"{Name(stunt).ToUpperInvariant()}! +{Bonus(stunt)}";
}

/// <summary>How many of each stunt a run did, and what they paid.</summary>
public readonly record struct StuntTally(int Flips, int BigAirs, int NearWrecks)
{
    /// <summary>How many times <paramref name="stunt"/> was done.</summary>
    public int Of(Stunt stunt) => stunt switch
    {
        Stunt.Flip => Flips,
        Stunt.BigAir => BigAirs,
        Stunt.NearWreck => NearWrecks,
        _ => 0,
    };

    /// <summary>The stunts' coins together.</summary>
    public int Coins => Flips * Stunts.Bonus(Stunt.Flip) + BigAirs * Stunts.Bonus(Stunt.BigAir) + NearWrecks * Stunts.Bonus(Stunt.NearWreck);

    /// <summary>No stunt was done.</summary>
    public bool None => Flips == 0 && BigAirs == 0 && NearWrecks == 0;

    /// <summary>This tally with one more <paramref name="stunt"/>.</summary>
    public StuntTally With(Stunt stunt) => stunt switch
    {
        Stunt.Flip => this with { Flips = Flips + 1 },
        Stunt.BigAir => this with { BigAirs = BigAirs + 1 },
        Stunt.NearWreck => this with { NearWrecks = NearWrecks + 1 },
        _ => throw new ArgumentOutOfRangeException(nameof(stunt), stunt, "No such stunt."),
    };

    /// <summary>
    /// The card's lines: one per stunt done, "Flip ×2  +20", or "No stunts" for none.
    /// </summary>
    public string Lines()
    {
        if (None) return "No stunts";
        var lines = new System.Text.StringBuilder();
        for (int i = 0; i < Stunts.Count; i++)
        {
            var stunt = (Stunt)i;
            int n = Of(stunt);
            if (n == 0) continue;
            if (lines.Length > 0) lines.Append('\n');
            lines.Append(Stunts.Name(stunt));
            if (n > 1) lines.Append(" x").Append(n);
            lines.Append("  +").Append(n * Stunts.Bonus(stunt));
        }
        return lines.ToString();
    }
}
