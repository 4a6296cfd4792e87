/*
 * Checks that a build version is cut down to its plain number and that a launch reports the game
 * assembly's version.
 */
namespace Crestline.Game.Tests.Profile;

public class AppVersionTests
{
    /// <summary>
    /// A "+" or "-" suffix and a fourth number are dropped, a two-part version stays as it is, and
    /// text without a version gives null.
    /// </summary>
    [Theory]
    [InlineData("1.6.0+3f2a9c1d", "1.6.0")]
    [InlineData("1.6.0-beta.2+3f2a9c1d", "1.6.0")]
    [InlineData("1.6.0.0", "1.6.0")]
    [InlineData("1.10.2", "1.10.2")]
    [InlineData("2.0", "2.0")]
    [InlineData("dev", null)]
    [InlineData("", null)]
    public void Build_versions_are_trimmed_to_major_minor_patch(string text, string version)
        => Assert.Equal(version, CrestlineGame.TrimVersion(text));

    [Fact]
    public void A_launch_runs_with_the_game_assembly_version()
    {
        string dir = Path.Combine(Path.GetTempPath(), "crestline-version-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Disposed at the end of the try block, so before the finally block deletes the
            // profile folder.
            using var services = CrestlineGame.CreateServices(new LaunchOptions { ProfileDir = dir, Headless = true });
            Assert.Equal("1.6.0", services.AppVersion);
            Assert.Equal("1.6.0", CrestlineGame.AppVersion);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
