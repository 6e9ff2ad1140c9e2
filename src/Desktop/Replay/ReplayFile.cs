using Stackrun.Desktop;
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace Stackrun.Desktop.Replay;

/// <summary>
/// One recorded frame: its length in seconds, the screen's size, the input as the backend gave it, and
/// where its queued presses and releases lie in the replay's list of events.
/// </summary>
public struct ReplayFrame
{
    public float DeltaTime;
    public int Width, Height;
    public InputFrame Input;
    public int EventStart, EventCount;
}

/// <summary>
/// A recorded game: what it started from (seed, the options that change the game, the stored progress)
/// and every frame's input with its queued events. On disk: a magic header, the format's version and the game's version in the
/// clear, then a zlib stream (its checksum catches damage) of the start and the frames, each frame only
/// what changed since the one before, ending with a marker and the frame count.
/// </summary>
public sealed class ReplayFile
{
    public static readonly byte[] Magic = "STKRPLAY"u8.ToArray();
    public const ushort FormatVersion = 3;
    /// <summary>The first format, without queued events; still read, as a later one only adds to it.</summary>
    public const ushort EventlessFormat = 1;
    /// <summary>The format before the level files were named in it; still read, with nothing to check them by.</summary>
    public const ushort UnnamedLevelsFormat = 2;

    public string GameVersion;
    public int Seed;
    public bool AdsReady = true;
    /// <summary>The --scene the game was started with, or null.</summary>
    public string Scene;
    public readonly SortedDictionary<string, int> Ints = new(StringComparer.Ordinal);
    public readonly SortedDictionary<string, string> Strings = new(StringComparer.Ordinal);
    /// <summary>The level files the game was made with, each with its hash, in play order (none before format 3).</summary>
    public readonly List<(string File, string Hash)> Levels = new();
    public List<ReplayFrame> Frames = new();
    /// <summary>The recording was stopped before its end (a kill): these are the frames it kept.</summary>
    public bool CutShort;
    /// <summary>Every frame's queued events, one after another; a frame names its slice.</summary>
    public List<InputEvent> Events = new();

    // Frame flags: what follows the flag byte.
    const byte HasPosition = 1, HasMouseX = 2, HasKeysX = 4, HasStickX = 8, HasDelta = 16, HasSize = 32, HasState = 64;
    const byte EndMarker = 0xFF; // a frame never sets the top bit
    // In the state byte: the frame's queued events follow it.
    const byte StateHasEvents = 0x80;

    /// <summary>
    /// Bounds that no real replay reaches, checked before anything is allocated for what a file claims:
    /// a replay comes from a stranger, and a few kilobytes can claim gigabytes.
    /// </summary>
    public const int MaxFrames = 2 * 60 * 60 * 60;      // two hours at 60 frames a second
    public const int MaxEntries = 1024;                 // stored values of each kind
    public const int MaxStringBytes = 4096;
    public const int MaxVersionBytes = 256;
    public const long MaxFileBytes = 16L << 20;
    /// <summary>The start at its largest plus <see cref="MaxFrames"/> frames with every field set (and a click in each) stays under this.</summary>
    public const long MaxInflatedBytes = 32L << 20;
    public const int MaxSide = 16384;
    public const float MaxFrameTime = 1f;
    /// <summary>Presses and releases kept for one frame; a real frame has one or two.</summary>
    public const int MaxEventsPerFrame = 64;

    static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>
    /// The sentence for a replay made with level files other than the game's own (the first that differs,
    /// by its number), else null: it would play on and end differently.
    /// </summary>
    public string LevelMismatch(string shown, IReadOnlyList<(string File, string Hash)> current)
    {
        if (Levels.Count == 0) return null; // written before levels were named
        int n = Math.Max(Levels.Count, current.Count);
        for (int i = 0; i < n; i++)
        {
            if (i < Levels.Count && i < current.Count && Levels[i] == current[i]) continue;
            string file = TerminalText.Escape(i < current.Count ? current[i].File : Levels[i].File, 100);
            string what = i >= current.Count ? "which this game no longer has"
                : i >= Levels.Count ? "which the replay was made without"
                : Levels[i].File != current[i].File ? $"which the replay knew as {TerminalText.Escape(Levels[i].File, 100)}" : "which has changed since";
            return $"the replay {shown} was made with other levels: level {i + 1} is {file}, {what}";
        }
        return null;
    }

