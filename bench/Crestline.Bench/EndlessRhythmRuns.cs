using Crestline.Game.Content.Testing;

namespace Crestline.Bench;

/// <summary>
/// How the endless road plays for half an hour: the scripted driver's share of time in the air (the
/// road should be driven, with jumps between: 20 to 35 %), and the careful driver kept on it.
/// </summary>
public static class EndlessRhythmRuns
{
    public static void Measure(ResultTable table, float minutes, int[] seeds)
    {
        const string Section = "endless rhythm";
        foreach (int seed in seeds)
        {
            var scripted = new EndlessRhythm(seed);
            scripted.Run(minutes);
            float share = scripted.AirShare * 100f;
            table.Add(Section, $"scripted driver airborne, {minutes:0} min, seed {seed}", $"{share:0.0} %", "20 to 35 %", share is >= 20f and <= 35f);
            table.Add(Section, $"  road, crests, jumps (seed {seed})", $"{scripted.Kilometres:0.0} km, {scripted.Crests / scripted.Kilometres:0.0} crests/km, {scripted.Jumps / scripted.Kilometres:0.0} jumps/km, {scripted.Continues} wrecks");
        }
        var careful = new EndlessRhythm(seeds[0], DriverStyle.Careful);
        careful.Run(minutes);
        table.Add(Section, $"careful driver, {minutes:0} min: wrecks", careful.Continues.ToString(), "0", careful.Continues == 0);
    }
}
