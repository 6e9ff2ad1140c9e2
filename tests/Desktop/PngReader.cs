/*
 * Turns a PNG file into a flat RGBA array that tests can probe by pixel. Read walks the file's
 * chunks, joins and inflates the compressed data, undoes the row filters and widens RGB to RGBA.
 * At and DistinctColours then work on the finished array. Unsupported input fails the test through
 * an assertion or an exception, so no half-decoded image is returned.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Stackrun.Tests.Desktop;

/// <summary>Decodes 8-bit RGB/RGBA PNG files, enough to look at the game's screenshots.</summary>
public sealed class PngImage
{
    public int Width, Height;
    /// <summary>RGBA, rows from the top.</summary>
    public byte[] Pixels;

    public (byte r, byte g, byte b) At(int x, int y)
    {
        // Four bytes per pixel, row after row: in an image 540 wide, (8, 480) starts at byte
        // 1036832. An x beyond the width lands in a following row instead of failing, so callers
        // must stay in range.
        int i = (y * Width + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        // Packs the three colour bytes into one integer as the set's key; alpha is left out, so
        // pixels differing only in alpha count as one colour.
        for (int i = 0; i < Pixels.Length; i += 4) set.Add(Pixels[i] << 16 | Pixels[i + 1] << 8 | Pixels[i + 2]);
        return set.Count;
    }

    public static PngImage Read(string path)
    {
        var data = File.ReadAllBytes(path);
        Assert.True(data.Length > 8 && data[1] == 'P' && data[2] == 'N' && data[3] == 'G', "not a PNG file");
        int pos = 8, width = 0, height = 0, colourType = 0;
        // The compressed stream may be split over several IDAT chunks at any byte, so their bodies
        // are joined before inflating.
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                Assert.Equal(8, body[8]);
                colourType = body[9];
                Assert.True(colourType is 2 or 6, $"colour type {colourType}");
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // A chunk is a four-byte length, a four-byte type, the body and a four-byte checksum;
            // the length covers the body alone, hence the extra 12.
            pos += 12 + len;
        }
        int channels = colourType == 6 ? 4 : 3;
        int stride = width * channels;
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        // Each row carries one leading filter byte: 540 RGBA pixels take 2160 + 1 bytes.
        Assert.Equal((stride + 1) * height, bytes.Length);

        var rows = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = bytes[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                int v = bytes[y * (stride + 1) + 1 + x];
                // The neighbours come from the rows already decoded, so decoding must go left to
                // right and top to bottom. Those outside the image count as 0.
                int a = x >= channels ? rows[y * stride + x - channels] : 0;
                int b = y > 0 ? rows[(y - 1) * stride + x] : 0;
                int c = x >= channels && y > 0 ? rows[(y - 1) * stride + x - channels] : 0;
                v += filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, 4 => Paeth(a, b, c), _ => throw new InvalidDataException("filter") };
                // The cast keeps the low eight bits, as filter sums wrap at 256: 200 + 100 gives
                // 44.
                rows[y * stride + x] = (byte)v;
            }
        }
        var img = new PngImage { Width = width, Height = height, Pixels = new byte[width * height * 4] };
        for (int i = 0, j = 0; i < width * height; i++, j += channels)
        {
            img.Pixels[i * 4] = rows[j]; img.Pixels[i * 4 + 1] = rows[j + 1]; img.Pixels[i * 4 + 2] = rows[j + 2];
            img.Pixels[i * 4 + 3] = channels == 4 ? rows[j + 3] : (byte)255;
        }
        return img;
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to left, then above, then upper left, an order the format fixes. With 10, 20 and
        // 12, p is 18, the distances are 8, 2 and 6, and 20 is chosen.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
