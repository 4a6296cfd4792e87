using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Crestline.Desktop.Hosting;

/// <summary>Writes a drawn frame to a PNG file.</summary>
public static class Screenshot
{
    /// <summary>Saves <paramref name="frame"/> (the host's frame target, say) as an opaque PNG at <paramref name="path"/>; its folder is made if needed.</summary>
    public static void Save(Texture2D frame, string path)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("A screenshot needs a file path.", nameof(path));
        int w = frame.Width, h = frame.Height;
        var pixels = new XnaColor[w * h];
        frame.GetData(pixels);
        // The picture on screen is opaque whatever alpha the target kept.
        for (int i = 0; i < pixels.Length; i++) pixels[i].A = 255;
        using var opaque = new Texture2D(frame.GraphicsDevice, w, h, false, SurfaceFormat.Color);
        opaque.SetData(pixels);
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Written beside the target and moved in place, so a reader never sees half a file.
        var temp = full + ".tmp";
        using (var file = File.Create(temp)) opaque.SaveAsPng(file, w, h);
        File.Move(temp, full, overwrite: true);
    }
}
