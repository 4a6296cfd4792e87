using System.IO;
using System.Text.Json;
using System.Text.Json.Nodes;
using Crestline.Engine.Audio;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.Services;

namespace Crestline.Game;

/// <summary>
/// The player's sound settings as the settings file keeps them: master, effects and engine volume
/// (0 to 1, as the sliders show them), mute, and whether the game falls silent while its window is
/// not in front (on unless turned off). A value of the wrong kind or out of range is logged and
/// takes its default.
/// </summary>
public sealed record SoundSettings
{
    public const string MasterKey = "masterVolume", EffectsKey = "effectsVolume", EngineKey = "engineVolume";
    public const string MutedKey = "muted", UnfocusedKey = "muteWhenUnfocused";

    public static SoundSettings Default { get; } = new();

    public float MasterVolume { get; init; } = 1f;
    public float EffectsVolume { get; init; } = 1f;
    public float EngineVolume { get; init; } = 1f;
    public bool Muted { get; init; }
    public bool MuteWhenUnfocused { get; init; } = true;

    /// <summary>These settings as the mix's player values.</summary>
    public void ApplyTo(AudioMix mix)
    {
        ArgumentNullException.ThrowIfNull(mix);
        mix.MasterVolume = MasterVolume;
        mix.EffectsVolume = EffectsVolume;
        mix.EngineVolume = EngineVolume;
        mix.Muted = Muted;
        mix.MuteWhenUnfocused = MuteWhenUnfocused;
    }

    /// <summary>The player values of <paramref name="mix"/>.</summary>
    public static SoundSettings From(AudioMix mix)
    {
        ArgumentNullException.ThrowIfNull(mix);
        return new SoundSettings
        {
            MasterVolume = mix.MasterVolume,
            EffectsVolume = mix.EffectsVolume,
            EngineVolume = mix.EngineVolume,
            Muted = mix.Muted,
            MuteWhenUnfocused = mix.MuteWhenUnfocused,
        };
    }

    internal static SoundSettings Read(JsonElement root, string path, DebugLog log) => new()
    {
        MasterVolume = ClientSettings.Share(root, MasterKey, path, log) ?? 1f,
        EffectsVolume = ClientSettings.Share(root, EffectsKey, path, log) ?? 1f,
        EngineVolume = ClientSettings.Share(root, EngineKey, path, log) ?? 1f,
        Muted = Flag(root, MutedKey, path, log) ?? false,
        MuteWhenUnfocused = Flag(root, UnfocusedKey, path, log) ?? true,
    };

    private static bool? Flag(JsonElement root, string name, string path, DebugLog log)
    {
        if (!root.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) return value.GetBoolean();
        log?.Log($"Settings file {path}: \"{name}\" should be true or false, not {value.GetRawText()}; using its default");
        return null;
    }

    /// <summary>
    /// Writes these values into the settings file at <paramref name="path"/>, keeping every other key
    /// as it is: the new file is written beside it and moved over it, so a crash leaves the old or the
    /// new one whole. A file that exists but does not read as a JSON object is left alone (its other
    /// settings would be lost) and the log says so. False when nothing was written.
    /// </summary>
    public bool Save(string path, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            JsonObject root;
            var kind = SafeFile.KindOf(path);
            if (kind is SafeFile.Kind.Directory or SafeFile.Kind.Other)
            {
                // Never write over a folder or a device (a settings "file" that is /dev/zero, say).
                log?.Log($"Settings file {path} is not a file; the sound settings are not saved into it");
                return false;
            }
            if (kind == SafeFile.Kind.Regular)
            {
                var node = JsonNode.Parse(SafeFile.ReadAllText(path, ClientSettings.MaxFileBytes), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                if (node is not JsonObject obj)
                {
                    log?.Log($"Settings file {path} is not a JSON object; the sound settings are not saved into it");
                    return false;
                }
                root = obj;
            }
            else root = new JsonObject();
            root[MasterKey] = Math.Round(MasterVolume, 3);
            root[EffectsKey] = Math.Round(EffectsVolume, 3);
            root[EngineKey] = Math.Round(EngineVolume, 3);
            root[MutedKey] = Muted;
            root[UnfocusedKey] = MuteWhenUnfocused;
            // A settings file that is a link is saved where it points.
            if (File.Exists(path)) path = new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
            string dir = Path.GetDirectoryName(Path.GetFullPath(path));
            Directory.CreateDirectory(dir);
            string temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
            try
            {
                using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                {
                    stream.Write(System.Text.Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n"));
                    stream.Flush(flushToDisk: true);
                }
                File.Move(temp, path, overwrite: true);
            }
            finally
            {
                if (File.Exists(temp)) File.Delete(temp);
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log?.Log($"Sound settings not saved to {path} ({e.Message})");
            return false;
        }
    }
}
