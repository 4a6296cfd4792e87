namespace Crestline.Game.Services;

/// <summary>
/// The 99 results the leaderboard shows until the online table answers: invented drivers, best
/// first, distances in hundredths of a kilometre (5842 = 58.42 km). Spread so a first run passes
/// a handful of them and a good run climbs well into the top half.
/// </summary>
public static class BuiltInResults
{
    /// <summary>How many results the table holds besides the player.</summary>
    public const int Count = 99;

    /// <summary>Title of the table while it holds these results.</summary>
    public const string Title = "TODAY'S TOP DRIVERS";

    private static readonly (string Name, int Distance)[] Entries =
    [
        ("Rusty Gearhart", 5842), ("Nadia Quell", 5575), ("DuneHopper", 5321),
        ("Tomasz Brel", 5081), ("Ines Varro", 4851), ("CrestChaser", 4626),
        ("Olek Mirren", 4415), ("Pip Halloway", 4220), ("Sunny Okafor", 4027),
        ("GravelGhost", 3839), ("Lotte Fenn", 3667), ("Bram Castellan", 3502),
        ("Mika Sato Reyes", 3339), ("Ridgeback", 3191), ("Hollis Wren", 3043),
        ("Zora Patek", 2903), ("Dusty Trailman", 2771), ("Kenji Amberly", 2648),
        ("Freya Lund", 2527), ("Axle Ortega", 2409), ("Juno Marsh", 2301),
        ("HillBilly99", 2195), ("Cato Verrin", 2099), ("Priya Lakshani", 2003),
        ("Wheelie Wes", 1908), ("Ansel Brook", 1828), ("Dagny Holt", 1743),
        ("Remy Faucher", 1659), ("TumbleWeed", 1585), ("Sol Ibarra", 1517),
        ("Maren Voss", 1448), ("Ozzie Clunk", 1381), ("Tilda Graves", 1314),
        ("Finn Rourke", 1258), ("SkidMarkSam", 1201), ("Lena Ostrova", 1145),
        ("Baz Whitcombe", 1090), ("Nell Hardacre", 1042), ("Quinn Adebayo", 993),
        ("Rattlecan", 952), ("Iris Tamsin", 911), ("Viktor Pell", 864),
        ("Gus Pemberly", 826), ("Hana Kirishima", 789), ("OffRoadOlive", 751),
        ("Elio Santangelo", 720), ("Birgit Nyqvist", 683), ("Cody Farrowby", 656),
        ("Mabel Tuck", 624), ("Ramp Rat", 598), ("Dario Lusk", 573),
        ("Yusuf Karadag", 546), ("Wren Ashdown", 517), ("Pedal Paula", 493),
        ("Ignatius Bell", 474), ("Saoirse Dunne", 452), ("Teo Valdivia", 433),
        ("Bonnie Rake", 409), ("Flatspot", 393), ("Kasimir Oy", 375),
        ("Lulu Pennock", 358), ("Arlo Stiggins", 341), ("Noor Haddadi", 326),
        ("Boomer Briggs", 311), ("Agnes Tilley", 297), ("Jory Calloway", 283),
        ("Mud Puppy", 271), ("Esme Rowntree", 258), ("Lars Eklund", 247),
        ("Vera Sokol", 235), ("Otis Crumb", 225), ("Talia Moreno", 214),
        ("Sprocket", 205), ("Benji Larkspur", 195), ("Celeste Arno", 186),
        ("Rolf Dankworth", 178), ("Kiki Baptiste", 170), ("Bumpy Road", 162),
        ("Ivo Petrak", 155), ("Ada Quist", 148), ("Nico Ferreira", 141),
        ("Lemon Lizzie", 135), ("Hugo Strand", 128), ("Mira Castell", 123),
        ("Coasting Carl", 117), ("Pia Hendry", 112), ("Roo Maddox", 107),
        ("Fen Oyelaran", 102), ("Chug", 97), ("Elsa Brandvold", 93),
        ("Milo Ruskin", 89), ("Greta Pohl", 84), ("Tiny Tread", 81),
        ("Abel Norquist", 77), ("Sasha Lint", 73), ("Rookie Rae", 70),
        ("Dot Fairweather", 67), ("Sputter", 64), ("Barnaby Quill", 61),
    ];

    /// <summary>A fresh copy of the names, best first.</summary>
    public static string[] Names()
    {
        var names = new string[Count];
        for (int i = 0; i < Count; i++) names[i] = Entries[i].Name;
        return names;
    }

    /// <summary>A fresh copy of the distances in hundredths of a kilometre, best first.</summary>
    public static int[] Distances()
    {
        var distances = new int[Count];
        for (int i = 0; i < Count; i++) distances[i] = Entries[i].Distance;
        return distances;
    }
}
