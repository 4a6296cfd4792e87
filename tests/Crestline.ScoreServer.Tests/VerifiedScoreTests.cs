/*
 * Posts replays to a running server and checks which are stored as verified, which are stored
 * unmarked and which are refused. RecordedRun drives one game to its end and keeps the replay as
 * an object and as bytes; the tests share it, so they alter copies only. Fields turns a name,
 * score and replay into a signed form, and EditedInputs, Copy and Flip make the forgeries from the
 * recorded run. Each test starts its own server, so row counts and settings do not carry over.
 */
using System.Net;
using Crestline.Engine.Scenes;
using Crestline.Engine.Rendering;
using Crestline.Engine.Services;
using Crestline.Engine.Physics;
using Crestline.Game.Content.Scenes;
using Crestline.Game.Content.Testing;
using Crestline.Game.Profile;
using Crestline.Game.Replay;
using Crestline.Game.Services;
using Crestline.Game.Run;

namespace Crestline.ScoreServer.Tests;

/// <summary>A real run's replay, recorded once for the class: the launch's first run of seed 24 in the second car, driven until it wrecks (about a minute and a half).</summary>
public sealed class RecordedRun
{
    public RecordedRun()
    {
        var log = new DebugLog { WriteToConsole = false };
        var store = PreferenceStore.InMemory(log);
        store.SetInt(ProfileKeys.AcceptedPrivacy, 1);
        store.SetInt(ProfileKeys.ModeIsEndless, 1);
        store.SetString(ProfileKeys.Username, "Tester");
        // The second car: driven without lifting it flips within minutes (the first rides out the gentle first laps).
        store.SetInt(ProfileKeys.VehicleBought(1), 1);
        store.SetInt(ProfileKeys.SelectedVehicle, 1);
        // The fixed clock and seed take the time of day and chance out of the run, so the fixture
        // does not depend on when it is recorded.
        var scene = new Scene(new EngineServices
        {
            Log = log, Preferences = store, Clock = new FixedClock(new DateTime(2024, 5, 14, 9, 30, 0, DateTimeKind.Local)),
            Random = new RandomSource(24), AppVersion = Game.CrestlineGame.AppVersion,
        });
        scene.Input.SetScreenSize(1280, 720);
        MainScene.Build(scene);
        var recorder = scene.FindComponent<ReplayRecorder>();
        // Limits this far out of reach keep the driver from easing off, which is what leads to the
        // wreck that ends the run.
        var driver = new ScriptedDriver(scene) { RearUpLimit = 999f, DiveLimit = 999f };
        // The recorder sets LastReplay when the run ends. The cap is 43,200 ticks of 1/60 s,
        // twelve minutes of game time, so a run that never ends cannot hang the tests.
        for (int frame = 0; recorder.LastReplay == null && frame < 60 * 60 * 12; frame++)
        {
            driver.Step();
            scene.Tick(1f / 60f);
        }
        Replay = recorder.LastReplay ?? throw new InvalidOperationException("the recorded run did not end");
        Bytes = ReplayFormat.Write(Replay);
    }

    public RunReplay Replay { get; }
    public byte[] Bytes { get; }
    /// <summary>
    /// The honest claim: a post with this score asks for no more than the replay reaches.
    /// </summary>
    public int Distance => Replay.Outcome.Distance;
}

/// <summary>
/// Replays driven again take whole cores: these tests run on their own, so the timed tests of the
/// service (a restart under load) never share the machine with them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ReplayVerificationCollection
{
    public const string Name = "replay verification";
}

/// <summary>Signed posts that carry the run's replay: driven again by the service, stored as verified only when they reach the claim.</summary>
[Collection(ReplayVerificationCollection.Name)]
public class VerifiedScoreTests(RecordedRun run) : IClassFixture<RecordedRun>
{
    /// <summary>
    /// Adds six hex digits, so "Forger" becomes a name of twelve characters that a search of the
    /// table will not confuse with another result.
    /// </summary>
    private static string Unique(string prefix) => prefix + Guid.NewGuid().ToString("N")[..6];

