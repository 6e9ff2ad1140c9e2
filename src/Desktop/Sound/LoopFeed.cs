using Stackrun.Desktop;
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
namespace Stackrun.Desktop.Sounds;

/// <summary>
/// Hands out a looping clip's samples in blocks, carrying on at the clip's start when a block runs past
/// its end, so the stream never hears the join.
/// </summary>
public sealed class LoopFeed
{
    readonly short[] pcm;
    int cursor;

    public LoopFeed(short[] pcm) { this.pcm = pcm; }

    /// <summary>Where the next block starts, in samples from the clip's start.</summary>
    public int Cursor => cursor;

    /// <summary>Fills <paramref name="block"/> with the next samples of the loop.</summary>
    public void Fill(Span<short> block)
    {
        if (pcm.Length == 0) { block.Clear(); return; }
        int done = 0;
        while (done < block.Length)
        {
            int n = Math.Min(block.Length - done, pcm.Length - cursor);
            pcm.AsSpan(cursor, n).CopyTo(block.Slice(done));
            done += n;
            cursor = (cursor + n) % pcm.Length;
        }
    }
}
