using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Crestline.Fingerprints;

/// <summary>
/// A table of named hashes of the game's behaviour, checked against the table kept beside the test (a text
/// file of "key = hash" lines, copied next to the test binaries). A key reads "part | checkpoint", e.g.
/// "ground seed 7 | frame 1200"; a mismatch names, for each part that moved, the first checkpoint where it
/// moved and how many moved, and writes the whole table as it is now into a file whose path the message
/// gives. Copy that file over the kept one only when behaviour changed on purpose, and say why.
/// </summary>
internal sealed class GoldenPrints
{
    private static readonly object NowGate = new();
    private readonly List<(string Key, string Value)> _entries = new();

    public IReadOnlyList<(string Key, string Value)> Entries => _entries;

    public void Add(string part, string checkpoint, string value) => _entries.Add((checkpoint == null ? part : $"{part} | {checkpoint}", value));

    public void Add(string part, string value) => Add(part, null, value);

    /// <summary>A short, stable hex digest of <paramref name="bytes"/> (the first 8 bytes of SHA-256).</summary>
    public static string Digest(ReadOnlySpan<byte> bytes) => Convert.ToHexString(SHA256.HashData(bytes)[..8]).ToLowerInvariant();

    /// <summary>Builds a digest from numbers and texts fed in order; floats go in by their exact bits.</summary>
    public sealed class Hasher
    {
        private readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        private readonly byte[] _buffer = new byte[8];

        public Hasher Add(float value) { BitConverter.TryWriteBytes(_buffer, BitConverter.SingleToInt32Bits(value)); _hash.AppendData(_buffer, 0, 4); return this; }
        public Hasher Add(int value) { BitConverter.TryWriteBytes(_buffer, value); _hash.AppendData(_buffer, 0, 4); return this; }
        public Hasher Add(long value) { BitConverter.TryWriteBytes(_buffer, value); _hash.AppendData(_buffer, 0, 8); return this; }
        public Hasher Add(bool value) => Add(value ? 1 : 0);
        public Hasher Add(string value) { Add(value?.Length ?? -1); if (value != null) _hash.AppendData(Encoding.UTF8.GetBytes(value)); return this; }
        public Hasher Add(ReadOnlySpan<byte> bytes) { Add(bytes.Length); _hash.AppendData(bytes); return this; }
        public string Digest() => Convert.ToHexString(_hash.GetHashAndReset()[..8]).ToLowerInvariant();
    }

    /// <summary>Reads a kept table: "key = value" lines; blank lines and lines starting with # are notes.</summary>
    public static Dictionary<string, string> Read(string path)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var raw in File.ReadAllLines(path))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            int eq = line.LastIndexOf(" = ", StringComparison.Ordinal);
            if (eq < 0) throw new FormatException($"{path}: '{line}' is not 'key = value'");
            table[line[..eq]] = line[(eq + 3)..];
        }
        return table;
    }

    /// <summary>
    /// Fails unless every key of this table has the kept value. Only keys under the parts this table holds are
    /// compared, so one test can check its share of a kept file that several tests fill.
    /// </summary>
    public void AssertMatches(string goldenFile)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "Fingerprint", goldenFile);
        // A missing table fails like a table that holds nothing, so the message still gives the table as it is now.
        var kept = File.Exists(path) ? Read(path) : new Dictionary<string, string>(StringComparer.Ordinal);
        var parts = _entries.Select(e => PartOf(e.Key)).ToHashSet(StringComparer.Ordinal);

        var report = new StringBuilder();
        var moved = new Dictionary<string, (string First, int Count)>(StringComparer.Ordinal);
        var order = new List<string>();
        foreach (var (key, value) in _entries)
        {
            if (kept.TryGetValue(key, out var want) && want == value) continue;
            string part = PartOf(key);
            if (!moved.TryGetValue(part, out var m)) { order.Add(part); m = (kept.ContainsKey(key) ? $"{key}: {kept[key]} → {value}" : $"{key}: new ({value}), not in the kept table", 0); }
            moved[part] = (m.First, m.Count + 1);
        }
        var mine = _entries.Select(e => e.Key).ToHashSet(StringComparer.Ordinal);
        var gone = kept.Keys.Where(k => parts.Contains(PartOf(k)) && !mine.Contains(k)).ToList();

        if (order.Count == 0 && gone.Count == 0) return;
        foreach (var part in order)
        {
            var (first, count) = moved[part];
            report.AppendLine(CultureInfo.InvariantCulture, $"  {part} moved: first at {first}{(count > 1 ? $" (and {count - 1} later checkpoints)" : "")}");
        }
        foreach (var key in gone) report.AppendLine(CultureInfo.InvariantCulture, $"  {key}: kept, but not made any more");

        // One file per table and test process, which every failing test of the run adds its share to.
        string now = Path.Combine(Path.GetTempPath(), $"fingerprint-now-{Path.GetFileNameWithoutExtension(goldenFile)}-{Environment.ProcessId}.txt");
        lock (NowGate)
        {
            var basis = File.Exists(now) ? Read(now) : kept;
            File.WriteAllLines(now, Merge(basis, parts).Select(e => $"{e.Key} = {e.Value}"));
        }
        Assert.Fail($"Behaviour moved against {goldenFile}:\n{report}The table as it is now: {now}");
    }

    // The kept table with this table's parts replaced by what they are now, in the kept order, new keys at the end of their part.
    private List<(string Key, string Value)> Merge(Dictionary<string, string> kept, HashSet<string> parts)
    {
        var result = kept.Where(k => !parts.Contains(PartOf(k.Key))).Select(k => (k.Key, k.Value)).ToList();
        result.AddRange(_entries);
        return result;
    }

    private static string PartOf(string key)
    {
        int bar = key.IndexOf(" | ", StringComparison.Ordinal);
        return bar < 0 ? key : key[..bar];
    }
}
