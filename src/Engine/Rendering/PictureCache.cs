using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Crestline.Engine.Services;

namespace Crestline.Engine.Rendering;

/// <summary>
/// Pictures painted by code, kept on disk between launches so the next start reads them instead of painting
/// them again. A picture is found by its key (what it is and everything its look depends on that is not code:
/// size, colours, variant) inside a folder named after the painting code itself: the module version ids of
/// the assemblies that paint (content hashes, as the builds are deterministic). Changing any painter, or any
/// key, therefore paints anew; folders of other builds are cleared away after a while.
/// <para>
/// The executable configures the shared cache once at start (<see cref="Configure"/>); until then, and in
/// tests, it is off and every picture is painted. A missing, unreadable or damaged file is painted again and
/// written anew (damage is logged); a folder that cannot be written is logged once and the game goes on
/// painting. Safe to use from several threads and several processes (files are written under a temporary
/// name and renamed into place).
/// </para>
/// </summary>
public sealed class PictureCache
{
    /// <summary>First bytes of every file: the format and its version.</summary>
    private static ReadOnlySpan<byte> Magic => "CLPX0001"u8;

    /// <summary>Builds whose folders are kept beside the current one (others that run on the machine, or were just replaced).</summary>
    public const int KeptBuilds = 3;

    /// <summary>A build folder used more recently than this is kept even beyond <see cref="KeptBuilds"/>: another build may be running from it.</summary>
    public static readonly TimeSpan InUseFor = TimeSpan.FromMinutes(10);

    private static PictureCache _shared = new(null, null);

    private readonly DebugLog? _log;
    private int _writeFailures;

    private PictureCache(string? folder, DebugLog? log)
    {
        Folder = folder;
        _log = log;
    }

    /// <summary>The cache the game's art uses: off until <see cref="Configure"/>.</summary>
    public static PictureCache Shared => Volatile.Read(ref _shared);

    /// <summary>The folder of this build's pictures; null when the cache is off.</summary>
    public string? Folder { get; }

    /// <summary>Whether pictures are read from and written to disk.</summary>
    public bool Enabled => Folder != null;

    /// <summary>Pictures read from disk so far.</summary>
    public int Reads => _reads;

    /// <summary>Pictures painted so far (not found on disk, or the cache off).</summary>
    public int Paints => _paints;

    private int _reads, _paints;

    // With the cache off, what was painted once in this process: a second scene (a replay driven again by
    // the score service, a headless run after another) takes it instead of painting it again. The pictures
    // are never changed once painted, so scenes can share them.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<object>> _painted = new(StringComparer.Ordinal);

    /// <summary>
    /// A cache under <paramref name="root"/> for the painting code in <paramref name="painters"/> (and this
    /// engine); null <paramref name="root"/> gives one that is off.
    /// </summary>
    public static PictureCache Create(string? root, DebugLog? log, params Assembly[] painters)
    {
        if (root == null) return new PictureCache(null, log);
        string folder = Path.Combine(Path.GetFullPath(root), BuildStamp(painters));
        try
        {
            Directory.CreateDirectory(folder);
            Directory.SetLastWriteTimeUtc(folder, DateTime.UtcNow); // marks this build's folder as in use
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log?.Log($"Pictures are not cached: the folder '{folder}' cannot be made ({e.Message}); every start paints them.");
            return new PictureCache(null, log);
        }
        return new PictureCache(folder, log);
    }

    /// <summary>Makes <see cref="Shared"/> a cache under <paramref name="root"/> (see <see cref="Create"/>) and clears away old builds' folders in the background.</summary>
    public static PictureCache Configure(string? root, DebugLog? log, params Assembly[] painters)
    {
        var cache = Create(root, log, painters);
        Volatile.Write(ref _shared, cache);
        if (cache.Enabled) Task.Run(cache.RemoveOldBuilds);
        return cache;
    }

