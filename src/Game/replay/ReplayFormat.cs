using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Crestline.Game.Run;

namespace Crestline.Game.Replay;

/// <summary>
/// The replay file: little-endian binary, small enough to post with a score (a ten-minute run of
/// a player who changes pedal about once a second is one or two KB).
/// <code>
/// "CRLR"  format version (u16)  total length in bytes (u32)
/// game version (u8 length, ASCII)  mode (u8)  level (u16)  seed (i32)  vehicle (u8)  flags (u8: 1 = level alone)
/// window width and height at the start (u16 each)
/// input runs: count, then per run (steps &lt;&lt; 3 | input)       all varints
/// events: count, then per event the step, the kind (u8) and, for a continue, its frame after the step
/// (varint), for a new window size, width and height (u16 each)
/// outcome: distance, score, coins (zigzag varints), steps (varint), flag reached (u8), state hash (u64)
/// checksum: the first 8 bytes of SHA-256 over everything before it
/// </code>
/// The reader refuses a file that is cut short, of another format version, changed after it was
/// written, larger or longer than its limits, or inconsistent (inputs that do not add up to the
/// outcome's steps), each with a message that says which.
/// </summary>
public static class ReplayFormat
{
    /// <summary>The format this build writes and reads.</summary>
    public const ushort Version = 1;

    /// <summary>Game seconds per physics step.</summary>
    public const double StepSeconds = 0.02;

    /// <summary>Largest file the reader takes by default (64 KB: hours of driving).</summary>
    public const int DefaultMaxBytes = 64 * 1024;

    /// <summary>Longest run the reader takes by default: two hours of game time.</summary>
    public const int DefaultMaxSteps = 2 * 60 * 60 * 50;

    private static ReadOnlySpan<byte> Magic => "CRLR"u8;
    private const int HeaderBytes = 4 + 2 + 4;
    private const int ChecksumBytes = 8;
    private const int MaxVersionText = 32;
    private const int InputBits = 3;
    private const int LevelOnlyFlag = 1;

    /// <summary>The byte a file stores for an endless run.</summary>
    public const byte EndlessModeByte = 0;
    /// <summary>The byte a file stores for a challenge level's run.</summary>
    public const byte ChallengeModeByte = 1;

