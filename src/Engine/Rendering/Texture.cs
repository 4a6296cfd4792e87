namespace Crestline.Engine.Rendering;

public enum TextureWrap { Clamp, Repeat }

/// <summary>Takes a band of a picture's rows: <paramref name="rowCount"/> rows from <paramref name="firstRow"/>, at the start of <paramref name="buffer"/>.</summary>
public delegate void PixelBandSink(int firstRow, int rowCount, byte[] buffer);

/// <summary>Reads a picture into <paramref name="buffer"/> <paramref name="bandRows"/> rows at a time, handing each band to <paramref name="sink"/>; false when it could not (then bands already handed over may be wrong).</summary>
internal delegate bool PixelBandReader(byte[] buffer, int bandRows, PixelBandSink sink);
public enum TextureFilter { Linear, Point }

/// <summary>
/// An RGBA picture held as bytes (8 bits a channel, not premultiplied), row 0 at the top.
/// Texture coordinates put v = 0 at the bottom edge and v = 1 at the top. After changing
/// <see cref="Pixels"/>, call <see cref="Apply"/> so the host uploads it again.
/// <para>
/// A <see cref="Deferred(string, int, int, Func{byte[]})"/> texture knows its size at once but makes its pixels only when they are
/// first asked for (painting them, or reading them from <see cref="PictureCache"/>), so a picture
/// nobody shows costs nothing. Such a texture can also give its managed copy back once the host has
/// uploaded it (<see cref="ReleasePixels"/>): the pixels are made again if they are asked for later,
/// and are then kept. A texture changed by hand (<see cref="Apply"/>) keeps its pixels for good.
/// </para>
/// </summary>
public sealed class Texture
{
    private readonly object _gate = new();
    private byte[]? _pixels;
    private Func<byte[]?>? _source;
    private Func<Span<byte>, bool>? _reader; // reads the pixels straight into a buffer (from disk), when there is a quicker way than _source
    private PixelBandReader? _bandReader;    // the same, a band of rows at a time
    private bool _released, _keep;

    public Texture(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        if (pixels != null && pixels.Length != width * height * 4) throw new ArgumentException($"Texture '{name}' needs {width * height * 4} bytes, got {pixels.Length}.");
        Name = name;
        Width = width;
        Height = height;
        _pixels = pixels ?? new byte[width * height * 4];
    }

