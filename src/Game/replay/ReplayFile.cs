using System.IO;
using Crestline.Engine.Services;

namespace Crestline.Game.Replay;

/// <summary>Reading a replay from a file the player can get at, without trusting it.</summary>
public static class ReplayFile
{
    /// <summary>The replay in <paramref name="path"/>, or null with <paramref name="error"/> saying in a player's words why not.</summary>
    public static RunReplay TryLoad(string path, out string error)
    {
        error = null;
        try
        {
            return ReplayFormat.Read(SafeFile.ReadAllBytes(path, ReplayFormat.DefaultMaxBytes));
        }
        catch (ReplayFormatException e) { error = $"{path}: {e.Message}"; }
        catch (FileTooLargeException) { error = $"{path}: The replay is larger than {SafeFile.Describe(ReplayFormat.DefaultMaxBytes)}, the most that is taken."; }
        catch (NotARegularFileException e) { error = e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { error = $"{path}: {e.Message}"; }
        return null;
    }
}
