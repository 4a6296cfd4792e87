namespace Crestline.Engine.Services;

/// <summary>
/// The few file operations a profile save makes, and the clock that spaces its failure lines. The store uses
/// <see cref="Real"/>; tests put a disk in its place that fills up or fails, to see what a save does then.
/// </summary>
internal class ProfileDisk
{
    public static readonly ProfileDisk Real = new();

    /// <summary>Writes <paramref name="bytes"/> to the new file <paramref name="path"/> and flushes it to the disk.</summary>
    public virtual void WriteNew(string path, byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>Puts <paramref name="source"/> in the place of <paramref name="target"/>, which becomes <paramref name="backup"/>.</summary>
    public virtual void Replace(string source, string target, string backup) => File.Replace(source, target, backup, ignoreMetadataErrors: true);

    /// <summary>Renames <paramref name="source"/> to <paramref name="target"/>.</summary>
    public virtual void Move(string source, string target) => File.Move(source, target, overwrite: true);

    /// <summary>A monotonic time in milliseconds.</summary>
    public virtual long NowMs() => Environment.TickCount64;
}
