/*
 * Starts the score service on PostgreSQL, ends the other sessions on its database from a separate
 * admin connection, then posts and reads through the break. Single requests may answer 503, but
 * the last post and the last read must succeed. The stored rows are then compared with the
 * answers.
 */
using System.Net;
using Npgsql;

namespace Crestline.ScoreServer.Tests;

/// <summary>The PostgreSQL server drops the service's connections (a restart, a fail-over): a request or two
/// answer 503, then the service connects again by itself and loses nothing it acknowledged.</summary>
[Collection(PostgresCollection.Name)]
public sealed class DatabaseDropTests(PostgresServer postgres, Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    public async Task Dropped_connections_cost_a_503_or_two_and_the_service_reconnects()
    {
        await using var host = await ScoreServerHost.StartOnAsync(StoreKind.Postgres, postgres);
        Assert.Equal(HttpStatusCode.OK, (await host.PostSignedAsync("Before", 1)).StatusCode);
        Assert.Contains("Before\n1\n", await host.DisplayAsync());

        // Unpooled, so this session really closes with the block instead of staying open in a
        // pool.
        await using (var admin = new NpgsqlConnection(host.Table.PostgresConnection + ";Pooling=false"))
        {
            await admin.OpenAsync();
            await using var drop = new NpgsqlCommand(
                "SELECT count(pg_terminate_backend(pid)) FROM pg_stat_activity WHERE datname = current_database() AND pid <> pg_backend_pid()", admin);
            // count() takes in each non-null result, true or false, so this shows that at least
            // one other session was there to signal. It returns a bigint, hence the cast to long.
            Assert.True((long)(await drop.ExecuteScalarAsync())! >= 1);
        }

        var answers = new List<HttpStatusCode>();
        for (int i = 0; i < 4; i++) answers.Add((await host.PostSignedAsync("After" + i, 2 + i)).StatusCode);
        await Task.Delay(300); // past the table's short cache
        var reads = new List<HttpStatusCode>();
        for (int i = 0; i < 3; i++) reads.Add((await host.Client.GetAsync("/display.php")).StatusCode);

        output.WriteLine($"posts after the drop: {string.Join(", ", answers)}; reads: {string.Join(", ", reads)}");
        Assert.All(answers.Concat(reads), a => Assert.Contains(a, new[] { HttpStatusCode.OK, HttpStatusCode.ServiceUnavailable }));
        Assert.Equal(HttpStatusCode.OK, answers[^1]);
        Assert.Equal(HttpStatusCode.OK, reads[^1]);
        var stored = host.StoredScores().Select(s => s.Name).ToList();
        Assert.Contains("Before", stored);
        // Checked both ways: a post answered 200 must be stored, and one answered 503 must not be.
        for (int i = 0; i < answers.Count; i++)
            Assert.Equal(answers[i] == HttpStatusCode.OK, stored.Contains("After" + i));
        Assert.Equal("ok\n", await host.Client.GetStringAsync("/healthz"));
    }
}