    /// <summary>
    /// Reads a replay; null with <paramref name="error"/> saying in one sentence what is wrong: not a
    /// replay, another version of the game or of the format, truncated or damaged, or unreadable.
    /// </summary>
    public static ReplayFile Read(string path, string currentVersion, out string error)
    {
        error = null;
        string shown = TerminalText.Escape(path, 200);
        byte[] bytes;
        try { bytes = ReadBounded(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"the replay {shown} cannot be read ({TerminalText.Escape(e.Message.TrimEnd('.'), 200)})";
            return null;
        }
        if (bytes == null)
        {
            error = $"{shown} is far larger than any replay of this game";
            return null;
        }
        if (bytes.Length < Magic.Length || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        {
            error = $"{shown} is not a replay of this game";
            return null;
        }
        try
        {
            using var ms = new MemoryStream(bytes, Magic.Length, bytes.Length - Magic.Length, false);
            using var head = new BinaryReader(ms, StrictUtf8, leaveOpen: true);
            ushort format = head.ReadUInt16();
            string version = ReadString(head, MaxVersionBytes);
            if ((format != FormatVersion && format != UnnamedLevelsFormat && format != EventlessFormat) || version != currentVersion)
            {
                error = $"the replay {shown} was written by another version of the game ({TerminalText.Escape(version)}, format {format}; this is {currentVersion}, format {FormatVersion})";
                return null;
            }
            int bodyStart = Magic.Length + (int)ms.Position;
            // Checked whole first, keeping no frames, so a file that claims too much costs nothing; then kept.
            bool namesLevels = format >= FormatVersion;
            int frames = Decode(bytes, bodyStart, namesLevels, null);
            var r = new ReplayFile { GameVersion = version, Frames = new List<ReplayFrame>(frames) };
            Decode(bytes, bodyStart, namesLevels, r);
            return r;
        }
        catch (BeyondBounds e)
        {
            error = $"the replay {shown} is refused: it holds {e.Message}, more than any replay of this game";
            return null;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or DecoderFallbackException or FormatException)
        {
            error = $"the replay {shown} is truncated or damaged";
            return null;
        }
    }

    // The whole file, or null when it is too large to be a replay. Devices and pipes report no length, so
    // they are never opened: /dev/zero cannot fill memory and a pipe cannot hang the start.
    static byte[] ReadBounded(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null && File.ResolveLinkTarget(path, returnFinalTarget: true) is FileInfo target) info = target;
        if (!info.Exists) throw new FileNotFoundException($"there is no file {path}");
        if (info.Length > MaxFileBytes) return null;
        if (info.Length < Magic.Length) return Array.Empty<byte>();
        var bytes = new byte[info.Length];
        int got = 0;
        using (var fs = new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1))
            while (got < bytes.Length) { int n = fs.Read(bytes, got, bytes.Length - got); if (n <= 0) break; got += n; }
        return got == bytes.Length ? bytes : bytes[..got];
    }

