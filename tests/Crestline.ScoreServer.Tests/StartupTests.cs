/*
 * Feeds the server bad settings through ScoreServerApp.Build and expects the build itself to
 * throw, so these tests have no running server to dispose. The exception text is checked from two
 * sides: it must name the setting or address at fault, and it must not repeat the key or password.
 * The key file test skips the app and calls ResolveKey, then Validate, on ScoreServerOptions
 * directly, in the order that lets a key from the file be judged.
 */
using Crestline.Engine.Services;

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
        // The name is new for each case, so a file found there at the end could only come from
        // this build.
        string db = Path.Combine(Path.GetTempPath(), "crestline-never-" + Guid.NewGuid().ToString("N") + ".db");
        var e = Assert.Throws<InvalidOperationException>(() => ScoreServerApp.Build(
            ["--urls=http://127.0.0.1:0", $"--ScoreServer:SecretKey={key}", $"--ScoreServer:DatabasePath={db}", "--ScoreServer:KeyFile=none"]));

        Assert.Contains("ScoreServer:SecretKey", e.Message);
        // Every string contains the empty string, so the check would fail for the unset key.
        if (key.Length > 0)
            Assert.DoesNotContain(key, e.Message);
        // The key is refused before any database file is created.
        Assert.False(File.Exists(db));
    }

    [Fact]
    public void Without_a_key_setting_a_local_key_file_is_made_once_and_reused()
    {
        string dir = Path.Combine(Path.GetTempPath(), "crestline-key-" + Guid.NewGuid().ToString("N"));
        string file = Path.Combine(dir, "score-key.txt");
        try
        {
            var first = new ScoreServerOptions { KeyFile = file };
            var lines = new List<string>();
            first.ResolveKey(lines.Add);
            Assert.True(LocalKeyFile.IsValid(first.SecretKey));
            Assert.True(File.Exists(file));
            // These options start without a key, so an equal key can only have been read back from
            // the file.
            var second = new ScoreServerOptions { KeyFile = file };
            second.ResolveKey(lines.Add);
            Assert.Equal(first.SecretKey, second.SecretKey);
            Assert.All(lines, l => Assert.DoesNotContain(first.SecretKey, l));
            // Unix file modes are not supported on Windows. Elsewhere the mode must be exactly
            // owner read and write, with nothing for group or others.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));

            // A malformed file does not lead to a new key: ResolveKey returns normally with an
            // empty one, and Validate is the call that throws.
            File.WriteAllText(file, "not a key");
            var broken = new ScoreServerOptions { KeyFile = file };
            broken.ResolveKey(lines.Add);
            Assert.Equal("", broken.SecretKey);
            Assert.Throws<InvalidOperationException>(broken.Validate);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("mysql")]
    [InlineData("postgres")] // with no connection string
    public void A_store_setting_that_cannot_work_stops_startup(string store)
    {
        // The key is well formed, so the store setting is what stops the build.
        var e = Assert.Throws<InvalidOperationException>(() => ScoreServerApp.Build(
            ["--urls=http://127.0.0.1:0", "--ScoreServer:SecretKey=kqzvwmbtrhlxnpjsdgfy", $"--ScoreServer:Store={store}"]));
        Assert.Contains("ScoreServer:", e.Message);
    }

    [Fact]
    public void A_database_server_that_cannot_be_reached_stops_startup_without_showing_the_password()
    {
        using var closed = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        // Bound but never listening: connections to the port are refused, and holding it keeps
        // another process from taking it. Port 0 lets the system choose a free one.
        closed.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        int port = ((System.Net.IPEndPoint)closed.LocalEndPoint!).Port;
        const string Password = "sesame-never-shown-7";
        var e = Assert.ThrowsAny<Exception>(() => ScoreServerApp.Build(
        [
            "--urls=http://127.0.0.1:0", "--ScoreServer:SecretKey=kqzvwmbtrhlxnpjsdgfy", "--ScoreServer:Store=postgres",
            $"--ScoreServer:PostgresConnection=Host=127.0.0.1;Port={port};Database=scores;Username=crestline;Password={Password};Timeout=3",
        ]));
        Assert.Contains($"127.0.0.1:{port}", e.Message);
        // ToString also covers inner exceptions, where a driver's own message could carry the
        // connection string.
        Assert.DoesNotContain(Password, e.ToString());
    }
}