    /// <summary>
    /// Signs the post over signedReplay when it is given, otherwise over the replay that is sent.
    /// Passing both gives a post whose signature belongs to a different replay than the one it
    /// carries.
    /// </summary>
    private static List<KeyValuePair<string, string>> Fields(string name, int score, byte[] replay, byte[] signedReplay = null)
    {
        var fields = SQL_Highscore.SignedPostFields(name, score, ScoreServerHost.Key, DateTimeOffset.UtcNow, signedReplay ?? replay);
        if (signedReplay != null)
        {
            // The signed form already holds the signed replay. It is removed first, so that the
            // form carries one replay field and not two.
            fields.RemoveAll(f => f.Key == ScoreSignature.ReplayField);
            fields.Add(new(ScoreSignature.ReplayField, Convert.ToBase64String(replay)));
        }
        return fields;
    }

    [Fact]
    public async Task A_real_run_with_its_replay_is_stored_as_verified()
    {
        await using var server = await ScoreServerHost.StartAsync();
        string name = Unique("Honest");
        var response = await server.PostSignedRawAsync(Fields(name, run.Distance, run.Bytes));

        Assert.True(response.StatusCode == HttpStatusCode.OK, await response.Content.ReadAsStringAsync());
        // The marked table has three lines a result: name, score, then "verified" or "-".
        Assert.Contains($"{name}\n{run.Distance}\nverified\n", await server.Client.GetStringAsync(ScoreServerApp.MarkedTablePath));
        // The older table reply keeps its two lines a result.
        Assert.Contains($"{name}\n{run.Distance}\n", await server.DisplayAsync());
        // Without a replay a result is stored, unmarked.
        string plain = Unique("Plain");
        (await server.PostSignedAsync(plain, 77)).EnsureSuccessStatusCode();
        Assert.Contains($"{plain}\n77\n-\n", await server.Client.GetStringAsync(ScoreServerApp.MarkedTablePath));
    }

