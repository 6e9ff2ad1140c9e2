/*
 * Noise finds the lattice cell around a point, hashes its four corners through P to pick
 * gradients, and blends their contributions with Fade weights. P is shuffled once from a constant
 * seed and then only read, so equal inputs give equal results within a run.
 */
namespace Stackrun.Engine.Maths;

/// <summary>Classic 2D gradient noise on a fixed permutation, remapped to about 0..1.</summary>
public static class Perlin
{
    static readonly int[] P = BuildPermutation();

    static int[] BuildPermutation()
    {
        var perm = new int[256];
        for (int i = 0; i < 256; i++) perm[i] = i;
        var rng = new System.Random(1337);
        for (int i = 255; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (perm[i], perm[j]) = (perm[j], perm[i]);
        }
        var p = new int[512];
        // The second copy lets lookups skip wrapping: the largest index, 255 + 255 + 1 = 511,
        // still fits.
        for (int i = 0; i < 512; i++) p[i] = perm[i & 255];
        return p;
    }

    static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y, 1 => -x + y, 2 => x - y, 3 => -x - y,
        4 => x, 5 => -x, 6 => y, _ => -y,
    };

    public static float Noise(float x, float y)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float xf = x - xi, yf = y - yi;
        // Masking wraps negative cells too, -1 becoming 255, so the pattern repeats every 256
        // units.
        xi &= 255; yi &= 255;
        float u = Fade(xf), v = Fade(yf);
        int aa = P[P[xi] + yi], ab = P[P[xi] + yi + 1], ba = P[P[xi + 1] + yi], bb = P[P[xi + 1] + yi + 1];
        float x1 = Mathf.LerpUnclamped(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        float x2 = Mathf.LerpUnclamped(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        float n = Mathf.LerpUnclamped(x1, x2, v); // about -1..1
        return Mathf.Clamp01((n + 1f) * 0.5f);
    }
}
