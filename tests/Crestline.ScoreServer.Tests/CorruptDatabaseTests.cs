/*
 * Starts the service on a database file filled with plain text and checks that it still takes and
 * shows scores, while the damaged file survives under a new name.
 */
using System.Net;

namespace Crestline.ScoreServer.Tests;

public sealed class CorruptDatabaseTests
{
    [Fact]
    public async Task Unreadable_database_is_kept_aside_logged_and_replaced_by_an_empty_table()
    {
        byte[] garbage = System.Text.Encoding.ASCII.GetBytes("this is not a database, just some text that was left here\n");
        await using var host = await ScoreServerHost.StartAsync(prepareDatabase: path => File.WriteAllBytes(path, garbage));

        Assert.Equal(HttpStatusCode.OK, (await host.PostAsync("Ann", "12")).StatusCode);
        Assert.Equal("Ann\n12\n", await host.DisplayAsync());

        // Exactly one file may be set aside, holding the same bytes as before, and the error line
        // must name it.
        string kept = Assert.Single(Directory.GetFiles(host.Folder, "scores.db.corrupt-*"));
        Assert.Equal(garbage, File.ReadAllBytes(kept));
        Assert.Contains(host.Log.Lines, l => l.StartsWith("Error") && l.Contains("unreadable") && l.Contains(kept));
    }
}