    /// <summary>
    /// The statuses follow the stage that refuses: 400 for a replay that cannot be read, 413 for
    /// one over a limit, 403 for one the signature does not cover, and 422 for one that reads well
    /// but does not support the post. The texts are also the keys of the switch in the test below;
    /// one without a matching arm throws there.
    /// </summary>
    public static TheoryData<string, HttpStatusCode> Forgeries => new()
    {
        { "a larger claim than the replay's", HttpStatusCode.UnprocessableEntity },
        { "the replay's end edited to the larger claim", HttpStatusCode.UnprocessableEntity },
        { "inputs edited by hand", HttpStatusCode.UnprocessableEntity },
        { "bytes edited without the checksum", HttpStatusCode.BadRequest },
        { "cut short", HttpStatusCode.BadRequest },
        { "a later format", HttpStatusCode.BadRequest },
        { "another game version", HttpStatusCode.UnprocessableEntity },
        { "a level's replay", HttpStatusCode.UnprocessableEntity },
        { "longer than the game-time limit", HttpStatusCode.RequestEntityTooLarge },
        { "larger than the size limit", HttpStatusCode.RequestEntityTooLarge },
        { "not base64", HttpStatusCode.BadRequest },
        { "another replay than the one signed", HttpStatusCode.Forbidden },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public async Task A_forged_or_bad_replay_is_refused_and_nothing_is_stored(string what, HttpStatusCode expected)
    {
        // The limits are low enough to exceed cheaply, yet must leave room for the recorded run,
        // or the other cases would be refused for size or length instead of their own fault.
        await using var server = await ScoreServerHost.StartAsync(settings: ["--ScoreServer:MaxReplayMinutes=10", "--ScoreServer:MaxReplayBytes=4096"]);
        string name = Unique("Forger");
        int claim = run.Distance + 250;
        var r = run.Replay;
        // ReplayFormat.Write encodes an edited replay afresh, so those cases pass as well-formed
        // files and must be caught by their content; Flip and the cut leave the old checksum
        // behind. The overlong case adds 10 * 60 * 50 = 30,000 steps, ten minutes at 50 steps a
        // second, on top of the run itself. The oversized one adds 5,000 bytes, which alone
        // exceeds the limit of 4,096.
        var fields = what switch
        {
            "a larger claim than the replay's" => Fields(name, claim, run.Bytes),
            "the replay's end edited to the larger claim" => Fields(name, claim, ReplayFormat.Write(r.WithOutcome(r.Outcome with { Distance = claim, Score = claim }))),
            "inputs edited by hand" => Fields(name, run.Distance, ReplayFormat.Write(EditedInputs(r))),
            "bytes edited without the checksum" => Fields(name, run.Distance, Flip(run.Bytes, 40)),
            "cut short" => Fields(name, run.Distance, run.Bytes[..^5]),
            "a later format" => Fields(name, run.Distance, Flip(run.Bytes, 5, 0x7f)),
            "another game version" => Fields(name, run.Distance, ReplayFormat.Write(Copy(r, version: "0.9.0"))),
            "a level's replay" => Fields(name, run.Distance, ReplayFormat.Write(Copy(r, mode: RunMode.Challenge))),
            "longer than the game-time limit" => Fields(name, run.Distance, ReplayFormat.Write(Copy(r, extraSteps: 10 * 60 * 50))),
            "larger than the size limit" => Fields(name, run.Distance, [.. run.Bytes, .. new byte[5000]]),
            "not base64" => [.. Fields(name, run.Distance, run.Bytes).Where(f => f.Key != ScoreSignature.ReplayField), new(ScoreSignature.ReplayField, "@@not base64@@")],
            "another replay than the one signed" => Fields(name, run.Distance, ReplayFormat.Write(EditedInputs(r)), signedReplay: run.Bytes),
            _ => throw new ArgumentOutOfRangeException(nameof(what)),
        };

        var response = await server.PostSignedRawAsync(fields);

        string body = await response.Content.ReadAsStringAsync();
        Assert.True(expected == response.StatusCode, $"{what}: {(int)response.StatusCode} {body}");
        Assert.DoesNotContain(name, await server.DisplayAsync());
        // Reading the rows past the service also catches a stored result that the reply leaves
        // out.
        Assert.DoesNotContain(server.StoredScores(), s => s.Name == name);
    }

    [Fact]
    public async Task A_table_of_verified_results_only_refuses_every_other_post()
    {
        await using var server = await ScoreServerHost.StartAsync(settings: ["--ScoreServer:VerifiedOnly=true"]);
        var plain = await server.PostSignedAsync(Unique("Plain"), 50);
        Assert.Equal(HttpStatusCode.Forbidden, plain.StatusCode);
        Assert.Contains("verified results only", await plain.Content.ReadAsStringAsync());
        // An unsigned post gets 410 here, not the 403 of a signed one without a replay.
        Assert.Equal(HttpStatusCode.Gone, (await server.PostAsync(Unique("Old"), "50")).StatusCode);

        string name = Unique("Proven");
        (await server.PostSignedRawAsync(Fields(name, run.Distance, run.Bytes))).EnsureSuccessStatusCode();
        // The exact list shows that neither refused post left a row.
        Assert.Equal([(name, run.Distance)], server.StoredScores());
    }

    [Fact]
    public async Task A_full_queue_turns_posts_away_while_the_table_is_served()
    {
        // One replay being driven and one waiting leave no place for the rest of six posts sent
        // together.
        await using var server = await ScoreServerHost.StartAsync(settings: ["--ScoreServer:VerifyWorkers=1", "--ScoreServer:VerifyQueueLength=1"]);
        // ToList sends the posts now. Left lazy, the query would not run until WhenAll, after the
        // table had already been requested.
        var posts = Enumerable.Range(0, 6).Select(i => server.PostSignedRawAsync(Fields(Unique("Queue"), run.Distance, run.Bytes))).ToList();
        // While they are driven, the table answers.
        var table = await server.Client.GetAsync("/display.php");
        Assert.Equal(HttpStatusCode.OK, table.StatusCode);
        var answers = await Task.WhenAll(posts);

        Assert.Contains(answers, a => a.StatusCode == HttpStatusCode.OK);
        var busy = answers.Where(a => a.StatusCode == HttpStatusCode.ServiceUnavailable).ToList();
        Assert.NotEmpty(busy);
        // How many get through depends on timing, so the test fixes only the two possible answers,
        // at least one of each, and a row for each OK.
        Assert.All(answers, a => Assert.True(a.StatusCode is HttpStatusCode.OK or HttpStatusCode.ServiceUnavailable, a.StatusCode.ToString()));
        Assert.Equal(answers.Count(a => a.StatusCode == HttpStatusCode.OK), server.StoredScores().Count);
    }

    [Fact]
    public async Task A_table_from_before_verified_results_keeps_its_rows_unverified()
    {
        await using var server = await ScoreServerHost.StartAsync(prepareDatabase: path =>
        {
            using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path}");
            db.Open();
            using var command = db.CreateCommand();
            // This schema has no column for the verified mark. The server has to open it as it is,
            // keep the row, and still store a verified result beside it.
            command.CommandText = """
                CREATE TABLE scores (id INTEGER PRIMARY KEY AUTOINCREMENT, name TEXT NOT NULL, score INTEGER NOT NULL, created TEXT NOT NULL);
                INSERT INTO scores (name, score, created) VALUES ('Old Hand', 4200, '2024-01-01T00:00:00Z');
                """;
            command.ExecuteNonQuery();
        });
        string name = Unique("New");
        (await server.PostSignedRawAsync(Fields(name, run.Distance, run.Bytes))).EnsureSuccessStatusCode();

        string marked = await server.Client.GetStringAsync(ScoreServerApp.MarkedTablePath);
        Assert.Contains("Old Hand\n4200\n-\n", marked);
        Assert.Contains($"{name}\n{run.Distance}\nverified\n", marked);
    }

