/*
 * Binds inherited test classes to a store by overriding one member: Host where the server is
 * already running, StartAsync where the tests start their own. xUnit runs the inherited tests once
 * for each derived class. The PostgreSQL classes join one collection, which hands them the shared
 * PostgresServer and keeps them from running in parallel with each other.
 */
namespace Crestline.ScoreServer.Tests;

// The same conformance tests against each store: a SQLite file, and a PostgreSQL database.

public sealed class SqliteAddScoreTests(ServerFixture fixture) : AddScoreTests, IClassFixture<ServerFixture>
{
    /// <summary>
    /// One server lasts for the whole class, so rows posted by one test are still there for the
    /// next.
    /// </summary>
    protected override ScoreServerHost Host => fixture.Host;
}

[Collection(PostgresCollection.Name)]
public sealed class PostgresAddScoreTests(PostgresServer postgres) : AddScoreTests, IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync has run. xUnit creates an instance for each test, so each test
    /// gets a server of its own.
    /// </summary>
    private ScoreServerHost _host;

    protected override ScoreServerHost Host => _host;

    public async Task InitializeAsync() => _host = await ScoreServerHost.StartOnAsync(StoreKind.Postgres, postgres);

    public async Task DisposeAsync() => await _host.DisposeAsync();
}

public sealed class SqliteDisplayTests : DisplayTests
{
    protected override Task<ScoreServerHost> StartAsync() => ScoreServerHost.StartOnAsync(StoreKind.Sqlite, null);
}

[Collection(PostgresCollection.Name)]
public sealed class PostgresDisplayTests(PostgresServer postgres) : DisplayTests
{
    protected override Task<ScoreServerHost> StartAsync() => ScoreServerHost.StartOnAsync(StoreKind.Postgres, postgres);
}

public sealed class SqliteLoadTests(Xunit.Abstractions.ITestOutputHelper output) : LoadTests(output)
{
    protected override Task<ScoreServerHost> StartAsync() => ScoreServerHost.StartOnAsync(StoreKind.Sqlite, null);
}

[Collection(PostgresCollection.Name)]
public sealed class PostgresLoadTests(PostgresServer postgres, Xunit.Abstractions.ITestOutputHelper output) : LoadTests(output)
{
    protected override Task<ScoreServerHost> StartAsync() => ScoreServerHost.StartOnAsync(StoreKind.Postgres, postgres);
}
