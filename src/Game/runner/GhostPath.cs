namespace Stackrun.Game.Runner;

/// <summary>
/// A run's path as a few hundred bytes: at every step of distance along the road, where the runner was
/// across it and how high the character stood. Recording writes into one buffer made up front; a run
/// longer than the buffer holds keeps every other sample and doubles the step, so any run fits.
/// </summary>
public sealed class GhostPath
{
    /// <summary>Samples a path holds at most: two bytes each.</summary>
    public const int Capacity = 256;
    public const int HeaderBytes = 4;
    public const int MaxBytes = HeaderBytes + 2 * Capacity;
    const byte Magic = 0x47;
    // Lateral in 1/32 of a unit (a road is four wide), height in half units.
    const float LateralUnit = 1f / 32f, HeightUnit = 0.5f;
    // In quarter units: the first step is one unit of road, and doubling stops long before a byte overflows.
    const int FirstStepQuarters = 4, MaxStepQuarters = 128;

    readonly sbyte[] lateral = new sbyte[Capacity];
    readonly byte[] height = new byte[Capacity];
    int count;
    int stepQuarters = FirstStepQuarters;

    public int Count => count;
    /// <summary>Distance between two samples.</summary>
    public float Step => stepQuarters * 0.25f;
    /// <summary>Distance of the last sample: where the path ends.</summary>
    public float Length => count == 0 ? 0f : (count - 1) * Step;

    public void Clear() { count = 0; stepQuarters = FirstStepQuarters; }

    /// <summary>Takes the runner's place at <paramref name="distance"/>: every sample point passed since the last call gets it.</summary>
    public void Record(float distance, float across, float up)
    {
        if (!float.IsFinite(distance) || distance < 0f) return;
        sbyte a = (sbyte)Math.Clamp((int)MathF.Round(across / LateralUnit), sbyte.MinValue, sbyte.MaxValue);
        byte h = (byte)Math.Clamp((int)MathF.Round(up / HeightUnit), 0, byte.MaxValue);
        while (count * Step <= distance)
        {
            if (count == Capacity && !Halve()) return;
            lateral[count] = a;
            height[count] = h;
            count++;
        }
    }

    // Every other sample, at twice the step: the path keeps its shape at half the detail.
    bool Halve()
    {
        if (stepQuarters * 2 > MaxStepQuarters) return false;
        int kept = (count + 1) / 2;
        for (int i = 0; i < kept; i++) { lateral[i] = lateral[2 * i]; height[i] = height[2 * i]; }
        count = kept;
        stepQuarters *= 2;
        return true;
    }

    /// <summary>The place across the road and the height at <paramref name="distance"/>, between the samples; held at the ends.</summary>
    public void At(float distance, out float across, out float up)
    {
        if (count == 0) { across = 0f; up = 0f; return; }
        float x = Math.Clamp(distance / Step, 0f, count - 1);
        int i = Math.Min((int)x, count - 1);
        int j = Math.Min(i + 1, count - 1);
        float k = x - i;
        across = (lateral[i] + (lateral[j] - lateral[i]) * k) * LateralUnit;
        up = (height[i] + (height[j] - height[i]) * k) * HeightUnit;
    }

    /// <summary>The path as kept beside the level's best, in an array of its own size.</summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[HeaderBytes + 2 * count];
        WriteTo(bytes);
        return bytes;
    }

    /// <summary>Writes the path at the start of <paramref name="bytes"/> (at least <see cref="MaxBytes"/> long); returns the bytes used.</summary>
    public int WriteTo(byte[] bytes)
    {
        bytes[0] = Magic;
        bytes[1] = (byte)stepQuarters;
        bytes[2] = (byte)(count & 0xFF);
        bytes[3] = (byte)(count >> 8);
        for (int i = 0; i < count; i++)
        {
            bytes[HeaderBytes + 2 * i] = (byte)lateral[i];
            bytes[HeaderBytes + 2 * i + 1] = height[i];
        }
        return HeaderBytes + 2 * count;
    }

    /// <summary>The bytes a path's header says it uses (what is kept in a file; an array may be longer).</summary>
    public static int UsedBytes(byte[] bytes) => HeaderBytes + 2 * (bytes[2] | bytes[3] << 8);

    /// <summary>Reads a kept path into this one; false, leaving it empty, when the bytes are not a whole path.</summary>
    public bool Load(byte[] bytes)
    {
        Clear();
        if (!IsPath(bytes, exact: false)) return false;
        stepQuarters = bytes[1];
        count = bytes[2] | bytes[3] << 8;
        for (int i = 0; i < count; i++)
        {
            lateral[i] = (sbyte)bytes[HeaderBytes + 2 * i];
            height[i] = bytes[HeaderBytes + 2 * i + 1];
        }
        return true;
    }

    /// <summary>
    /// True when the bytes hold a path this game wrote: its mark, a step it uses and all its samples, in
    /// an array of exactly that size when <paramref name="exact"/> (as a file keeps it) or up to <see cref="MaxBytes"/>.
    /// </summary>
    public static bool IsPath(byte[] bytes, bool exact = true)
    {
        if (bytes == null || bytes.Length < HeaderBytes + 2 || bytes.Length > MaxBytes || bytes[0] != Magic) return false;
        int step = bytes[1];
        if (step < FirstStepQuarters || step > MaxStepQuarters || (step & (step - 1)) != 0) return false;
        int n = bytes[2] | bytes[3] << 8;
        if (n < 1 || n > Capacity) return false;
        return exact ? bytes.Length == UsedBytes(bytes) : bytes.Length >= UsedBytes(bytes);
    }
}
