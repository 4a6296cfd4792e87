using Crestline.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using Texture = Crestline.Engine.Rendering.Texture;
using TextureFilter = Crestline.Engine.Rendering.TextureFilter;

namespace Crestline.Desktop.Rendering;

/// <summary>
/// GPU copies of engine textures. A texture is uploaded on first use and again whenever its
/// <see cref="Texture.Version"/> changes (after <see cref="Texture.Apply"/>); pixels are premultiplied
/// on the way, so everything draws with the premultiplied blend (<see cref="BlendState.AlphaBlend"/>) and soft edges
/// don't fringe. Once uploaded, a texture that can remake its pixels gives its managed copy back
/// (<see cref="Texture.ReleasePixels"/>). GPU copies of engine textures that were garbage-collected are released by
/// <see cref="ReleaseUnused"/>, which the host calls now and then.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly List<(WeakReference<Texture> owner, Texture2D gpu)> _uploaded = new();
    private byte[] _scratch = Array.Empty<byte>();
    private readonly PixelBandSink _uploadBand;
    private Texture2D _uploading;
    private int _uploadWidth;
    private bool _disposed;

    /// <summary>Bytes of the upload buffer: below the large-object heap's threshold, a few dozen rows of the widest picture.</summary>
    public const int BandBytes = 64 * 1024;

    public TextureCache(GraphicsDevice device)
    {
        _device = device ?? throw new ArgumentNullException(nameof(device));
        _uploadBand = UploadBand;
        White = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        White.SetData(new[] { Microsoft.Xna.Framework.Color.White });
    }

    /// <summary>A 1×1 white texture for untextured draws (colour only).</summary>
    public Texture2D White { get; }

    /// <summary>Uploads made so far (first uploads and re-uploads); a figure for the debug overlay and tests.</summary>
    public int UploadCount { get; private set; }

    /// <summary>GPU textures currently held.</summary>
    public int Count => _uploaded.Count;

    /// <summary>The GPU copy of <paramref name="texture"/>, uploaded now if it is new or changed; <see cref="White"/> for null.</summary>
    public Texture2D Get(Texture texture)
    {
        if (texture == null) return White;
        ObjectDisposedException.ThrowIf(_disposed, this);
        var gpu = texture.HostHandle as Texture2D;
        if (gpu != null && texture.HostVersion == texture.Version && !gpu.IsDisposed) return gpu;
        if (gpu == null || gpu.IsDisposed)
        {
            gpu = new Texture2D(_device, texture.Width, texture.Height, false, SurfaceFormat.Color) { Name = texture.Name };
            texture.HostHandle = gpu;
            _uploaded.Add((new WeakReference<Texture>(texture), gpu));
        }
        // A band of rows at a time through a small buffer: a large picture needs no buffer of its own size (which would
        // sit in the large-object heap), and pictures on disk are read straight into it, no managed copy made only to be dropped.
        int row = texture.Width * 4;
        int need = Math.Max(BandBytes, Texture.BandRowStep * row);
        if (_scratch.Length < need) _scratch = new byte[need];
        _uploading = gpu;
        _uploadWidth = texture.Width;
        try { texture.CopyPixelBands(_scratch, _uploadBand); }
        finally { _uploading = null; }
        texture.HostVersion = texture.Version;
        UploadCount++;
        // GL keeps its own copy: a picture that can be made again needs none in managed memory.
        texture.ReleasePixels();
        return gpu;
    }

    private void UploadBand(int firstRow, int rowCount, byte[] buffer)
    {
        int bytes = rowCount * _uploadWidth * 4;
        var band = buffer.AsSpan(0, bytes);
        ColorMath.PremultiplyRgba(band, band);
        // Engine row 0 is the top row, as in a Texture2D: no flip here; the v flip happens on the coordinates.
        _uploading.SetData(0, new Microsoft.Xna.Framework.Rectangle(0, firstRow, _uploadWidth, rowCount), buffer, 0, bytes);
    }

    /// <summary>The sampler matching the texture's wrap and filter (clamped, linear for null).</summary>
    public static SamplerState SamplerFor(Texture texture)
    {
        if (texture == null) return SamplerState.LinearClamp;
        bool wrap = texture.Wrap == TextureWrap.Repeat;
        return texture.Filter == TextureFilter.Point
            ? (wrap ? SamplerState.PointWrap : SamplerState.PointClamp)
            : (wrap ? SamplerState.LinearWrap : SamplerState.LinearClamp);
    }

    /// <summary>Frees GPU copies whose engine texture no longer exists; returns how many.</summary>
    public int ReleaseUnused()
    {
        int released = 0;
        for (int i = _uploaded.Count - 1; i >= 0; i--)
        {
            if (_uploaded[i].owner.TryGetTarget(out _)) continue;
            _uploaded[i].gpu.Dispose();
            _uploaded.RemoveAt(i);
            released++;
        }
        return released;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var (owner, gpu) in _uploaded)
        {
            if (owner.TryGetTarget(out var t) && ReferenceEquals(t.HostHandle, gpu)) { t.HostHandle = null; t.HostVersion = -1; }
            gpu.Dispose();
        }
        _uploaded.Clear();
        White.Dispose();
    }
}
