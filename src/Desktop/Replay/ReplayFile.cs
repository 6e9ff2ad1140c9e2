using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace Stackrun.Desktop.Replay;

/// <summary>One recorded frame: its length in seconds, the screen's size, and the input as the backend gave it.</summary>
public struct ReplayFrame
{
    public float DeltaTime;
    public int Width, Height;
    public InputFrame Input;
}

/// <summary>
/// A recorded game: what it started from (seed, the options that change the game, the stored progress)
/// and every frame's input. On disk: a magic header, the format's version and the game's version in the
/// clear, then a zlib stream (its checksum catches damage) of the start and the frames, each frame only
/// what changed since the one before, ending with a marker and the frame count.
/// </summary>
public sealed class ReplayFile
{
    public static readonly byte[] Magic = "STKRPLAY"u8.ToArray();
    public const ushort FormatVersion = 1;

    public string GameVersion;
    public int Seed;
    public bool AdsReady = true;
    /// <summary>The --scene the game was started with, or null.</summary>
    public string Scene;
    public readonly SortedDictionary<string, int> Ints = new(StringComparer.Ordinal);
    public readonly SortedDictionary<string, string> Strings = new(StringComparer.Ordinal);
    public readonly List<ReplayFrame> Frames = new();

    // Frame flags: what follows the flag byte.
    const byte HasPosition = 1, HasMouseX = 2, HasKeysX = 4, HasStickX = 8, HasDelta = 16, HasSize = 32, HasState = 64;
    const byte EndMarker = 0xFF; // a frame never sets the top bit

    /// <summary>
    /// Reads a replay; null with <paramref name="error"/> saying in one sentence what is wrong: not a
    /// replay, another version of the game or of the format, truncated or damaged, or unreadable.
    /// </summary>
    public static ReplayFile Read(string path, string currentVersion, out string error)
    {
        error = null;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"the replay {path} cannot be read ({e.Message.TrimEnd('.')})";
            return null;
        }
        if (bytes.Length < Magic.Length || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        {
            error = $"{path} is not a replay of this game";
            return null;
        }
        var r = new ReplayFile();
        try
        {
            using var ms = new MemoryStream(bytes, Magic.Length, bytes.Length - Magic.Length);
            using var head = new BinaryReader(ms, Encoding.UTF8, leaveOpen: true);
            ushort format = head.ReadUInt16();
            r.GameVersion = head.ReadString();
            if (format != FormatVersion || r.GameVersion != currentVersion)
            {
                error = $"the replay {path} was written by another version of the game ({r.GameVersion}, format {format}; this is {currentVersion}, format {FormatVersion})";
                return null;
            }
            using var z = new ZLibStream(ms, CompressionMode.Decompress);
            using var body = new BinaryReader(z, Encoding.UTF8);
            r.Seed = body.ReadInt32();
            r.AdsReady = body.ReadBoolean();
            r.Scene = body.ReadBoolean() ? body.ReadString() : null;
            int n = body.ReadInt32();
            if (n < 0) throw new InvalidDataException("negative count");
            for (int i = 0; i < n; i++) r.Ints[body.ReadString()] = body.ReadInt32();
            n = body.ReadInt32();
            if (n < 0) throw new InvalidDataException("negative count");
            for (int i = 0; i < n; i++) r.Strings[body.ReadString()] = body.ReadString();

            var f = new ReplayFrame();
            while (true)
            {
                byte flags = body.ReadByte();
                if (flags == EndMarker) break;
                if ((flags & 0x80) != 0) throw new InvalidDataException("bad frame");
                if ((flags & HasDelta) != 0) f.DeltaTime = body.ReadSingle();
                if ((flags & HasSize) != 0) { f.Width = body.ReadInt32(); f.Height = body.ReadInt32(); }
                if ((flags & HasPosition) != 0) f.Input.PointerPosition = new Vector2(body.ReadSingle(), body.ReadSingle());
                f.Input.MouseX = (flags & HasMouseX) != 0 ? body.ReadSingle() : 0f;
                f.Input.KeysX = (flags & HasKeysX) != 0 ? body.ReadSingle() : 0f;
                f.Input.StickX = (flags & HasStickX) != 0 ? body.ReadSingle() : 0f;
                if ((flags & HasState) != 0) UnpackState(body.ReadByte(), ref f.Input);
                r.Frames.Add(f);
            }
            if (body.ReadInt32() != r.Frames.Count) throw new InvalidDataException("frame count");
            // Reading on to the stream's end checks its checksum: a damaged file never passes as whole.
            if (z.ReadByte() != -1) throw new InvalidDataException("data after the end");
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or DecoderFallbackException or FormatException)
        {
            error = $"the replay {path} is truncated or damaged";
            return null;
        }
        return r;
    }

    static byte PackState(in InputFrame f) =>
        (byte)((f.PointerHeld ? 1 : 0) | (f.Unfocused ? 2 : 0) | ((int)f.Buttons << 2));

    static void UnpackState(byte b, ref InputFrame f)
    {
        f.PointerHeld = (b & 1) != 0;
        f.Unfocused = (b & 2) != 0;
        f.Buttons = (InputButtons)((b >> 2) & 7);
    }

    /// <summary>Writes a replay as it is played: the start at once, then a frame at a time, the end on dispose.</summary>
    public sealed class Writer : IDisposable
    {
        readonly FileStream file;
        readonly ZLibStream z;
        readonly BinaryWriter body;
        ReplayFrame last;
        byte lastState;
        int count;
        bool closed;

        public Writer(string path, string gameVersion, int seed, bool adsReady, string scene, PreferenceStore store)
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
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
        }

        public void Write(in ReplayFrame f)
        {
            var i = f.Input;
            byte state = PackState(i);
            byte flags = 0;
            if (count == 0 || f.DeltaTime != last.DeltaTime) flags |= HasDelta;
            if (count == 0 || f.Width != last.Width || f.Height != last.Height) flags |= HasSize;
            if (count == 0 || i.PointerPosition != last.Input.PointerPosition) flags |= HasPosition;
            if (i.MouseX != 0f) flags |= HasMouseX;
            if (i.KeysX != 0f) flags |= HasKeysX;
            if (i.StickX != 0f) flags |= HasStickX;
            if (count == 0 || state != lastState) flags |= HasState;
            body.Write(flags);
            if ((flags & HasDelta) != 0) body.Write(f.DeltaTime);
            if ((flags & HasSize) != 0) { body.Write(f.Width); body.Write(f.Height); }
            if ((flags & HasPosition) != 0) { body.Write(i.PointerPosition.X); body.Write(i.PointerPosition.Y); }
            if ((flags & HasMouseX) != 0) body.Write(i.MouseX);
            if ((flags & HasKeysX) != 0) body.Write(i.KeysX);
            if ((flags & HasStickX) != 0) body.Write(i.StickX);
            if ((flags & HasState) != 0) body.Write(state);
            last = f;
            lastState = state;
            count++;
        }

        public int FrameCount => count;

        public void Dispose()
        {
            if (closed) return;
            closed = true;
            body.Write(EndMarker);
            body.Write(count);
            body.Dispose(); // closes the zlib stream and the file with it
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
        writer.Write(new ReplayFrame { DeltaTime = runtime.Time.UnscaledDeltaTime, Width = screen.Width, Height = screen.Height, Input = input.Frame });
    }
}

/// <summary>Plays a recorded game's input back, frame by frame, with its frame times and screen sizes.</summary>
public sealed class ReplayInput : IInputSource
{
    readonly ReplayFile replay;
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
        input.Apply(f.Input);
    }
}