    /// <summary>
    /// Turns the first throttle stretch into braking of the same length and leaves the recorded
    /// outcome alone, so the inputs no longer lead to the distance claimed. ToList copies the
    /// inputs, which keeps the shared run intact. A replay without throttle would give index -1 and
    /// throw.
    /// </summary>
    private static RunReplay EditedInputs(RunReplay r)
    {
        var inputs = r.Inputs.ToList();
        int at = inputs.FindIndex(i => i.Input == DriveInput.Throttle);
        inputs[at] = inputs[at] with { Input = DriveInput.Brake };
        return Copy(r, inputs: inputs);
    }

    /// <summary>
    /// Arguments left out keep the value of r. Extra steps are added both as a final Hold input and
    /// to the outcome's step count, so the two still agree; when inputs are passed as well, only
    /// the count would grow, so pass one or the other. The level follows the mode: 1 for a
    /// challenge, otherwise 0.
    /// </summary>
    private static RunReplay Copy(RunReplay r, string version = null, RunMode? mode = null, int extraSteps = 0, IReadOnlyList<InputRun> inputs = null)
    {
        inputs ??= extraSteps > 0 ? [.. r.Inputs, new InputRun(DriveInput.Hold, extraSteps)] : r.Inputs;
        return new RunReplay
        {
            GameVersion = version ?? r.GameVersion, Mode = mode ?? r.Mode, Level = (mode ?? r.Mode) == RunMode.Challenge ? 1 : 0,
            Seed = r.Seed, Vehicle = r.Vehicle, Width = r.Width, Height = r.Height, Inputs = inputs, Events = r.Events,
            Outcome = r.Outcome with { Steps = r.Outcome.Steps + extraSteps },
        };
    }

    /// <summary>
    /// Works on a clone because the recorded bytes are shared by the class. XOR inverts the bits
    /// set in the mask, so the default 0x10 changes a single bit, and any mask but zero is sure to
    /// change the byte.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at, byte mask = 0x10)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= mask;
        return copy;
    }
}
