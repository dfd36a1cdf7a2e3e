namespace Platform.Noise;

/// <summary>
/// Two-dimensional gradient (Perlin) noise: a pseudo-random gradient at every integer lattice point, blended with
/// a quintic fade, so the field is smooth and is exactly 0.5 on the lattice. Values lie in 0..1. The lattice is
/// shuffled from a seed, so equal seeds give equal fields on every run and machine.
/// </summary>
public sealed class PerlinNoise
{
    const int Size = 256;

    // Eight directions; none longer than √2, so a cell's blend stays within ±1 before rescaling.
    static readonly (float x, float y)[] s_gradients =
    [
        (1f, 0f), (-1f, 0f), (0f, 1f), (0f, -1f),
        (1f, 1f), (-1f, 1f), (1f, -1f), (-1f, -1f),
    ];

    static readonly PerlinNoise s_default = new(0);

    // Doubled so lookups of a corner's neighbours never wrap by hand.
    readonly byte[] _permutation = new byte[Size * 2];

    public PerlinNoise(int seed)
    {
        this.seed = seed;
        var order = new byte[Size];
        for (int i = 0; i < Size; i++) order[i] = (byte)i;
        // Our own generator rather than System.Random, whose sequence the runtime does not promise to keep.
        var random = new SeededRandom((uint)seed);
        for (int i = Size - 1; i > 0; i--)
        {
            int j = (int)(random.NextUInt64() % (ulong)(i + 1));
            (order[i], order[j]) = (order[j], order[i]);
        }
        for (int i = 0; i < _permutation.Length; i++) _permutation[i] = order[i & (Size - 1)];
    }

    public int seed { get; }

    /// <summary>The field of seed 0 at (x, y), in 0..1.</summary>
    public static float Sample(float x, float y) => s_default.Evaluate(x, y);

    /// <summary>This field at (x, y), in 0..1.</summary>
    public float Evaluate(float x, float y)
    {
        double fx = Math.Floor(x), fy = Math.Floor(y);
        int cx = (int)((long)fx & (Size - 1)), cy = (int)((long)fy & (Size - 1));
        double dx = x - fx, dy = y - fy;

        double n00 = Corner(cx, cy, dx, dy);
        double n10 = Corner(cx + 1, cy, dx - 1, dy);
        double n01 = Corner(cx, cy + 1, dx, dy - 1);
        double n11 = Corner(cx + 1, cy + 1, dx - 1, dy - 1);

        double u = Fade(dx), v = Fade(dy);
        double bottom = n00 + u * (n10 - n00);
        double top = n01 + u * (n11 - n01);
        double n = bottom + v * (top - bottom);
        return (float)Math.Clamp(0.5 + 0.5 * n, 0.0, 1.0);
    }

    // The gradient of a lattice corner dotted with the offset from it.
    double Corner(int ix, int iy, double dx, double dy)
    {
        var (gx, gy) = s_gradients[_permutation[_permutation[ix] + iy] & 7];
        return gx * dx + gy * dy;
    }

    // 6t⁵ − 15t⁴ + 10t³: flat first and second derivatives at the lattice, so cells join without creases.
    static double Fade(double t) => t * t * t * (t * (t * 6 - 15) + 10);
}