    // The files keep their own numbers for the mode, whatever order the game's enum is in.
    private static byte ModeByte(RunMode mode) => mode switch
    {
        RunMode.Endless => EndlessModeByte,
        RunMode.Challenge => ChallengeModeByte,
        _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, "A replay holds an endless or a challenge run."),
    };

    /// <summary>The file's bytes for <paramref name="replay"/>.</summary>
    public static byte[] Write(RunReplay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var version = Encoding.ASCII.GetBytes(replay.GameVersion ?? "");
        if (version.Length > MaxVersionText) throw new ArgumentException($"game version '{replay.GameVersion}' is longer than {MaxVersionText} characters");
        var body = new List<byte>(256);
        body.Add((byte)version.Length);
        body.AddRange(version);
        body.Add(ModeByte(replay.Mode));
        AddU16(body, checked((ushort)replay.Level));
        AddI32(body, replay.Seed);
        body.Add(checked((byte)replay.Vehicle));
        body.Add((byte)(replay.LevelOnly ? LevelOnlyFlag : 0));
        AddU16(body, checked((ushort)replay.Width));
        AddU16(body, checked((ushort)replay.Height));

        // Neighbouring runs of the same input are merged, so a tape built step by step writes as small as it can.
        var runs = Merge(replay.Inputs);
        AddVarint(body, (ulong)runs.Count);
        foreach (var run in runs) AddVarint(body, ((ulong)run.Steps << InputBits) | (byte)run.Input);
        AddVarint(body, (ulong)replay.Events.Count);
        foreach (var e in replay.Events)
        {
            AddVarint(body, (ulong)e.Step);
            body.Add((byte)e.Kind);
            if (e.Kind == ReplayEventKind.Continue) AddVarint(body, (ulong)e.Frame);
            if (e.Kind == ReplayEventKind.Resize)
            {
                AddU16(body, checked((ushort)e.Width));
                AddU16(body, checked((ushort)e.Height));
            }
        }
        var o = replay.Outcome;
        AddZigzag(body, o.Distance);
        AddZigzag(body, o.Score);
        AddZigzag(body, o.Coins);
        AddVarint(body, (ulong)o.Steps);
        body.Add((byte)(o.Finished ? 1 : 0));
        AddU64(body, o.StateHash);

        var file = new byte[HeaderBytes + body.Count + ChecksumBytes];
        Magic.CopyTo(file);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), Version);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(6), (uint)file.Length);
        body.CopyTo(file, HeaderBytes);
        Checksum(file.AsSpan(0, file.Length - ChecksumBytes)).CopyTo(file.AsSpan(file.Length - ChecksumBytes));
        return file;
    }

    /// <summary>Reads a replay, or throws <see cref="ReplayFormatException"/> saying why the bytes are not one.</summary>
    public static RunReplay Read(ReadOnlySpan<byte> file, int maxBytes = DefaultMaxBytes, int maxSteps = DefaultMaxSteps)
    {
        if (file.Length > maxBytes)
            throw new ReplayFormatException(ReplayFault.TooLong, $"The replay is {file.Length} bytes; at most {maxBytes} are taken.");
        if (file.Length < Magic.Length || !file[..Magic.Length].SequenceEqual(Magic))
            throw new ReplayFormatException(ReplayFault.NotAReplay, "This is not a replay file.");
        if (file.Length < HeaderBytes)
            throw new ReplayFormatException(ReplayFault.Truncated, $"The replay is cut short: {file.Length} bytes, not even its header.");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(file[4..]);
        if (version != Version)
            throw new ReplayFormatException(ReplayFault.WrongVersion, $"The replay is in format {version}; this game reads format {Version}.");
        uint declared = BinaryPrimitives.ReadUInt32LittleEndian(file[6..]);
        if (declared > (uint)maxBytes)
            throw new ReplayFormatException(ReplayFault.TooLong, $"The replay says it is {declared} bytes; at most {maxBytes} are taken.");
        if (file.Length < declared)
            throw new ReplayFormatException(ReplayFault.Truncated, $"The replay is cut short: {file.Length} of its {declared} bytes.");
        if (file.Length > declared || declared < HeaderBytes + ChecksumBytes)
            throw new ReplayFormatException(ReplayFault.Malformed, $"The replay's length does not add up: {file.Length} bytes, {declared} declared.");
        var signed = file[..^ChecksumBytes];
        if (!Checksum(signed).SequenceEqual(file[^ChecksumBytes..]))
            throw new ReplayFormatException(ReplayFault.WrongChecksum, "The replay's checksum does not match: it is damaged or was changed.");

        var r = new SpanReader(signed[HeaderBytes..]);
        int versionLength = r.Byte();
        if (versionLength > MaxVersionText) throw Malformed($"a game version of {versionLength} characters");
        string gameVersion = Encoding.ASCII.GetString(r.Bytes(versionLength));
        var modeByte = r.Byte();
        var mode = modeByte switch
        {
            EndlessModeByte => RunMode.Endless,
            ChallengeModeByte => RunMode.Challenge,
            _ => throw Malformed($"an unknown mode {modeByte}"),
        };
        int level = r.U16();
        int seed = r.I32();
        int vehicle = r.Byte();
        int flags = r.Byte();
        if ((flags & ~LevelOnlyFlag) != 0) throw Malformed($"unknown flags {flags}");
        int width = r.U16(), height = r.U16();
        if (width == 0 || height == 0) throw Malformed($"a window of {width} × {height} pixels");
        if (mode == RunMode.Challenge && level == 0) throw Malformed("a challenge run without a level");

        ulong runCount = r.Varint();
        if (runCount > (ulong)maxSteps) throw TooLong(maxSteps);
        var runs = new List<InputRun>((int)Math.Min(runCount, 4096));
        long steps = 0;
        for (ulong i = 0; i < runCount; i++)
        {
            ulong v = r.Varint();
            int input = (int)(v & ((1 << InputBits) - 1));
            ulong length = v >> InputBits;
            if (input > (int)DriveInput.Brake) throw Malformed($"an unknown drive input {input}");
            if (length == 0) throw Malformed("an empty input run");
            steps += (long)Math.Min(length, (ulong)maxSteps + 1);
            if (steps > maxSteps) throw TooLong(maxSteps);
            runs.Add(new InputRun((DriveInput)input, (int)length));
        }
        ulong eventCount = r.Varint();
        if (eventCount > (ulong)Math.Max(steps, 1)) throw Malformed($"{eventCount} events in {steps} steps");
        var events = new List<ReplayEvent>((int)eventCount);
        int lastStep = -1;
        for (ulong i = 0; i < eventCount; i++)
        {
            ulong step = r.Varint();
            byte kind = r.Byte();
            if (step > (ulong)steps || (long)step < lastStep) throw Malformed($"an event at step {step}");
            lastStep = (int)step;
            if (kind == (byte)ReplayEventKind.Continue)
            {
                ulong frame = r.Varint();
                if (frame > 60) throw Malformed($"a continue {frame} frames after its step");
                events.Add(new ReplayEvent(lastStep, ReplayEventKind.Continue, Frame: (int)frame));
            }
            else if (kind == (byte)ReplayEventKind.Resize)
            {
                int w = r.U16(), h = r.U16();
                if (w == 0 || h == 0) throw Malformed($"a window of {w} × {h} pixels");
                events.Add(new ReplayEvent(lastStep, ReplayEventKind.Resize, w, h));
            }
            else throw Malformed($"an unknown event {kind}");
        }
        int distance = r.Zigzag(), score = r.Zigzag(), coins = r.Zigzag();
        ulong outcomeSteps = r.Varint();
        byte finished = r.Byte();
        if (finished > 1) throw Malformed($"an end marked {finished}");
        ulong hash = r.U64();
        if (!r.AtEnd) throw Malformed("bytes after its end");
        if (outcomeSteps != (ulong)steps) throw Malformed($"inputs for {steps} steps but an end after {outcomeSteps}");
        return new RunReplay
        {
            GameVersion = gameVersion, Mode = mode, Level = level, LevelOnly = (flags & LevelOnlyFlag) != 0, Seed = seed, Width = width, Height = height, Vehicle = vehicle,
            Inputs = runs, Events = events,
            Outcome = new RunEndState(distance, score, coins, (int)outcomeSteps, hash, finished == 1),
        };
    }

    /// <summary>
    /// Null when a replay of <paramref name="recordedBy"/> plays on <paramref name="running"/>, else
    /// the message that refuses it: another version's physics may have driven it differently.
    /// </summary>
    public static string VersionMismatch(string recordedBy, string running) =>
        string.Equals(recordedBy, running, StringComparison.Ordinal) ? null
        : $"This replay was recorded by version {recordedBy}; this is version {running}, whose physics may differ, so it cannot be played.";

    private static ReplayFormatException Malformed(string what) =>
        new(ReplayFault.Malformed, $"The replay makes no sense: it holds {what}.");

    private static ReplayFormatException TooLong(int maxSteps) =>
        new(ReplayFault.TooLong, FormattableString.Invariant($"The replay is longer than {maxSteps * StepSeconds / 60:0.#} minutes of driving, the most that is taken."));

    private static byte[] Checksum(ReadOnlySpan<byte> bytes) => SHA256.HashData(bytes)[..ChecksumBytes];

    private static List<InputRun> Merge(IReadOnlyList<InputRun> inputs)
    {
        var merged = new List<InputRun>(inputs.Count);
        foreach (var run in inputs)
        {
            if (run.Steps <= 0) continue;
            if (merged.Count > 0 && merged[^1].Input == run.Input) merged[^1] = run with { Steps = merged[^1].Steps + run.Steps };
            else merged.Add(run);
        }
        return merged;
    }

    private static void AddU16(List<byte> b, ushort v) { b.Add((byte)v); b.Add((byte)(v >> 8)); }

    private static void AddI32(List<byte> b, int v) { for (int i = 0; i < 4; i++) b.Add((byte)(v >> (8 * i))); }

    private static void AddU64(List<byte> b, ulong v) { for (int i = 0; i < 8; i++) b.Add((byte)(v >> (8 * i))); }

    private static void AddVarint(List<byte> b, ulong v)
    {
        while (v >= 0x80)
        {
            b.Add((byte)(v | 0x80));
            v >>= 7;
        }
        b.Add((byte)v);
    }

    private static void AddZigzag(List<byte> b, int v) => AddVarint(b, (uint)((v << 1) ^ (v >> 31)));

    /// <summary>Reads the signed body; running out of it means the file lied about its length.</summary>
    private ref struct SpanReader(ReadOnlySpan<byte> bytes)
    {
        private readonly ReadOnlySpan<byte> _bytes = bytes;
        private int _at;

        public readonly bool AtEnd => _at == _bytes.Length;

        public ReadOnlySpan<byte> Bytes(int count)
        {
            if (_bytes.Length - _at < count) throw Short();
            var s = _bytes.Slice(_at, count);
            _at += count;
            return s;
        }

        public byte Byte() => Bytes(1)[0];

        public ushort U16() => BinaryPrimitives.ReadUInt16LittleEndian(Bytes(2));

        public int I32() => BinaryPrimitives.ReadInt32LittleEndian(Bytes(4));

        public ulong U64() => BinaryPrimitives.ReadUInt64LittleEndian(Bytes(8));

        public ulong Varint()
        {
            ulong v = 0;
            for (int shift = 0; shift < 64; shift += 7)
            {
                byte b = Byte();
                v |= (ulong)(b & 0x7f) << shift;
                if (b < 0x80) return v;
            }
            throw Malformed("a number of more than 64 bits");
        }

        public int Zigzag()
        {
            ulong v = Varint();
            if (v > uint.MaxValue) throw Malformed("a number out of range");
            uint u = (uint)v;
            return (int)(u >> 1) ^ -(int)(u & 1);
        }

        private static ReplayFormatException Short() => Malformed("fields that run past its end");
    }
}