    // Reads the compressed part; fills into (when given) and returns the number of frames. Every count,
    // string and value is checked against its bound as it is met.
    static int Decode(byte[] bytes, int offset, bool namesLevels, ReplayFile into)
    {
        using var ms = new MemoryStream(bytes, offset, bytes.Length - offset, false);
        using var z = new ZLibStream(ms, CompressionMode.Decompress);
        using var inflated = new BoundedStream(z, MaxInflatedBytes);
        using var body = new BinaryReader(inflated, StrictUtf8);
        int seed = body.ReadInt32();
        bool adsReady = body.ReadBoolean();
        string scene = body.ReadBoolean() ? ReadString(body, MaxStringBytes) : null;
        if (into != null) { into.Seed = seed; into.AdsReady = adsReady; into.Scene = scene; }
        int n = ReadCount(body, MaxEntries);
        for (int i = 0; i < n; i++)
        {
            string key = ReadString(body, MaxStringBytes);
            int value = body.ReadInt32();
            if (into != null) into.Ints[key] = value;
        }
        n = ReadCount(body, MaxEntries);
        for (int i = 0; i < n; i++)
        {
            string key = ReadString(body, MaxStringBytes), value = ReadString(body, MaxStringBytes);
            if (into != null) into.Strings[key] = value;
        }
        if (namesLevels)
        {
            n = ReadCount(body, MaxEntries);
            for (int i = 0; i < n; i++)
            {
                string file = ReadString(body, MaxStringBytes), hash = ReadString(body, MaxStringBytes);
                into?.Levels.Add((file, hash));
            }
        }

        var f = new ReplayFrame();
        int count = 0;
        while (true)
        {
            // A recording keeps what it has every second: one stopped by a kill ends, without its end, at
            // such a point or a little past it. Its whole frames are what it kept.
            if (namesLevels && EndsHere(inflated)) { if (into != null) into.CutShort = true; return count; }
            byte flags = body.ReadByte();
            if (flags == EndMarker) break;
            int eventsBefore = into?.Events.Count ?? 0;
            try
            {
                if ((flags & 0x80) != 0) throw new InvalidDataException("bad frame");
                if (++count > MaxFrames) throw new BeyondBounds("more than two hours of frames");
                if ((flags & HasDelta) != 0) f.DeltaTime = Finite(body.ReadSingle(), 0f, MaxFrameTime);
                if ((flags & HasSize) != 0) { f.Width = Side(body.ReadInt32()); f.Height = Side(body.ReadInt32()); }
                if ((flags & HasPosition) != 0) f.Input.PointerPosition = new Vector2(Finite(body.ReadSingle()), Finite(body.ReadSingle()));
                f.Input.MouseX = (flags & HasMouseX) != 0 ? Finite(body.ReadSingle()) : 0f;
                f.Input.KeysX = (flags & HasKeysX) != 0 ? Finite(body.ReadSingle(), -1f, 1f) : 0f;
                f.Input.StickX = (flags & HasStickX) != 0 ? Finite(body.ReadSingle(), -1f, 1f) : 0f;
                f.EventStart = into?.Events.Count ?? 0;
                f.EventCount = 0;
                if ((flags & HasState) != 0)
                {
                    byte state = body.ReadByte();
                    UnpackState(state, ref f.Input);
                    if ((state & StateHasEvents) != 0) f.EventCount = ReadEvents(body, into?.Events);
                }
                if (count == 1 && (flags & (HasDelta | HasSize)) != (HasDelta | HasSize)) throw new InvalidDataException("first frame incomplete");
            }
            catch (EndOfStreamException) when (namesLevels && inflated.CutOff)
            {
                // The kill fell inside this frame: it is not kept.
                if (into != null) { into.CutShort = true; into.Events.RemoveRange(eventsBefore, into.Events.Count - eventsBefore); }
                return count - 1;
            }
            into?.Frames.Add(f);
        }
        if (body.ReadInt32() != count) throw new InvalidDataException("frame count");
        // Reading on to the stream's end checks the checksum where the file holds it whole; the file must
        // end with it, so a file cut short (even into the checksum) or with bytes after it is damaged.
        if (inflated.ReadByte() != -1) throw new InvalidDataException("data after the end");
        if (bytes.Length - offset < 4 || BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(bytes.Length - 4)) != inflated.Adler32)
            throw new InvalidDataException("checksum");
        return count;
    }

    static int ReadEvents(BinaryReader body, List<InputEvent> into)
    {
        int n = body.ReadByte();
        if (n == 0 || n > MaxEventsPerFrame) throw new InvalidDataException("event count");
        for (int i = 0; i < n; i++)
        {
            var kind = (InputEventKind)body.ReadByte();
            InputEvent e;
            if (kind == InputEventKind.Press)
            {
                var b = (InputButtons)body.ReadUInt16();
                if (b == InputButtons.None || ((int)b & ((int)b - 1)) != 0 || b > InputButtons.Previous) throw new InvalidDataException("event button");
                e = InputEvent.Pressed(b);
            }
            else if (kind is InputEventKind.PointerDown or InputEventKind.PointerUp)
            {
                var at = new Vector2(Finite(body.ReadSingle()), Finite(body.ReadSingle()));
                e = kind == InputEventKind.PointerDown ? InputEvent.Down(at) : InputEvent.Up(at);
            }
            else throw new InvalidDataException("event kind");
            into?.Add(e);
        }
        return n;
    }

    static int ReadCount(BinaryReader r, int max)
    {
        int n = r.ReadInt32();
        if (n < 0) throw new InvalidDataException("negative count");
        if (n > max) throw new BeyondBounds($"a count of {n} stored values");
        return n;
    }

    static string ReadString(BinaryReader r, int maxBytes)
    {
        int length = r.Read7BitEncodedInt();
        if (length > maxBytes) throw new BeyondBounds($"a text of {length} bytes");
        var raw = r.ReadBytes(length);
        if (raw.Length != length) throw new EndOfStreamException();
        return StrictUtf8.GetString(raw);
    }

    static float Finite(float v, float min = -1e6f, float max = 1e6f) =>
        float.IsFinite(v) && v >= min && v <= max ? v : throw new InvalidDataException("value out of bounds");

    /// <summary>A file that claims more than a replay can hold: refused before anything is made for it.</summary>
    sealed class BeyondBounds(string what) : Exception(what);

    static int Side(int v) => v is >= 1 and <= MaxSide ? v : throw new InvalidDataException("screen size out of bounds");

    // True when the inflated stream has nothing more: the compressed data stopped before its end.
    static bool EndsHere(BoundedStream s) => s.AtEnd();

    /// <summary>Passes an inflating stream through, refusing to go past a size, and sums the Adler-32 of what passed.</summary>
    sealed class BoundedStream(Stream inner, long max) : Stream
    {
        long total;
        uint a = 1, b;
        int peeked = -1;

        /// <summary>A read came short of what it asked for: the data stopped part way through it.</summary>
        public bool CutOff { get; private set; }

        /// <summary>True when no byte follows; one that does is kept for the next read.</summary>
        public bool AtEnd()
        {
            if (peeked >= 0) return false;
            int v;
            try { v = inner.ReadByte(); }
            catch (InvalidDataException) { return true; } // compressed data cut in the middle of a block
            if (v < 0) return true;
            Span<byte> one = stackalloc byte[1]; one[0] = (byte)v; Count(one);
            peeked = v;
            return false;
        }

        public uint Adler32 => (b << 16) | a;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            if (buffer.Length == 0) return 0;
            int start = 0;
            if (peeked >= 0) { buffer[0] = (byte)peeked; peeked = -1; start = 1; }
            int n;
            try { n = inner.Read(buffer[start..]); }
            catch (InvalidDataException) { CutOff = true; n = 0; } // compressed data cut in the middle of a block
            if (n == 0 && buffer.Length > start) CutOff = true;
            Count(buffer.Slice(start, n));
            return start + n;
        }

        public override int ReadByte()
        {
            if (peeked >= 0) { int p = peeked; peeked = -1; return p; }
            int v;
            try { v = inner.ReadByte(); }
            catch (InvalidDataException) { CutOff = true; return -1; }
            if (v >= 0) { Span<byte> one = stackalloc byte[1]; one[0] = (byte)v; Count(one); }
            else CutOff = true;
            return v;
        }

        void Count(ReadOnlySpan<byte> data)
        {
            total += data.Length;
            if (total > max) throw new BeyondBounds($"more than {max >> 20} MB once inflated");
            const uint Mod = 65521;
            foreach (byte x in data) { a += x; if (a >= Mod) a -= Mod; b += a; if (b >= Mod) b -= Mod; }
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => total; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        protected override void Dispose(bool disposing) { if (disposing) inner.Dispose(); base.Dispose(disposing); }
    }

    static byte PackState(in InputFrame f) =>
        (byte)((f.PointerHeld ? 1 : 0) | (f.Unfocused ? 2 : 0) | (((int)f.Buttons & 7) << 2));

    static void UnpackState(byte b, ref InputFrame f)
    {
        f.PointerHeld = (b & 1) != 0;
        f.Unfocused = (b & 2) != 0;
        f.Buttons = (InputButtons)((b >> 2) & 7);
    }

    /// <summary>
    /// Writes a replay as it is played: the start at once, then a frame at a time, the end on dispose. A
    /// write that fails (a full disk) stops the recording: it says so once, through <see cref="Failed"/>,
    /// and removes its partial file; the game goes on.
    /// </summary>
    public sealed class Writer : IDisposable
    {
        readonly string path;
        readonly bool madeFile;
        readonly FileStream file;
        readonly ZLibStream z;
        readonly BinaryWriter body;
        ReplayFrame last;
        byte lastState;
        int count;
        bool closed;

        /// <summary>Raised once, with the sentence to show, when the recording had to stop.</summary>
        public event Action<string> Failed;
        /// <summary>The sentence of a recording that had to stop, else null.</summary>
        public string Failure { get; private set; }

        public Writer(string path, string gameVersion, int seed, bool adsReady, string scene, PreferenceStore store)
            : this(path, gameVersion, seed, adsReady, scene, store, Stackrun.Game.GameSetup.LevelFingerprints()) { }

        public Writer(string path, string gameVersion, int seed, bool adsReady, string scene, PreferenceStore store,
            IReadOnlyList<(string File, string Hash)> levels)
        {
            this.path = path;
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            madeFile = !File.Exists(path);
            file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            try
            {
                file.Write(Magic);
                using (var head = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
                {
                    head.Write(FormatVersion);
                    head.Write(gameVersion);
                }
                z = new ZLibStream(file, CompressionLevel.Optimal);
                body = new BinaryWriter(z, Encoding.UTF8);
                body.Write(seed);
                body.Write(adsReady);
                body.Write(scene != null);
                if (scene != null) body.Write(scene);
                var ints = new SortedDictionary<string, int>(StringComparer.Ordinal);
                var strings = new SortedDictionary<string, string>(StringComparer.Ordinal);
                store.CopyTo(ints, strings);
                body.Write(ints.Count);
                foreach (var kv in ints) { body.Write(kv.Key); body.Write(kv.Value); }
                body.Write(strings.Count);
                foreach (var kv in strings) { body.Write(kv.Key); body.Write(kv.Value); }
                body.Write(levels.Count);
                foreach (var (levelFile, hash) in levels) { body.Write(levelFile); body.Write(hash); }
            }
            catch (IOException)
            {
                Abandon();
                throw;
            }
        }

        public void Write(in ReplayFrame f) => Write(f, null);

        /// <summary>Writes a frame with the events its backend queued (up to <see cref="MaxEventsPerFrame"/> of them).</summary>
        public void Write(in ReplayFrame f, IReadOnlyList<InputEvent> events)
        {
            if (closed) return;
            var i = f.Input;
            int eventCount = Math.Min(events?.Count ?? 0, MaxEventsPerFrame);
            byte state = PackState(i);
            byte written = eventCount > 0 ? (byte)(state | StateHasEvents) : state;
            byte flags = 0;
            if (count == 0 || f.DeltaTime != last.DeltaTime) flags |= HasDelta;
            if (count == 0 || f.Width != last.Width || f.Height != last.Height) flags |= HasSize;
            if (count == 0 || i.PointerPosition != last.Input.PointerPosition) flags |= HasPosition;
            if (i.MouseX != 0f) flags |= HasMouseX;
            if (i.KeysX != 0f) flags |= HasKeysX;
            if (i.StickX != 0f) flags |= HasStickX;
            if (count == 0 || state != lastState || eventCount > 0) flags |= HasState;
            try
            {
                body.Write(flags);
                if ((flags & HasDelta) != 0) body.Write(f.DeltaTime);
                if ((flags & HasSize) != 0) { body.Write(f.Width); body.Write(f.Height); }
                if ((flags & HasPosition) != 0) { body.Write(i.PointerPosition.X); body.Write(i.PointerPosition.Y); }
                if ((flags & HasMouseX) != 0) body.Write(i.MouseX);
                if ((flags & HasKeysX) != 0) body.Write(i.KeysX);
                if ((flags & HasStickX) != 0) body.Write(i.StickX);
                if ((flags & HasState) != 0) body.Write(written);
                if (eventCount > 0)
                {
                    body.Write((byte)eventCount);
                    for (int k = 0; k < eventCount; k++)
                    {
                        var e = events[k];
                        body.Write((byte)e.Kind);
                        if (e.Kind == InputEventKind.Press) body.Write((ushort)e.Button);
                        else { body.Write(e.Position.X); body.Write(e.Position.Y); }
                    }
                }
            }
            catch (IOException e) { Fail(e); return; }
            last = f;
            lastState = state;
            count++;
            KeepNow(false);
        }

        long keptAt = System.Diagnostics.Stopwatch.GetTimestamp();

        /// <summary>
        /// Puts what was recorded in the file at least once a second of the wall clock, so that a kill
        /// loses at most that second: the compressed stream is flushed to a point it can be read up to.
        /// </summary>
        void KeepNow(bool always)
        {
            if (closed) return;
            long now = System.Diagnostics.Stopwatch.GetTimestamp();
            if (!always && now - keptAt < System.Diagnostics.Stopwatch.Frequency) return;
            keptAt = now;
            try
            {
                body.Flush(); // through the zlib stream's sync point to the file
                file.Flush();
            }
            catch (IOException e) { Fail(e); }
        }

        public int FrameCount => count;

        public void Dispose()
        {
            if (closed) return;
            try
            {
                body.Write(EndMarker);
                body.Write(count);
                body.Dispose(); // closes the zlib stream and the file with it
                closed = true;
            }
            catch (IOException e) { Fail(e); }
        }

        void Fail(IOException e)
        {
            if (closed) return;
            Abandon();
            Failure = $"the replay {TerminalText.Escape(path, 200)} cannot be written ({TerminalText.Escape(e.Message.TrimEnd('.'), 200)}); recording stopped and the partial file was removed";
            Failed?.Invoke(Failure);
        }

        // Closes without caring what more fails, and removes what was written. A file this writer did not
        // make is removed only if it holds a part of a replay (a device such as /dev/full never does).
        void Abandon()
        {
            closed = true;
            try { body?.Dispose(); } catch (Exception) { }
            try { z?.Dispose(); } catch (Exception) { }
            try { file.Dispose(); } catch (Exception) { }
            try
            {
                var info = new FileInfo(path);
                if (info.Exists && info.LinkTarget == null && (madeFile || info.Length > 0)) info.Delete();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }
}

/// <summary>Records every frame's input as the wrapped source gives it.</summary>
public sealed class RecordingInput : IInputSource
{
    readonly IInputSource inner;
    readonly ReplayFile.Writer writer;
    readonly Runtime runtime;

    public RecordingInput(IInputSource inner, ReplayFile.Writer writer, Runtime runtime)
    {
        this.inner = inner; this.writer = writer; this.runtime = runtime;
    }

    public IInputSource Inner => inner;

    public void Poll(PointerInput input, ScreenInfo screen)
    {
        inner.Poll(input, screen);
        writer.Write(new ReplayFrame { DeltaTime = runtime.Time.UnscaledDeltaTime, Width = screen.Width, Height = screen.Height, Input = input.Frame }, input.Queued);
    }
}

/// <summary>Plays a recorded game's input back, frame by frame, with its frame times and screen sizes.</summary>
public sealed class ReplayInput : IInputSource
{
    readonly ReplayFile replay;
    readonly List<InputEvent> events = new();
    int next;

    public ReplayInput(ReplayFile replay) { this.replay = replay; }

    /// <summary>True once every recorded frame has been played.</summary>
    public bool Finished => next >= replay.Frames.Count;

    /// <summary>The length of the frame about to run.</summary>
    public float NextFrameTime => next < replay.Frames.Count ? replay.Frames[next].DeltaTime : 1f / 60f;

    public void Poll(PointerInput input, ScreenInfo screen)
    {
        if (Finished) { input.Apply(default); return; }
        var f = replay.Frames[next++];
        screen.Resize(f.Width, f.Height);
        events.Clear();
        for (int i = 0; i < f.EventCount; i++) events.Add(replay.Events[f.EventStart + i]);
        input.Apply(f.Input, events);
    }
}
