using System.Text;
using System.Text.Json;

namespace Stackrun.Game.Levels;

/// <summary>
/// The most a level may hold, well past any shipped level, checked by streaming through the text before
/// it is parsed into a tree: a file from anyone with a million coins is refused after reading the first
/// few thousand, in a buffer of a few kilobytes, instead of being built.
/// </summary>
static class LevelBounds
{
    public const int MaxSegments = 64;
    /// <summary>Pieces of every kind together (a row of coins or cubes is one piece).</summary>
    public const int MaxPieces = 5000;
    public const float MaxRoadLength = 20000f;
    /// <summary>Coins and cubes counted one by one, a row's count and a cube's stack included.</summary>
    public const int MaxCoins = 20000, MaxCubes = 10000;
    /// <summary>Numbers, texts, keys and brackets of the whole file.</summary>
    public const int MaxValues = 200000;
    const int ChunkBytes = 16 * 1024;
    /// <summary>One value (a name, say) longer than this is not a level's.</summary>
    const int MaxValueBytes = 1024 * 1024;

    static readonly string[] PieceKeys = { "coins", "cubes", "walls", "water", "speedups", "magnets", "flags", "decorations", "trails", "xn", "stops" };

    static readonly JsonReaderOptions Options = new() { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>Checks text already in memory, encoding it a chunk at a time.</summary>
    public static void Check(string file, string json)
    {
        var scan = new Scan(file);
        var encoder = Encoding.UTF8.GetEncoder();
        var chars = json.AsSpan();
        while (true)
        {
            encoder.Convert(chars, scan.Free, chars.Length == 0, out int used, out int written, out _);
            chars = chars[used..];
            scan.Filled(written);
            bool last = chars.Length == 0;
            if (!scan.Feed(last) || last) return;
        }
    }

    /// <summary>Checks a file on disk without reading it whole.</summary>
    public static void Check(string file, Stream stream)
    {
        var scan = new Scan(file);
        while (true)
        {
            int read = stream.Read(scan.Free);
            scan.Filled(read);
            bool last = read == 0;
            if (!scan.Feed(last) || last) return;
        }
    }

    /// <summary>After parsing: the coins and cubes the rows make, counted one by one.</summary>
    public static void CheckCounts(LevelData level)
    {
        long coins = 0, cubes = 0;
        foreach (var seg in level.Segments)
        {
            foreach (var row in seg.Coins) coins += row.Count;
            foreach (var row in seg.Cubes) cubes += row.Count * (1L + row.Stack);
        }
        if (coins > MaxCoins) throw new LevelFileException(level.File, "segments", $"the rows hold {coins} coins, more than the {MaxCoins} a level may hold");
        if (cubes > MaxCubes) throw new LevelFileException(level.File, "segments", $"the rows hold {cubes} cubes, more than the {MaxCubes} a level may hold");
    }

    /// <summary>
    /// The streaming pass. Depths as the reader counts them: the top object 0, the segments list 1, a
    /// segment 2, its lists 3, a piece 4.
    /// </summary>
    sealed class Scan
    {
        readonly string file;
        byte[] buffer = new byte[ChunkBytes];
        int filled;
        JsonReaderState state = new(Options);
        // Where the buffer's first byte sits in the file, for the line and column of a refusal.
        int line = 1;
        long lineStart, bufferStart;
        int values, segments, pieces, segment = -1, pieceKey = -1, piece;
        bool inSegments, segmentLengthNext;
        float roadLength;

        public Scan(string file) { this.file = file; }

        public Span<byte> Free
        {
            get
            {
                if (filled == buffer.Length)
                {
                    // One value fills the whole buffer: make room for it, up to what a level could need.
                    if (buffer.Length >= MaxValueBytes) throw Fail(0, "there is a single value longer than 1 MB");
                    Array.Resize(ref buffer, buffer.Length * 2);
                }
                return buffer.AsSpan(filled);
            }
        }

        public void Filled(int count) => filled += count;

        /// <summary>Reads what the buffer holds; false once the text has ended.</summary>
        public bool Feed(bool last)
        {
            var reader = new Utf8JsonReader(buffer.AsSpan(0, filled), last, state);
            try
            {
                while (reader.Read()) Token(ref reader);
            }
            catch (JsonException e)
            {
                throw new LevelFileException(file, $"line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}", "the text is not valid JSON");
            }
            if (last)
            {
                if (values == 0) throw new LevelFileException(file, "line 1, column 1", "the text is not valid JSON");
                return false;
            }
            int consumed = (int)reader.BytesConsumed;
            CountLines(consumed);
            state = reader.CurrentState;
            buffer.AsSpan(consumed, filled - consumed).CopyTo(buffer);
            filled -= consumed;
            bufferStart += consumed;
            return true;
        }

        void CountLines(int upTo)
        {
            var span = buffer.AsSpan(0, upTo);
            int nl;
            while ((nl = span.IndexOf((byte)'\n')) >= 0)
            {
                line++;
                lineStart = bufferStart + (upTo - span.Length) + nl + 1;
                span = span[(nl + 1)..];
            }
        }

        void Token(ref Utf8JsonReader r)
        {
            if (++values > MaxValues) throw Fail(r.TokenStartIndex, $"the file holds more than {MaxValues} values");
            int depth = r.CurrentDepth;
            switch (r.TokenType)
            {
                case JsonTokenType.PropertyName:
                    if (depth == 1) inSegments = r.ValueTextEquals("segments"u8);
                    else if (depth == 3 && inSegments)
                    {
                        segmentLengthNext = r.ValueTextEquals("length"u8);
                        pieceKey = -1;
                        for (int i = 0; i < PieceKeys.Length; i++)
                            if (r.ValueTextEquals(PieceKeys[i])) { pieceKey = i; break; }
                    }
                    return;
                case JsonTokenType.StartArray:
                    if (depth == 3) piece = 0;
                    return;
                case JsonTokenType.StartObject:
                    if (depth == 2 && inSegments)
                    {
                        segment++;
                        if (++segments > MaxSegments) throw Fail(r.TokenStartIndex, $"segments[{segment}]", $"the road has more than the {MaxSegments} stretches a level may hold");
                    }
                    else if (depth == 4 && inSegments && pieceKey >= 0)
                    {
                        if (++pieces > MaxPieces)
                            throw Fail(r.TokenStartIndex, $"segments[{segment}].{PieceKeys[pieceKey]}[{piece}]", $"the level holds more than the {MaxPieces} pieces a level may hold");
                        piece++;
                    }
                    return;
                case JsonTokenType.Number:
                    if (depth == 3 && inSegments && segmentLengthNext && r.TryGetSingle(out float length) && length > 0f)
                    {
                        roadLength += length;
                        if (roadLength > MaxRoadLength)
                            throw Fail(r.TokenStartIndex, $"segments[{segment}].length", $"the road is longer than the {MaxRoadLength} units a level may be");
                    }
                    return;
            }
        }

        LevelFileException Fail(long tokenStart, string problem) => Fail(tokenStart, null, problem);

        LevelFileException Fail(long tokenStart, string path, string problem)
        {
            CountLines((int)tokenStart);
            long column = bufferStart + tokenStart - lineStart + 1;
            string place = path == null ? $"line {line}, column {column}" : $"{path} (line {line}, column {column})";
            return new LevelFileException(file, place, problem);
        }
    }
}