    private Texture(string name, int width, int height, Func<byte[]?> source)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Name = name;
        Width = width;
        Height = height;
        _source = source ?? throw new ArgumentNullException(nameof(source));
    }

    /// <summary>
    /// A texture of the given size whose pixels <paramref name="make"/> returns (width × height × 4 bytes) the
    /// first time they are needed, on whichever thread asks; it may be called again after <see cref="ReleasePixels"/>.
    /// </summary>
    public static Texture Deferred(string name, int width, int height, Func<byte[]> make) => new(name, width, height, make);

    /// <summary>As <see cref="Deferred(string, int, int, Func{byte[]})"/>, with a quicker way to copy the pixels out while they are not in memory (false when it cannot).</summary>
    internal static Texture Deferred(string name, int width, int height, Func<byte[]?> make, Func<Span<byte>, bool> readInto, PixelBandReader? readBands = null) =>
        new(name, width, height, make) { _reader = readInto, _bandReader = readBands };

    /// <summary>Fewest rows in a band of <see cref="CopyPixelBands"/>: a band of any width then ends on a 16-byte boundary.</summary>
    public const int BandRowStep = 4;

    /// <summary>
    /// Hands the pixels to <paramref name="sink"/> a band of rows at a time, top band first, each copied into the start
    /// of <paramref name="buffer"/> (which the sink may change); a band is as many rows as fit, a multiple of
    /// <see cref="BandRowStep"/> but the last. A texture whose pixels are not in memory but on disk reads each band
    /// straight there and keeps no copy, so a large picture goes to the graphics card through a small buffer. Should
    /// the file turn out damaged once its last band is read, the picture is made again and every band handed over again.
    /// </summary>
    public void CopyPixelBands(byte[] buffer, PixelBandSink sink)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentNullException.ThrowIfNull(sink);
        int row = Width * 4;
        int fit = buffer.Length / row;
        int rows = fit >= Height ? Height : fit / BandRowStep * BandRowStep;
        if (rows == 0) throw new ArgumentException($"Texture '{Name}' needs a buffer of at least {BandRowStep * row} bytes for its bands, the buffer has {buffer.Length}.", nameof(buffer));
        var p = Volatile.Read(ref _pixels);
        if (p == null)
        {
            var reader = _bandReader;
            if (reader != null && reader(buffer, rows, sink)) return;
            p = Pixels;
        }
        for (int y = 0; y < Height; y += rows)
        {
            int n = Math.Min(rows, Height - y);
            p.AsSpan(y * row, n * row).CopyTo(buffer);
            sink(y, n, buffer);
        }
    }

    /// <summary>
    /// Copies the pixels into <paramref name="destination"/> (at least width × height × 4 bytes). A texture whose
    /// pixels are not in memory but on disk reads them straight there and keeps no copy: how the host uploads.
    /// </summary>
    public void CopyPixelsTo(Span<byte> destination)
    {
        int bytes = Width * Height * 4;
        if (destination.Length < bytes) throw new ArgumentException($"Texture '{Name}' needs {bytes} bytes, the buffer has {destination.Length}.", nameof(destination));
        var p = Volatile.Read(ref _pixels);
        if (p == null)
        {
            var reader = _reader;
            if (reader != null && reader(destination[..bytes])) return;
            p = Pixels;
        }
        p.CopyTo(destination);
    }

    public string Name { get; }

    /// <summary>The <see cref="PictureCache"/> key the pixels are kept on disk under; null for a texture not from the cache.</summary>
    internal string? CacheKey { get; set; }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixels, made now if the texture was deferred or its copy released.</summary>
    public byte[] Pixels => Volatile.Read(ref _pixels) ?? MakePixels();

    /// <summary>Whether the pixels are in memory now (false for a deferred texture not made yet, or one released).</summary>
    public bool HasPixels => Volatile.Read(ref _pixels) != null;

    public TextureWrap Wrap { get; set; } = TextureWrap.Clamp;
    public TextureFilter Filter { get; set; } = TextureFilter.Linear;

    /// <summary>Bumped by <see cref="Apply"/>; the host re-uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Drops the managed copy of the pixels when they can be made again (a deferred texture, unchanged since);
    /// the host calls it after uploading. Returns whether the copy was dropped. Only the first release counts:
    /// pixels asked for again afterwards stay, so code that reads them now and then does not remake them each time.
    /// </summary>
    public bool ReleasePixels()
    {
        lock (_gate)
        {
            if (_source == null || _keep || _pixels == null) return false;
            _pixels = null;
            _released = true;
            return true;
        }
    }

    /// <summary>
    /// Gives a texture painted in place a way to make its pixels again (the picture cache's file), so that it can be
    /// released after upload like a deferred one; ignored if the texture changed since <paramref name="version"/>.
    /// </summary>
    internal void SetSource(Func<byte[]?> source, int version, Func<Span<byte>, bool>? readInto = null, PixelBandReader? readBands = null)
    {
        lock (_gate)
        {
            if (Version != version || _pixels == null) return;
            _source = source;
            _reader = readInto;
            _bandReader = readBands;
        }
    }

    /// <summary>
    /// Drops the managed copy of a deferred texture made ahead of need, without counting as the host's release
    /// (<see cref="ReleasePixels"/> can still drop the copy made again when the texture is shown).
    /// </summary>
    internal bool DropPixels()
    {
        lock (_gate)
        {
            if (_source == null || _keep || _pixels == null) return false;
            _pixels = null;
            return true;
        }
    }

    private byte[] MakePixels()
    {
        lock (_gate)
        {
            if (_pixels != null) return _pixels;
            var source = _source ?? throw new InvalidOperationException($"Texture '{Name}' has no pixels and no way to make them.");
            var made = source() ?? throw new InvalidOperationException($"Texture '{Name}': its pixel source returned nothing.");
            if (made.Length != Width * Height * 4) throw new InvalidOperationException($"Texture '{Name}' needs {Width * Height * 4} bytes; its pixel source made {made.Length}.");
            if (_released) _keep = true;
            Volatile.Write(ref _pixels, made);
            return made;
        }
    }

    /// <summary>The host's GPU copy; the engine never looks inside.</summary>
    internal object? HostHandle;
    internal int HostVersion = -1;

    /// <summary>Marks the pixels changed: the host uploads them again, and they are never released (nothing could remake them).</summary>
    public void Apply()
    {
        lock (_gate)
        {
            if (_pixels == null) MakePixels(); // what was changed must stay in memory
            _source = null;
            _reader = null;
            _bandReader = null;
            Version++;
        }
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R); Pixels[i + 1] = ToByte(c.G); Pixels[i + 2] = ToByte(c.B); Pixels[i + 3] = ToByte(c.A);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public override string ToString() => $"Texture '{Name}' {Width}x{Height}";
}
