using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Text;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Game.Content.Levels;

namespace Crestline.Game.Tests.Levels;

/// <summary>
/// The level parser against tens of thousands of damaged level files, made from the game's own by a seeded
/// generator: numbers swapped for extremes, ranges turned round, tokens repeated thousands of times, lines cut,
/// stray characters. Whatever it is given, the parser either refuses with a <see cref="FormatException"/>
/// naming the line, or gives a level that builds without an exception or an error in the log.
/// CRESTLINE_FUZZ_SEED replays one seed; CRESTLINE_FUZZ_CASES runs more cases.
/// </summary>
public class LevelFileFuzzTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static readonly string[] Extremes =
    {
        "0", "-0", "1e30", "-1e30", "1e-30", "NaN", "Infinity", "-Infinity", "3.4e38", "99999999999", "1E+39",
        "10000", "-10000", "10000.01", "1000", "-1000", "1000.5", "0.0000001", "-0.0000001", "1200000", "10000000", "10000001",
    };

    private static readonly string[] Statements =
    {
        "water {0} {1} {2}", "spikes {0} {1}", "spikes {0} {1} {2}", "jump {0} {1} {2}", "jump {0}", "boost {0} {1}",
        "coins {0} {1} {2}", "coin {0},{1} {1},{2}", "platform {0},{1} {1},{2} {2},{0}", "ice {0},{2} {1},{2}", "mud {0},{1} {2},{1}",
        "finish {0} {1}", "deco CactusA {0} {1}", "limit {0}", "title {0}", "ground {0},{1} {2},{1}",
    };

    private static readonly string Junk = ",.-+#\t \n\re0123456789xX\u00a0\ufeff\u0000é";

    [Fact]
    public void No_damaged_level_file_gets_past_the_parser_and_then_fails_to_build()
    {
        string[] originals = Enumerable.Range(1, 50).Select(n => File.ReadAllText(Path.Combine(LevelCatalog.DefaultDirectory, LevelFile.FileName(n)))).ToArray();
        int seed = int.TryParse(Environment.GetEnvironmentVariable("CRESTLINE_FUZZ_SEED"), out int s) ? s : 15_2027;
        int cases = int.TryParse(Environment.GetEnvironmentVariable("CRESTLINE_FUZZ_CASES"), out int c) ? c : 20_000;
        var rng = new Random(seed);

        var scene = new Scene(EngineServices.CreateDefault(1));
        scene.Log.WriteToConsole = false;
        Crestline.Game.Content.Props.Props.Register(scene);
        int accepted = 0;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < cases; i++)
        {
            string text = Mutate(originals[rng.Next(originals.Length)], rng);
            LevelDefinition level;
            try
            {
                level = LevelFile.Parse(1 + i % 50, text, LevelCatalog.DecorationName);
            }
            catch (FormatException e)
            {
                // A refusal names where it is, unless the whole level is at fault.
                Assert.True(e.Message.StartsWith("line ", StringComparison.Ordinal) || e.Message.StartsWith("no ", StringComparison.Ordinal),
                    $"case {i} (seed {seed}): '{e.Message}' names no line\n{text}");
                continue;
            }
            catch (Exception e)
            {
                Assert.Fail($"case {i} (seed {seed}): {e.GetType().Name} escaped the parser: {e.Message}\n{text}");
                throw;
            }
            accepted++;
            try
            {
                GameObject root = null;
                scene.Build(b =>
                {
                    root = b.CreateObject("Level");
                    LevelBuilder.Build(root, level, Crestline.Game.Content.Areas.AreaCatalogue.Standard.Endless);
                });
                scene.Tick(1f / 60f);
                scene.DestroyImmediate(root);
            }
            catch (Exception e)
            {
                Assert.Fail($"case {i} (seed {seed}): the parser accepted a level that fails to build: {e}\n{text}");
            }
            // The flag looks for a campaign this bare scene does not have; any other error is the level's.
            string error = scene.Log.Lines.FirstOrDefault(l => l.StartsWith("ERROR") && !l.Contains("no LevelController"));
            Assert.True(error == null, $"case {i} (seed {seed}): building it logged an error: {error}\n{text}");
            scene.Log.Clear();
        }
        output.WriteLine($"{cases} cases, {accepted} accepted and built, in {watch.Elapsed.TotalSeconds:0.0} s (seed {seed})");
        // Enough of both kinds that the run means something.
        Assert.InRange(accepted, cases / 10, cases - cases / 10);
    }

    private static string Mutate(string text, Random rng)
    {
        int count = 1 + rng.Next(3);
        for (int m = 0; m < count; m++) text = MutateOnce(text, rng);
        return text;
    }

    private static string MutateOnce(string text, Random rng)
    {
        var lines = text.Split('\n').ToList();
        int li = rng.Next(lines.Count);
        var tokens = lines[li].Split(' ').ToList();
        switch (rng.Next(10))
        {
            case 0: // a number for an extreme, or a random one
            case 1:
            {
                var numbers = Enumerable.Range(0, tokens.Count).Where(t => tokens[t].Length > 0 && (char.IsAsciiDigit(tokens[t][0]) || tokens[t][0] == '-')).ToList();
                if (numbers.Count == 0) break;
                int t = numbers[rng.Next(numbers.Count)];
                string pick = rng.Next(2) == 0 ? Extremes[rng.Next(Extremes.Length)] : (rng.NextDouble() * 4000 - 2000).ToString("0.##", CultureInfo.InvariantCulture);
                int comma = tokens[t].IndexOf(',');
                tokens[t] = comma < 0 ? pick : rng.Next(2) == 0 ? pick + tokens[t][comma..] : tokens[t][..(comma + 1)] + pick;
                break;
            }
            case 2: // two tokens swapped: a range turned round, a line going back
            {
                if (tokens.Count < 3) break;
                int a = 1 + rng.Next(tokens.Count - 1), b = 1 + rng.Next(tokens.Count - 1);
                (tokens[a], tokens[b]) = (tokens[b], tokens[a]);
                break;
            }
            case 3: // a token dropped
                if (tokens.Count > 0) tokens.RemoveAt(rng.Next(tokens.Count));
                break;
            case 4: // a token repeated, a few or thousands of times
            {
                if (tokens.Count < 2) break;
                int t = 1 + rng.Next(tokens.Count - 1);
                int times = rng.Next(3) switch { 0 => 2, 1 => 60, _ => 2500 };
                tokens.InsertRange(t, Enumerable.Repeat(tokens[t], times));
                break;
            }
            case 5: // a new statement with odd values
            {
                string Value() => rng.Next(3) == 0 ? Extremes[rng.Next(Extremes.Length)] : (rng.NextDouble() * 800 - 100).ToString("0.#", CultureInfo.InvariantCulture);
                lines.Insert(rng.Next(lines.Count + 1), string.Format(CultureInfo.InvariantCulture, Statements[rng.Next(Statements.Length)], Value(), Value(), Value()));
                return string.Join('\n', lines);
            }
            case 6: // cut off
                return text[..rng.Next(text.Length)];
            case 7: // a stray character
            {
                int at = rng.Next(text.Length + 1);
                return text[..at] + Junk[rng.Next(Junk.Length)] + text[at..];
            }
            case 8: // a line dropped or doubled
                if (rng.Next(2) == 0) lines.RemoveAt(li); else lines.Insert(li, lines[li]);
                return string.Join('\n', lines);
            default: // a statement repeated many times
                lines.InsertRange(li, Enumerable.Repeat(lines[li], rng.Next(2) == 0 ? 30 : 400));
                return string.Join('\n', lines);
        }
        lines[li] = string.Join(' ', tokens);
        return string.Join('\n', lines);
    }
}
