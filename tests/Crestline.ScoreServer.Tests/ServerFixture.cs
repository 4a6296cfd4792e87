namespace Crestline.ScoreServer.Tests;

/// <summary>One running server shared by the tests of a class.</summary>
public sealed class ServerFixture : IAsyncLifetime
{
    public ScoreServerHost Host { get; private set; }

    public async Task InitializeAsync() => Host = await ScoreServerHost.StartAsync();

    public async Task DisposeAsync() => await Host.DisposeAsync();
}
