namespace Crestline.ScoreServer.Tests;

public sealed class StartupTests
{
    [Theory]
    [InlineData("")]                       // not set
    [InlineData("shortkey")]               // too short
    [InlineData("ABCDEFGHIJKLMNOPQRST")]   // not lowercase
    [InlineData("abcdefghijklmnopqrs1")]   // a digit
    public void Missing_or_malformed_key_stops_startup_without_echoing_it(string key)
    {
        string db = Path.Combine(Path.GetTempPath(), "crestline-never-" + Guid.NewGuid().ToString("N") + ".db");
        var e = Assert.Throws<InvalidOperationException>(() => ScoreServerApp.Build(
            ["--urls=http://127.0.0.1:0", $"--ScoreServer:SecretKey={key}", $"--ScoreServer:DatabasePath={db}"]));

        Assert.Contains("ScoreServer:SecretKey", e.Message);
        if (key.Length > 0)
            Assert.DoesNotContain(key, e.Message);
        Assert.False(File.Exists(db));
    }
}
