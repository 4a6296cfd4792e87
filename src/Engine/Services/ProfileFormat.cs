using System.Diagnostics.CodeAnalysis;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Crestline.Engine.Services;

/// <summary>The values of a profile, as read from or written to its file.</summary>
internal sealed class ProfileData
{
    public readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
    public readonly Dictionary<string, string> Strings = new(StringComparer.Ordinal);
}

/// <summary>
/// The profile file: one JSON object, <c>{"version":1,"ints":{...},"strings":{...}}</c>, keys sorted so
/// that two saves of the same values are the same bytes. Reading is strict: anything that is not exactly
/// this shape is reported as corrupt with the reason, so the store can fall back to its backup. A leading
/// UTF-8 byte-order mark (an editor's save) is accepted; saves never write one.
/// </summary>
internal static class ProfileFormat
{
    public const int Version = 1;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keeps accented names readable in the file; quotes, backslashes and control characters are still escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 8,
    };

    public static byte[] Serialize(ProfileData data)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteStartObject("ints");
            foreach (var key in Sorted(data.Ints.Keys)) w.WriteNumber(key, data.Ints[key]);
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var key in Sorted(data.Strings.Keys)) w.WriteString(key, data.Strings[key]);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>Parses a whole file; on failure <paramref name="reason"/> says what is wrong, in a few words.</summary>
    public static bool TryParse(byte[] bytes, [NotNullWhen(true)] out ProfileData? data, [NotNullWhen(false)] out string? reason)
    {
        data = null;
        if (IsBlank(bytes))
        {
            reason = "the file is empty";
            return false;
        }
        try
        {
            var text = new ReadOnlyMemory<byte>(bytes);
            if (text.Span.StartsWith(SafeFile.Bom)) text = text[SafeFile.Bom.Length..];
            using var doc = JsonDocument.Parse(text, ReaderOptions);
            return TryRead(doc.RootElement, out data, out reason);
        }
        catch (JsonException e)
        {
            reason = "not valid JSON: " + e.Message;
            return false;
        }
    }

    /// <summary>True for a file of no bytes or only white space (a save that was cut off before any text).</summary>
    public static bool IsBlank(byte[] bytes)
    {
        foreach (byte b in SafeFile.WithoutBom(bytes))
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n' or 0)) return false;
        return true;
    }

    private static bool TryRead(JsonElement root, [NotNullWhen(true)] out ProfileData? data, [NotNullWhen(false)] out string? reason)
    {
        data = null;
        if (root.ValueKind != JsonValueKind.Object) { reason = $"the top level is {Describe(root)}, not an object"; return false; }
        if (!root.TryGetProperty("version", out var version)) { reason = "it has no \"version\""; return false; }
        if (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out int v)) { reason = $"\"version\" is {Describe(version)}, not a whole number"; return false; }
        if (v != Version) { reason = $"it has format version {v}; this build reads version {Version}"; return false; }

        var result = new ProfileData();
        if (root.TryGetProperty("ints", out var ints))
        {
            if (ints.ValueKind != JsonValueKind.Object) { reason = $"\"ints\" is {Describe(ints)}, not an object"; return false; }
            foreach (var p in ints.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int i))
                {
                    reason = $"int \"{p.Name}\" is {Describe(p.Value)}, not a 32-bit whole number";
                    return false;
                }
                if (!result.Ints.TryAdd(p.Name, i)) { reason = $"int \"{p.Name}\" appears twice"; return false; }
            }
        }
        if (root.TryGetProperty("strings", out var strings))
        {
            if (strings.ValueKind != JsonValueKind.Object) { reason = $"\"strings\" is {Describe(strings)}, not an object"; return false; }
            foreach (var p in strings.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) { reason = $"string \"{p.Name}\" is {Describe(p.Value)}, not a string"; return false; }
                if (result.Ints.ContainsKey(p.Name)) { reason = $"\"{p.Name}\" is both an int and a string"; return false; }
                if (!result.Strings.TryAdd(p.Name, p.Value.GetString() ?? "")) { reason = $"string \"{p.Name}\" appears twice"; return false; }
            }
        }
        data = result;
        reason = null;
        return true;
    }

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "the number " + e.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "missing",
    };

    private static List<string> Sorted(IEnumerable<string> keys)
    {
        var list = new List<string>(keys);
        list.Sort(StringComparer.Ordinal);
        return list;
    }
}
