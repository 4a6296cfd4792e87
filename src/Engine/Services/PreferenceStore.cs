using System.Diagnostics.CodeAnalysis;

namespace Crestline.Engine.Services;

/// <summary>
/// The player's profile: whole numbers and strings by key (best times, unlocked levels, the chosen car,
/// the player's name...). A key holds one value of one type: setting a string under a key that holds an int
/// replaces the int, and the other way round. Safe to use from any thread.
/// <para>
/// A file-backed store (<see cref="Open(string, DebugLog)"/>) keeps its values in memory and writes them on <see cref="Flush"/>
/// only. A write never leaves a half-written profile: the new file is written beside the old one, flushed to
/// disk, and renamed over it, while the previous file is kept as the backup (<see cref="BackupPath"/>).
/// Opening falls back to the backup when the main file is missing or bad, and to an empty profile when both
/// are; every fallback writes one log line, and a bad file is renamed aside, never deleted.
/// </para>
/// <para>
/// A profile that is a symbolic link is read and saved through it: the save goes to the link's target (the
/// temporary file and the backup beside the target), so the link stays a link. A profile path that names a
/// folder or a device is never written to: the game plays on with the profile in memory (from the backup when
/// there is one), and the log says so once. A save that fails (a full disk, a read-only folder) keeps the
/// changes in memory for the next flush and logs at most one line a minute; the first save that works again
/// says so.
/// </para>
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    private readonly object _gate = new();
    // Held across a whole write so that saves reach the disk one at a time and in the order they were made.
    private readonly object _fileGate = new();
    private readonly DebugLog _log;
    private readonly Dictionary<string, int> _ints;
    private readonly Dictionary<string, string> _strings;
    private bool _dirty;
    private bool _disposed;
    private readonly ProfileDisk _disk;
    // Why nothing is ever written to the path (a folder or a device stands there); null for a usable path.
    private string? _unusable;
    private long _lastFailureLogged = long.MinValue;
    private int _failedSaves;

    /// <summary>The largest profile file read: a real one is a few kilobytes, even with every key and a long name.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Milliseconds between two log lines about saves that keep failing.</summary>
    public const long FailureLogIntervalMs = 60_000;

    private PreferenceStore(string? path, DebugLog log, ProfileData data, bool dirty, ProfileDisk? disk = null)
    {
        FilePath = path;
        _log = log;
        _ints = data.Ints;
        _strings = data.Strings;
        _dirty = dirty;
        _disk = disk ?? ProfileDisk.Real;
    }

    /// <summary>A store that lives in memory only (tests, headless runs). <see cref="Flush"/> writes nothing.</summary>
    public static PreferenceStore InMemory(DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        return new PreferenceStore(null, log, new ProfileData(), dirty: false);
    }

    /// <summary>
    /// Opens the profile at <paramref name="path"/> (its folder is made if needed), or its backup if the file is
    /// missing or bad, or an empty profile if both are. Temp files left by an interrupted save are removed.
    /// Never fails on a bad file: the log says what happened.
    /// </summary>
    public static PreferenceStore Open(string path, DebugLog log) => Open(path, log, null);

    internal static PreferenceStore Open(string path, DebugLog log, ProfileDisk? disk)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("A profile path is needed.", nameof(path));
        ArgumentNullException.ThrowIfNull(log);
        string full = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"The profile folder '{Path.GetDirectoryName(full)}' cannot be made ({e.Message}); the profile starts empty and is saved once the folder can be written.");
            return new PreferenceStore(full, log, new ProfileData(), dirty: false, disk);
        }
        var data = Load(full, log, out bool repairNeeded, out string? unusable);
        // After a fallback the main file is missing or set aside; the next flush writes it again.
        return new PreferenceStore(full, log, data, dirty: repairNeeded, disk) { _unusable = unusable };
    }

    /// <summary>The profile file, or null for a store in memory.</summary>
    public string? FilePath { get; }

    /// <summary>The previous save, kept for recovery (beside the link's target when the profile is a link); null for a store in memory.</summary>
    public string? BackupPath => FilePath == null ? null : (TryResolve(FilePath, out string target, out _) ? target : FilePath) + ".bak";

    /// <summary>Why the profile path is never written to this session (it names a folder or a device); null when it is usable.</summary>
    public string? UnusableReason
    {
        get { lock (_gate) return _unusable; }
    }

    /// <summary>True when the last save failed (its changes are still waiting in memory).</summary>
    public bool LastSaveFailed
    {
        get { lock (_gate) return _failedSaves > 0; }
    }

    /// <summary>True when <see cref="Dispose"/> flushes unsaved changes (the default).</summary>
    public bool AutoFlushOnDispose { get; set; } = true;

    /// <summary>True when something changed since the last flush.</summary>
    public bool IsDirty
    {
        get { lock (_gate) return _dirty; }
    }

    /// <summary>Every key, ints and strings alike, in ordinal order (a copy).</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (_gate)
            {
                CheckOpen();
                var keys = new List<string>(_ints.Count + _strings.Count);
                keys.AddRange(_ints.Keys);
                keys.AddRange(_strings.Keys);
                keys.Sort(StringComparer.Ordinal);
                return keys;
            }
        }
    }

    /// <summary>The int under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is missing or holds a string.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        CheckKey(key);
        lock (_gate)
        {
            CheckOpen();
            return _ints.TryGetValue(key, out int value) ? value : defaultValue;
        }
    }

    /// <summary>The string under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is missing or holds an int.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        CheckKey(key);
        lock (_gate)
        {
            CheckOpen();
            return _strings.TryGetValue(key, out string? value) ? value : defaultValue;
        }
    }

    /// <summary>Sets an int; a string under the same key is replaced.</summary>
    public void SetInt(string key, int value)
    {
        CheckKey(key);
        lock (_gate)
        {
            CheckOpen();
            if (_ints.TryGetValue(key, out int old) && old == value) return;
            _strings.Remove(key);
            _ints[key] = value;
            _dirty = true;
        }
    }

    /// <summary>Sets a string (any text, including quotes, line breaks and any script); an int under the same key is replaced.</summary>
    public void SetString(string key, string value)
    {
        CheckKey(key);
        ArgumentNullException.ThrowIfNull(value, nameof(value));
        if (!IsWellFormed(value))
            throw new ArgumentException($"The value for '{key}' holds a lone UTF-16 surrogate, which cannot be saved as text.", nameof(value));
        lock (_gate)
        {
            CheckOpen();
            if (_strings.TryGetValue(key, out string? old) && old == value) return;
            _ints.Remove(key);
            _strings[key] = value;
            _dirty = true;
        }
    }

    /// <summary>True when <paramref name="key"/> holds a value of either type.</summary>
    public bool HasKey(string key)
    {
        CheckKey(key);
        lock (_gate)
        {
            CheckOpen();
            return _ints.ContainsKey(key) || _strings.ContainsKey(key);
        }
    }

    /// <summary>Removes <paramref name="key"/> and its value, if any.</summary>
    public void DeleteKey(string key)
    {
        CheckKey(key);
        lock (_gate)
        {
            CheckOpen();
            if (_ints.Remove(key) | _strings.Remove(key)) _dirty = true;
        }
    }

    /// <summary>Removes every key (the backup keeps the last save until the next flush).</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            CheckOpen();
            if (_ints.Count == 0 && _strings.Count == 0) return;
            _ints.Clear();
            _strings.Clear();
            _dirty = true;
        }
    }

    /// <summary>
    /// Writes the profile to disk now if anything changed since the last flush. Returns true when it saved
    /// (for a store in memory: when there were changes). A failed write (disk full, folder gone) keeps the
    /// changes, so a later flush tries again; it never throws for that. The first failure is logged as an
    /// error, then at most one line a minute while saves keep failing, and the first save that works again is
    /// logged too. A profile path that names a folder or a device is never written: false, nothing logged
    /// (opening said so).
    /// </summary>
    public bool Flush()
    {
        lock (_fileGate)
        {
            ProfileData snapshot;
            lock (_gate)
            {
                CheckOpen();
                if (!_dirty || _unusable != null) return false;
                _dirty = false;
                if (FilePath == null) return true;
                snapshot = new ProfileData();
                foreach (var pair in _ints) snapshot.Ints.Add(pair.Key, pair.Value);
                foreach (var pair in _strings) snapshot.Strings.Add(pair.Key, pair.Value);
            }
            try
            {
                if (!TryResolve(FilePath, out string target, out string? unusable))
                    throw new IOException(unusable);
                WriteAtomically(target, ProfileFormat.Serialize(snapshot));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                int failures;
                bool logIt;
                long now = _disk.NowMs();
                lock (_gate)
                {
                    _dirty = true;
                    failures = ++_failedSaves;
                    logIt = _lastFailureLogged == long.MinValue || now - _lastFailureLogged >= FailureLogIntervalMs;
                    if (logIt) _lastFailureLogged = now;
                }
                if (logIt)
                {
                    string count = failures == 1 ? "" : $" ({failures} saves have failed so far)";
                    _log.Error($"Could not save the profile to '{FilePath}' ({e.GetType().Name}: {e.Message}){count}; the changes are kept in memory and saved when writing works again.");
                }
                return false;
            }
            int failed;
            lock (_gate)
            {
                failed = _failedSaves;
                _failedSaves = 0;
                _lastFailureLogged = long.MinValue;
            }
            if (failed > 0) _log.Log($"The profile is saved to '{FilePath}' again, after {failed} failed {(failed == 1 ? "save" : "saves")}.");
            return true;
        }
    }

    /// <summary>Flushes (when <see cref="AutoFlushOnDispose"/> is set) and closes the store; using it afterwards throws.</summary>
    public void Dispose()
    {
        lock (_fileGate)
        {
            lock (_gate) if (_disposed) return;
            if (AutoFlushOnDispose) Flush();
            lock (_gate) _disposed = true;
        }
    }

    // The order matters: the new file is complete on disk before the old one moves. A crash before the
    // rename leaves the old file; a crash between the two renames (the main file briefly missing) leaves
    // the old file as the backup, which Open falls back to; a stray temp file is removed on the next open.
    // Through a link the target is what is replaced: the temporary file sits beside it (a rename never
    // crosses folders), and so does the backup.
    private void WriteAtomically(string target, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        string temp = $"{target}.{Guid.NewGuid():N}{TempSuffix}";
        try
        {
            _disk.WriteNew(temp, bytes);
            if (File.Exists(target))
                _disk.Replace(temp, target, target + ".bak");
            else
                _disk.Move(temp, target);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    // The file the profile's path leads to: itself, or the final target of a link (which need not exist yet).
    // False, with the reason, when that is a folder, a device or a pipe, or the links go round in a loop.
    private static bool TryResolve(string path, out string target, [NotNullWhen(false)] out string? unusable)
    {
        target = path;
        unusable = null;
        try
        {
            if (new FileInfo(path).LinkTarget != null)
            {
                var final = File.ResolveLinkTarget(path, returnFinalTarget: true);
                if (final != null) target = Path.GetFullPath(final.FullName);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            unusable = $"'{path}' is a link that leads nowhere usable ({e.Message})";
            return false;
        }
        string through = target == path ? "" : $" (through the link '{path}')";
        switch (SafeFile.KindOf(target))
        {
            case SafeFile.Kind.Directory: unusable = $"'{target}'{through} is a folder, not a file"; return false;
            case SafeFile.Kind.Other: unusable = $"'{target}'{through} is a device or a pipe, not a file"; return false;
            default: return true;
        }
    }

    private const string TempSuffix = ".tmp";

    private static void RemoveStaleTempFiles(string path, DebugLog log)
    {
        string dir = Path.GetDirectoryName(path)!;
        string pattern = Path.GetFileName(path) + ".*" + TempSuffix;
        IEnumerable<string> temps;
        try { temps = Directory.GetFiles(dir, pattern); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; } // nothing to tidy that can be seen
        foreach (string temp in temps)
        {
            if (TryDelete(temp)) log.Log($"Removed '{temp}', left by a profile save that did not finish.");
            else log.Log($"Could not remove '{temp}', left by a profile save that did not finish; it is ignored.");
        }
    }

    private static ProfileData Load(string path, DebugLog log, out bool fellBack, out string? unusable)
    {
        fellBack = false;
        if (!TryResolve(path, out string target, out unusable))
        {
            // Nothing can be saved there this session; the last save, if any, is still worth playing on.
            var kept = ReadFile(path + ".bak");
            if (kept.Data != null)
            {
                log.Log($"Profile path {unusable}; loaded the backup '{path}.bak' and the game plays on with the profile in memory only (nothing is saved this session).");
                return kept.Data;
            }
            log.Log($"Profile path {unusable}; the game plays on with an empty profile in memory only (nothing is saved this session).");
            return new ProfileData();
        }
        RemoveStaleTempFiles(target, log);
        path = target;
        var main = ReadFile(path);
        if (main.Data != null) return main.Data;

        string backupPath = path + ".bak";
        var backup = ReadFile(backupPath);
        if (main.Status == FileStatus.Missing && backup.Status == FileStatus.Missing)
        {
            log.Log($"No profile at '{path}' yet; starting a new one.");
            return new ProfileData();
        }

        string mainText = $"Profile file '{path}' {main.Describe()}{SetAside(path, main.Status, log)}";
        if (backup.Data != null)
        {
            log.Log($"{mainText}; loaded the backup '{backupPath}'.");
            fellBack = true;
            return backup.Data;
        }
        log.Log($"{mainText}, and its backup '{backupPath}' {backup.Describe()}{SetAside(backupPath, backup.Status, log)}; starting an empty profile.");
        return new ProfileData();
    }

    // Renames a bad file out of the way so the next save cannot overwrite it: whatever it holds stays on disk.
    private static string SetAside(string path, FileStatus status, DebugLog log)
    {
        if (status is FileStatus.Missing or FileStatus.NotAFile) return "";
        string? target = SafeFile.SetAside(path, out string? error);
        return target != null ? $"; kept it as '{target}'" : $"; could not rename it aside ({error})";
    }

    private enum FileStatus { Ok, Missing, Empty, Unreadable, Corrupt, NotAFile }

    private readonly record struct FileRead(FileStatus Status, ProfileData? Data, string? Reason)
    {
        public string Describe() => Status switch
        {
            FileStatus.Missing => "is missing",
            FileStatus.Empty => "is empty",
            FileStatus.Unreadable => $"could not be read ({Reason})",
            FileStatus.NotAFile => $"is not a file ({Reason})",
            _ => $"is corrupt ({Reason})",
        };
    }

    private static FileRead ReadFile(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path)) return new FileRead(FileStatus.Missing, null, null);
            bytes = SafeFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (FileNotFoundException) { return new FileRead(FileStatus.Missing, null, null); }
        catch (DirectoryNotFoundException) { return new FileRead(FileStatus.Missing, null, null); }
        // Kept on disk as it is (it may be the player's only copy), but never loaded: it cannot be a profile.
        catch (FileTooLargeException e) { return new FileRead(FileStatus.Corrupt, null, e.Message); }
        catch (NotARegularFileException e) { return new FileRead(FileStatus.NotAFile, null, e.Message); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new FileRead(FileStatus.Unreadable, null, $"{e.GetType().Name}: {e.Message}");
        }
        if (ProfileFormat.TryParse(bytes, out var data, out string? reason)) return new FileRead(FileStatus.Ok, data, null);
        return new FileRead(ProfileFormat.IsBlank(bytes) ? FileStatus.Empty : FileStatus.Corrupt, null, reason);
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key, nameof(key));
        if (!IsWellFormed(key)) throw new ArgumentException("A preference key must not hold a lone UTF-16 surrogate.", nameof(key));
    }

    // Call under _gate.
    private void CheckOpen()
    {
        if (_disposed) throw new ObjectDisposedException(nameof(PreferenceStore), $"The profile store for '{FilePath ?? "memory"}' is closed.");
    }

    // JSON text is UTF-8, which has no form for half a surrogate pair; such a string would come back changed.
    private static bool IsWellFormed(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            return false;
        }
        return true;
    }
}