    /// <summary>The folder name of the painting code: a hash of the assemblies' module version ids.</summary>
    public static string BuildStamp(params Assembly[] painters)
    {
        var ids = new StringBuilder(typeof(PictureCache).Assembly.ManifestModule.ModuleVersionId.ToString("N"));
        foreach (var a in painters ?? Array.Empty<Assembly>())
            if (a != null && a != typeof(PictureCache).Assembly) ids.Append('+').Append(a.ManifestModule.ModuleVersionId.ToString("N"));
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(ids.ToString())))[..24];
    }

    /// <summary>
    /// A texture of the given size whose pixels are read from disk under <paramref name="key"/> when first
    /// needed, or painted by <paramref name="paint"/> (and written) when they are not there.
    /// </summary>
    public Texture Deferred(string key, string name, int width, int height, Func<byte[]> paint)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(paint);
        var t = Texture.Deferred(name, width, height, () => Make(key, width, height, paint), span => TryRead(key, width, height, span),
            (buffer, rows, sink) => TryReadBands(key, width, height, buffer, rows, sink));
        t.CacheKey = key;
        return t;
    }

    /// <summary>
    /// Textures that are painted together (one painting makes them all): each is read from disk by its own key
    /// when first needed; the first one missing paints the whole group once, and every member is written.
    /// <paramref name="paintAll"/> returns the members' pixels in the order of <paramref name="members"/>.
    /// </summary>
    public Texture[] DeferredGroup(IReadOnlyList<(string Key, string Name, int Width, int Height)> members, Func<byte[][]> paintAll)
    {
        ArgumentNullException.ThrowIfNull(members);
        ArgumentNullException.ThrowIfNull(paintAll);
        var gate = new object();
        byte[]?[]? painted = null;
        var textures = new Texture[members.Count];
        for (int i = 0; i < members.Count; i++)
        {
            int index = i;
            var (key, name, w, h) = members[i];
            ArgumentException.ThrowIfNullOrEmpty(key);
            textures[i] = Texture.Deferred(name, w, h, readInto: span => TryRead(key, w, h, span), readBands: (buffer, rows, sink) => TryReadBands(key, w, h, buffer, rows, sink), make: () =>
            {
                if (TryRead(key, w, h, out var px)) return px;
                lock (gate)
                {
                    if (painted?[index] is byte[] kept)
                    {
                        painted[index] = null; // the texture owns them now
                        return kept;
                    }
                    if (painted != null && TryRead(key, w, h, out px)) return px; // written by the painting below, meanwhile
                    byte[]?[] all = paintAll() ?? throw new InvalidOperationException("A picture group's painter returned nothing.");
                    if (all.Length != members.Count) throw new InvalidOperationException($"A picture group of {members.Count} was painted as {all.Length}.");
                    Interlocked.Add(ref _paints, all.Length);
                    for (int k = 0; k < all.Length; k++) Write(members[k].Key, members[k].Width, members[k].Height, all[k]);
                    var mine = all[index];
                    all[index] = null;
                    // On disk the others are read when they are asked for; without a disk they wait here.
                    painted = Enabled ? new byte[members.Count][] : all;
                    return mine;
                }
            });
        }
        for (int i = 0; i < textures.Length; i++) textures[i].CacheKey = members[i].Key;
        return textures;
    }

    /// <summary>
    /// Makes the pixels of <paramref name="pictures"/> now, several at a time, so they are on disk (or, with the
    /// cache off, in memory) when they are first shown; with the cache on, the managed copies are dropped again
    /// and the pictures are read back when shown, and pictures already on disk are left alone. For work done
    /// ahead, off the game thread.
    /// </summary>
    public void MakeAhead(IEnumerable<Texture> pictures)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        // Half the cores: the game thread and the driver keep theirs.
        Parallel.ForEach(pictures, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, p =>
        {
            if (p == null || p.HasPixels) return;
            if (Enabled && p.CacheKey != null && File.Exists(PathOf(p.CacheKey))) return; // read when shown, straight into the upload
            _ = p.Pixels;
            if (Enabled) p.DropPixels();
        });
    }

    // The picture of key painted once for the process (the cache being off); a painter that fails is asked again next time.
    private object Painted(string key, Func<object> paint)
    {
        var made = _painted.GetOrAdd(key, _ => new Lazy<object>(() =>
        {
            var picture = paint();
            Interlocked.Increment(ref _paints);
            return picture;
        }));
        try { return made.Value; }
        catch
        {
            _painted.TryRemove(new KeyValuePair<string, Lazy<object>>(key, made));
            throw;
        }
    }

    private byte[]? Make(string key, int width, int height, Func<byte[]> paint)
    {
        if (TryRead(key, width, height, out var px)) return px;
        px = paint();
        Interlocked.Increment(ref _paints);
        if (px != null && px.Length == width * height * 4) Write(key, width, height, px);
        return px;
    }

    // Only asked for while the cache is on.
    private string OnFolder => Folder ?? throw new InvalidOperationException("The picture cache is off.");

    private string PathOf(string key) => Path.Combine(OnFolder, Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(key)))[..32] + ".px");

    /// <summary>What a file says about its picture, before the pixels.</summary>
    private readonly record struct Header(int Width, int Height, string Meta, ulong Checksum, int Length);

    /// <summary>Reads the picture of <paramref name="key"/>; false when it is not cached (or the cache is off).</summary>
    public bool TryRead(string key, int width, int height, [NotNullWhen(true)] out byte[]? pixels)
    {
        pixels = null;
        if (!TryReadHeader(key, out var header, out string? path)) return false;
        if (header.Width != width || header.Height != height) return Damaged(path, key, $"{header.Width} x {header.Height}, {width} x {height} expected");
        return TryReadPixels(path, key, header, out pixels);
    }

    /// <summary>Reads the picture of <paramref name="key"/> into <paramref name="destination"/>; false when it is not cached (or the cache is off).</summary>
    public bool TryRead(string key, int width, int height, Span<byte> destination)
    {
        if (!TryReadHeader(key, out var header, out string? path)) return false;
        if (header.Width != width || header.Height != height) return Damaged(path, key, $"{header.Width} x {header.Height}, {width} x {height} expected");
        return TryReadPixels(path, key, header, destination[..(width * height * 4)]);
    }

    /// <summary>Reads the picture of <paramref name="key"/> a band of rows at a time (see <see cref="Texture.CopyPixelBands"/>); false when it is not cached, the cache is off, or the file is damaged.</summary>
    internal bool TryReadBands(string key, int width, int height, byte[] buffer, int bandRows, PixelBandSink sink)
    {
        if (!TryReadHeader(key, out var header, out string? path)) return false;
        if (header.Width != width || header.Height != height) return Damaged(path, key, $"{header.Width} x {header.Height}, {width} x {height} expected");
        return TryReadPixelBands(path, key, header, buffer, bandRows, sink);
    }

    private bool TryReadPixelBands(string path, string key, Header header, byte[] buffer, int bandRows, PixelBandSink sink)
    {
        int row = header.Width * 4;
        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            if (RandomAccess.GetLength(handle) != header.Length + (long)row * header.Height) return Damaged(path, key, "replaced while in use");
            var sum = new ChecksumState();
            for (int y = 0; y < header.Height; y += bandRows)
            {
                int n = Math.Min(bandRows, header.Height - y), bytes = n * row;
                var band = buffer.AsSpan(0, bytes);
                int at = 0;
                while (at < bytes)
                {
                    int got = RandomAccess.Read(handle, band[at..], header.Length + (long)y * row + at);
                    if (got <= 0) return Damaged(path, key, "cut short");
                    at += got;
                }
                sum.Add(band, final: y + n >= header.Height);
                sink(y, n, buffer);
            }
            if (sum.Finish() != header.Checksum) return Damaged(path, key, "its pixels do not match their checksum");
            Interlocked.Increment(ref _reads);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unreadable(key, e);
        }
    }

    private bool TryReadHeader(string key, out Header header, [NotNullWhen(true)] out string? path)
    {
        header = default;
        path = null;
        if (!Enabled) return false;
        path = PathOf(key);
        byte[] keyBytes = Encoding.UTF8.GetBytes(key);
        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            long length = RandomAccess.GetLength(handle);
            var start = new byte[Math.Min(length, 4096)];
            int got = RandomAccess.Read(handle, start, 0);
            var h = start.AsSpan(0, got);
            int fixedPart = Magic.Length + 4 * 4 + 8;
            if (got < fixedPart || !h[..Magic.Length].SequenceEqual(Magic)) return Damaged(path, key, "not a picture file");
            h = h[Magic.Length..];
            int w = BinaryPrimitives.ReadInt32LittleEndian(h), hh = BinaryPrimitives.ReadInt32LittleEndian(h[4..]);
            int kl = BinaryPrimitives.ReadInt32LittleEndian(h[8..]), ml = BinaryPrimitives.ReadInt32LittleEndian(h[12..]);
            if (w <= 0 || hh <= 0 || kl != keyBytes.Length || ml < 0 || fixedPart + kl + ml > got) return Damaged(path, key, "a bad header");
            if (!h.Slice(16, kl).SequenceEqual(keyBytes)) return Damaged(path, key, "another picture's file");
            string meta = Encoding.UTF8.GetString(h.Slice(16 + kl, ml));
            ulong sum = BinaryPrimitives.ReadUInt64LittleEndian(h[(16 + kl + ml)..]);
            int headerLength = fixedPart + kl + ml;
            if (length != headerLength + (long)w * hh * 4) return Damaged(path, key, $"{length} bytes, {headerLength + (long)w * hh * 4} expected");
            header = new Header(w, hh, meta, sum, headerLength);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unreadable(key, e);
        }
    }

    private bool TryReadPixels(string path, string key, Header header, [NotNullWhen(true)] out byte[]? pixels)
    {
        var px = GC.AllocateUninitializedArray<byte>(header.Width * header.Height * 4);
        pixels = TryReadPixels(path, key, header, px) ? px : null;
        return pixels != null;
    }

    private bool TryReadPixels(string path, string key, Header header, Span<byte> px)
    {
        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            if (RandomAccess.GetLength(handle) != header.Length + (long)header.Width * header.Height * 4) return Damaged(path, key, "replaced while in use");
            int at = 0;
            while (at < px.Length)
            {
                int n = RandomAccess.Read(handle, px[at..], header.Length + at);
                if (n <= 0) return Damaged(path, key, "cut short");
                at += n;
            }
            if (Checksum(px) != header.Checksum) return Damaged(path, key, "its pixels do not match their checksum");
            Interlocked.Increment(ref _reads);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unreadable(key, e);
        }
    }

    // A missing file is the usual miss; anything else is worth a line in the log.
    private bool Unreadable(string key, Exception e)
    {
        if (e is not (FileNotFoundException or DirectoryNotFoundException))
            _log?.Log($"Cached picture '{key}' could not be read ({e.Message}); it is painted again.");
        return false;
    }

    private bool Damaged(string path, string key, string why)
    {
        _log?.Log($"Cached picture '{key}' in '{path}' is damaged ({why}); it is painted again.");
        return false;
    }

    /// <summary>Writes the picture of <paramref name="key"/> (nothing when the cache is off); a failure is logged, never thrown.</summary>
    public void Write(string key, int width, int height, byte[]? pixels) => Write(key, width, height, pixels, "", out _);

    private bool Write(string key, int width, int height, byte[]? pixels, string meta) => Write(key, width, height, pixels, meta, out _);

    // On success, what was written: the header a read of the file would give.
    private bool Write(string key, int width, int height, byte[]? pixels, string meta, out Header written)
    {
        written = default;
        if (!Enabled || pixels == null || pixels.Length != width * height * 4) return false;
        string path = PathOf(key);
        string temp = $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        byte[] keyBytes = Encoding.UTF8.GetBytes(key), metaBytes = Encoding.UTF8.GetBytes(meta ?? "");
        var header = new byte[Magic.Length + 4 * 4 + keyBytes.Length + metaBytes.Length + 8];
        if (header.Length > 4096) return false; // keys and descriptions are short; a header must fit the first read
        var h = header.AsSpan();
        Magic.CopyTo(h);
        h = h[Magic.Length..];
        BinaryPrimitives.WriteInt32LittleEndian(h, width);
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], height);
        BinaryPrimitives.WriteInt32LittleEndian(h[8..], keyBytes.Length);
        BinaryPrimitives.WriteInt32LittleEndian(h[12..], metaBytes.Length);
        keyBytes.CopyTo(h[16..]);
        metaBytes.CopyTo(h[(16 + keyBytes.Length)..]);
        ulong checksum = Checksum(pixels);
        BinaryPrimitives.WriteUInt64LittleEndian(h[(16 + keyBytes.Length + metaBytes.Length)..], checksum);
        try
        {
            using (var handle = File.OpenHandle(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, FileOptions.None, header.Length + pixels.Length))
            {
                RandomAccess.Write(handle, header, 0);
                RandomAccess.Write(handle, pixels, header.Length);
            }
            File.Move(temp, path, overwrite: true);
            written = new Header(width, height, meta ?? "", checksum, header.Length);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            if (Interlocked.Increment(ref _writeFailures) == 1)
                _log?.Log($"Pictures could not be cached in '{Folder}' ({e.Message}); the next start paints them again.");
            return false;
        }
    }

    // ---- Whole textures and sprites -------------------------------------------------------------------

    /// <summary>
    /// The texture of <paramref name="key"/>: from disk when it is there (its pixels read when first needed), else
    /// painted now by <paramref name="paint"/> and written. Either way it can give its managed pixels back once
    /// uploaded (<see cref="Texture.ReleasePixels"/>). Name, wrap and filter are kept with the pixels.
    /// </summary>
    public Texture GetTexture(string key, Func<Texture> paint)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(paint);
        if (!Enabled) return (Texture)Painted(key, () => paint() ?? throw new InvalidOperationException($"The painter of '{key}' returned no texture."));
        if (TryReadHeader(key, out var header, out string? path) && TryParseTexture(header.Meta, out var name, out var wrap, out var filter))
            return FromDisk(path, key, header, name, wrap, filter, () => paint()?.Pixels);
        var t = paint() ?? throw new InvalidOperationException($"The painter of '{key}' returned no texture.");
        Interlocked.Increment(ref _paints);
        Keep(key, t, TextureMeta(t), () => paint()?.Pixels);
        return t;
    }

    /// <summary>The sprite of <paramref name="key"/>, as <see cref="GetTexture"/> does it; its texture rectangle, pivot and scale are kept too.</summary>
    public Sprite GetSprite(string key, Func<Sprite> paint)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(paint);
        if (!Enabled) return (Sprite)Painted(key, () => paint() ?? throw new InvalidOperationException($"The painter of '{key}' returned no sprite."));
        if (TryReadHeader(key, out var header, out string? path))
        {
            var lines = header.Meta.Split('\n');
            if (lines.Length == 11 && TryParseTexture(string.Join('\n', lines[..3]), out var name, out var wrap, out var filter)
                && TryFloats(lines[4..7], out var f) && TryInts(lines[7..11], out var r))
            {
                var tex = FromDisk(path, key, header, name, wrap, filter, () => paint()?.Texture?.Pixels);
                if (f[0] > 0 && r[0] >= 0 && r[1] >= 0 && r[2] > 0 && r[3] > 0 && r[0] + r[2] <= tex.Width && r[1] + r[3] <= tex.Height)
                    return new Sprite(lines[3], tex, f[0], new System.Numerics.Vector2(f[1], f[2]), new RectInt(r[0], r[1], r[2], r[3]));
            }
            Damaged(path, key, "a bad description");
        }
        var sprite = paint() ?? throw new InvalidOperationException($"The painter of '{key}' returned no sprite.");
        Interlocked.Increment(ref _paints);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        Keep(key, sprite.Texture, string.Join('\n', TextureMeta(sprite.Texture), sprite.Name.Replace('\n', ' '),
            sprite.PixelsPerUnit.ToString("R", inv), sprite.Pivot.X.ToString("R", inv), sprite.Pivot.Y.ToString("R", inv),
            sprite.Rect.X.ToString(inv), sprite.Rect.Y.ToString(inv), sprite.Rect.Width.ToString(inv), sprite.Rect.Height.ToString(inv)),
            () => paint()?.Texture?.Pixels);
        return sprite;
    }

    /// <summary>Writes a freshly painted texture and lets it read itself back once released (or paint itself again, see <see cref="ReadBack"/>).</summary>
    private void Keep(string key, Texture t, string meta, Func<byte[]?> repaint)
    {
        if (!Enabled) return;
        if (!Write(key, t.Width, t.Height, t.Pixels, meta, out var header)) return;
        string path = PathOf(key);
        t.SetSource(() => ReadBack(path, key, header, repaint), t.Version, span => TryReadPixels(path, key, header, span),
            (buffer, rows, sink) => TryReadPixelBands(path, key, header, buffer, rows, sink));
    }

    private Texture FromDisk(string path, string key, Header header, string name, TextureWrap wrap, TextureFilter filter, Func<byte[]?> repaint)
    {
        var t = Crestline.Engine.Rendering.Texture.Deferred(name, header.Width, header.Height, () => ReadBack(path, key, header, repaint),
            span => TryReadPixels(path, key, header, span), (buffer, rows, sink) => TryReadPixelBands(path, key, header, buffer, rows, sink));
        t.Wrap = wrap;
        t.Filter = filter;
        return t;
    }

    /// <summary>
    /// The pixels of a picture known to be on disk; when its file has gone since (deleted, or its build's folder
    /// cleared by another build's start) or no longer reads whole, painted again and put back.
    /// </summary>
    private byte[] ReadBack(string path, string key, Header header, Func<byte[]?> repaint)
    {
        if (TryReadPixels(path, key, header, out var px)) return px;
        _log?.Log($"Cached picture '{key}' could not be read back; it is painted again.");
        px = repaint();
        Interlocked.Increment(ref _paints);
        if (px == null || px.Length != header.Width * header.Height * 4)
            throw new InvalidOperationException($"The painter of '{key}' made a picture of another size than the {header.Width} x {header.Height} one cached.");
        Write(key, header.Width, header.Height, px, header.Meta);
        return px;
    }

    private static string TextureMeta(Texture t) => string.Join('\n', (t.Name ?? "").Replace('\n', ' '), t.Wrap.ToString(), t.Filter.ToString());

    private static bool TryParseTexture(string meta, [NotNullWhen(true)] out string? name, out TextureWrap wrap, out TextureFilter filter)
    {
        var lines = meta.Split('\n');
        name = lines.Length >= 3 ? lines[0] : null;
        wrap = default;
        filter = default;
        return lines.Length >= 3 && Enum.TryParse(lines[1], out wrap) && Enum.TryParse(lines[2], out filter);
    }

    private static bool TryFloats(string[] text, out float[] values)
    {
        values = new float[text.Length];
        for (int i = 0; i < text.Length; i++)
            if (!float.TryParse(text[i], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out values[i]) || !float.IsFinite(values[i])) return false;
        return true;
    }

    private static bool TryInts(string[] text, out int[] values)
    {
        values = new int[text.Length];
        for (int i = 0; i < text.Length; i++)
            if (!int.TryParse(text[i], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out values[i])) return false;
        return true;
    }

    /// <summary>A 64-bit checksum of the pixels (FNV-style over 8-byte words), quick enough to check every read.</summary>
    internal static ulong Checksum(ReadOnlySpan<byte> data)
    {
        var sum = new ChecksumState();
        sum.Add(data, final: true);
        return sum.Finish();
    }

    /// <summary>
    /// <see cref="Checksum"/> taken piece by piece: every piece but the last a multiple of 16 bytes long, so the
    /// pieces give the same figure as the whole.
    /// </summary>
    internal struct ChecksumState
    {
        private ulong _a, _b;
        private long _length;
        private bool _started, _finished;

        public void Add(ReadOnlySpan<byte> data, bool final)
        {
            if (_finished) throw new InvalidOperationException("The checksum's last piece was added already.");
            if (!_started) { _a = 14695981039346656037UL; _b = 1099511628211UL; _started = true; }
            if (!final && data.Length % 16 != 0) throw new ArgumentException("Only the last piece may end between two 16-byte words.", nameof(data));
            ulong a = _a, b = _b;
            var words = MemoryMarshal.Cast<byte, ulong>(data);
            // Two interleaved lanes keep the multiplier's latency out of the way.
            int i = 0;
            for (; i + 1 < words.Length; i += 2)
            {
                a = (a ^ words[i]) * 1099511628211UL;
                b = (b ^ words[i + 1]) * 14029467366897019727UL;
            }
            if (i < words.Length) a = (a ^ words[i]) * 1099511628211UL;
            for (int k = words.Length * 8; k < data.Length; k++) b = (b ^ data[k]) * 1099511628211UL;
            (_a, _b) = (a, b);
            _length += data.Length;
            _finished = final;
        }

        public readonly ulong Finish()
        {
            ulong a = _started ? _a : 14695981039346656037UL, b = _started ? _b : 1099511628211UL;
            return a ^ (b << 1 | b >> 63) ^ (ulong)_length;
        }
    }

    /// <summary>Deletes the folders of builds other than this one, but the <see cref="KeptBuilds"/> used most recently and any used within <see cref="InUseFor"/>.</summary>
    internal void RemoveOldBuilds()
    {
        try
        {
            var root = Directory.GetParent(OnFolder);
            if (root == null) return;
            var others = root.GetDirectories()
                .Where(d => !string.Equals(d.FullName, Path.GetFullPath(OnFolder), StringComparison.Ordinal) && d.Name.Length == 24 && d.Name.All(char.IsAsciiHexDigitLower))
                .OrderByDescending(d => d.LastWriteTimeUtc)
                .Skip(KeptBuilds)
                .Where(d => DateTime.UtcNow - d.LastWriteTimeUtc > InUseFor);
            foreach (var old in others)
            {
                try { old.Delete(recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _log?.Log($"An old picture folder '{old.FullName}' was not removed: {e.Message}"); }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Log($"Old picture folders were not looked at: {e.Message}");
        }
    }
}
