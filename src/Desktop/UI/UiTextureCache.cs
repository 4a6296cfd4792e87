using System.Runtime.CompilerServices;
using Crestline.Desktop.Rendering;
using Crestline.Desktop.UI.Text;
using Microsoft.Xna.Framework.Graphics;
using Texture = Crestline.Engine.Rendering.Texture;
using TextureFilter = Crestline.Engine.Rendering.TextureFilter;

namespace Crestline.Desktop.UI;

/// <summary>
/// GPU copies of the textures UI sprites use, with mipmaps. Icons are painted at 128 px or more and
/// drawn a quarter of that on small screens; without mipmaps their outlines would shimmer and jag.
/// (The world's textures are drawn near their own size and keep the host's <see cref="TextureCache"/>.)
/// A copy is made on first use and again when the texture's <see cref="Texture.Version"/> changes;
/// pixels are premultiplied and each level is the 2 × 2 average of the one above. Point-filtered
/// textures (pixel art) get no mipmaps. Copies of textures that were garbage-collected are freed by
/// <see cref="ReleaseUnused"/>.
/// </summary>
public sealed class UiTextureCache : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version = -1;
    }

    private readonly GraphicsDevice _device;
    private readonly ConditionalWeakTable<Texture, Entry> _entries = new();
    private readonly List<(WeakReference<Texture> Owner, Texture2D Gpu)> _uploaded = new();
    private byte[] _level = Array.Empty<byte>(), _next = Array.Empty<byte>();
    private bool _disposed;

    public UiTextureCache(GraphicsDevice device) => _device = device ?? throw new ArgumentNullException(nameof(device));

    /// <summary>Uploads made so far (first uploads and re-uploads).</summary>
    public int UploadCount { get; private set; }

    /// <summary>The mipmapped GPU copy of <paramref name="texture"/>, uploaded now if it is new or changed.</summary>
    public Texture2D Get(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_entries.TryGetValue(texture, out var entry))
        {
            entry = new Entry();
            _entries.Add(texture, entry);
        }
        if (entry.Gpu != null && entry.Version == texture.Version && !entry.Gpu.IsDisposed) return entry.Gpu;
        if (entry.Gpu == null || entry.Gpu.IsDisposed)
        {
            bool mipmaps = texture.Filter != TextureFilter.Point;
            entry.Gpu = new Texture2D(_device, texture.Width, texture.Height, mipmaps, SurfaceFormat.Color) { Name = texture.Name + " (UI)" };
            _uploaded.Add((new WeakReference<Texture>(texture), entry.Gpu));
        }
        Upload(texture, entry.Gpu);
        entry.Version = texture.Version;
        UploadCount++;
        texture.ReleasePixels(); // GL holds the picture now; a deferred one can make it again

        return entry.Gpu;
    }

    private void Upload(Texture texture, Texture2D gpu)
    {
        int w = texture.Width, h = texture.Height;
        int bytes = w * h * 4;
        if (_level.Length < bytes) _level = new byte[bytes];
        if (_next.Length < bytes) _next = new byte[bytes];
        var top = _level.AsSpan(0, bytes);
        texture.CopyPixelsTo(top); // straight from disk when the picture is there
        ColorMath.PremultiplyRgba(top, top);
        gpu.SetData(0, null, _level, 0, bytes);
        for (int level = 1; level < gpu.LevelCount; level++)
        {
            int nw = Math.Max(1, w >> 1), nh = Math.Max(1, h >> 1);
            Downsample(_level, w, h, _next, nw, nh);
            gpu.SetData(level, null, _next, 0, nw * nh * 4);
            (_level, _next) = (_next, _level);
            w = nw;
            h = nh;
        }
    }

    /// <summary>Halves premultiplied RGBA: each pixel the average of the 2 × 2 block above it (edge pixels repeat on odd sizes).</summary>
    public static void Downsample(ReadOnlySpan<byte> source, int width, int height, Span<byte> destination, int newWidth, int newHeight)
    {
        if (source.Length < width * height * 4 || destination.Length < newWidth * newHeight * 4)
            throw new ArgumentException("Buffers too small for the sizes given.");
        for (int y = 0; y < newHeight; y++)
        {
            int y0 = Math.Min(2 * y, height - 1), y1 = Math.Min(2 * y + 1, height - 1);
            for (int x = 0; x < newWidth; x++)
            {
                int x0 = Math.Min(2 * x, width - 1), x1 = Math.Min(2 * x + 1, width - 1);
                int a = (y0 * width + x0) * 4, b = (y0 * width + x1) * 4, c = (y1 * width + x0) * 4, d = (y1 * width + x1) * 4;
                int o = (y * newWidth + x) * 4;
                for (int k = 0; k < 4; k++) destination[o + k] = (byte)((source[a + k] + source[b + k] + source[c + k] + source[d + k] + 2) >> 2);
            }
        }
    }

    /// <summary>Frees copies whose texture no longer exists; returns how many.</summary>
    public int ReleaseUnused()
    {
        int released = 0;
        for (int i = _uploaded.Count - 1; i >= 0; i--)
        {
            if (_uploaded[i].Owner.TryGetTarget(out _) && !_uploaded[i].Gpu.IsDisposed) continue;
            _uploaded[i].Gpu.Dispose();
            _uploaded.RemoveAt(i);
            released++;
        }
        return released;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var (_, gpu) in _uploaded) gpu.Dispose();
        _uploaded.Clear();
    }
}
