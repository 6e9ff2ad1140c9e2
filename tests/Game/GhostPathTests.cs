using Stackrun.Game.Runner;

namespace Stackrun.Tests.Game;

public class GhostPathTests
{
    // A weave across the road with a tower that grows and shrinks, as a run records it frame by frame.
    static float AcrossAt(float d) => 1.8f * MathF.Sin(d * 0.05f);
    static float UpAt(float d) => 1f + 20f * MathF.Abs(MathF.Sin(d * 0.01f));

    [Theory]
    [InlineData(30f, 0.2f)]      // a short run: one sample a unit
    [InlineData(240f, 0.2f)]     // level 1's length
    [InlineData(700f, 0.37f)]    // the longest levels, at a boosted speed
    [InlineData(5000f, 0.2f)]    // far past any level: still bounded
    public void A_recorded_path_comes_back_from_its_bytes_within_a_few_hundred_bytes(float length, float perFrame)
    {
        var rec = new GhostPath();
        for (float d = 0f; d <= length; d += perFrame) rec.Record(d, AcrossAt(d), UpAt(d));
        var bytes = rec.ToBytes();
        Assert.InRange(bytes.Length, 6, GhostPath.MaxBytes);
        Assert.True(rec.Length >= length - rec.Step, $"the path covers the run: {rec.Length} of {length}");

        var back = new GhostPath();
        Assert.True(back.Load(bytes));
        Assert.Equal(bytes, back.ToBytes());
        // Where the samples stand, the path is what the run did (to its rounding); between them, near it.
        float tolerance = 0.05f + rec.Step * 0.1f;
        for (float d = 0f; d <= back.Length; d += back.Step)
        {
            back.At(d, out float across, out float up);
            Assert.InRange(across, AcrossAt(d) - tolerance, AcrossAt(d) + tolerance);
            Assert.InRange(up, UpAt(d) - 0.3f - tolerance * 4, UpAt(d) + 0.3f + tolerance * 4);
        }
        // Past its end a path holds its last place.
        back.At(back.Length, out float endAcross, out float endUp);
        back.At(back.Length + 50f, out float pastAcross, out float pastUp);
        Assert.Equal((endAcross, endUp), (pastAcross, pastUp));
    }

    [Fact]
    public void Recording_makes_no_garbage()
    {
        var rec = new GhostPath();
        rec.Record(0f, 0f, 1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (float d = 0f; d <= 3000f; d += 0.2f) rec.Record(d, AcrossAt(d), UpAt(d));
        rec.At(1234f, out _, out _);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void Bytes_that_are_not_a_whole_path_load_as_no_path()
    {
        var rec = new GhostPath();
        for (int d = 0; d <= 10; d++) rec.Record(d, 0.5f, 3f);
        var good = rec.ToBytes();
        byte[][] bad =
        {
            null, Array.Empty<byte>(), good[..^1],
            Changed(good, 0, 0x00),  // not its mark
            Changed(good, 1, 6),     // a step that is no power of two
            Changed(good, 2, 0),     // no samples
            new byte[GhostPath.MaxBytes + 2],
        };
        var p = new GhostPath();
        foreach (var b in bad)
        {
            Assert.False(GhostPath.IsPath(b));
            Assert.False(p.Load(b));
            Assert.Equal(0, p.Count);
        }
        Assert.True(p.Load(good));

        // A path handed over in a buffer of the largest size reads as itself; a file's path is its exact bytes.
        var buffer = new byte[GhostPath.MaxBytes];
        Assert.Equal(good.Length, rec.WriteTo(buffer));
        Assert.True(p.Load(buffer));
        Assert.Equal(good, p.ToBytes());
        Assert.False(GhostPath.IsPath(buffer));
    }

    static byte[] Changed(byte[] b, int at, byte value) { var c = (byte[])b.Clone(); c[at] = value; return c; }
}
