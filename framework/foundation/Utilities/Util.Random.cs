namespace Kestrune.Common;

public static partial class Util
{
    static System.Random s_random = new();

    /// <summary>The one random source every draw of the framework uses; tests seed it with <see cref="SeedRandom"/>.</summary>
    public static System.Random random => s_random;

    /// <summary>Restarts <see cref="random"/> from a seed, so a run of draws repeats.</summary>
    public static void SeedRandom(int seed) => s_random = new System.Random(seed);

    /// <summary>Makes every draw use <paramref name="source"/>, e.g. a scripted one that hits the ends of the range.</summary>
    public static void UseRandom(System.Random source)
    {
        ArgumentNullException.ThrowIfNull(source);
        s_random = source;
    }

    /// <summary>A uniform pick from the whole list; default for an empty one.</summary>
    public static T? Random<T>(IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        return Random(list, list.Count);
    }

    /// <summary>A uniform pick among the first <paramref name="count"/> elements (at most the list's count); default when there are none.</summary>
    public static T? Random<T>(IList<T> list, int count)
    {
        ArgumentNullException.ThrowIfNull(list);
        int range = Math.Min(count, list.Count);
        return range <= 0 ? default : list[s_random.Next(range)];
    }

    /// <summary>The element at a uniform index in [0, count); default when count is 0 or the sequence is shorter.</summary>
    public static T? Random<T>(IEnumerable<T> sequence, int count)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        return count <= 0 ? default : sequence.ElementAtOrDefault(s_random.Next(count));
    }

    /// <summary>
    /// A pick weighted by <paramref name="weightSelector"/>: the first element whose running weight sum exceeds a
    /// uniform draw in [0, total). Weight 0 is never picked.
    /// </summary>
    /// <exception cref="InvalidOperationException">The sequence is empty or no weight is positive.</exception>
    public static T WeightedRandom<T>(IEnumerable<T> sequence, Func<T, float> weightSelector)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        ArgumentNullException.ThrowIfNull(weightSelector);
        var elements = sequence as IReadOnlyList<T> ?? [.. sequence];
        // Each weight is asked for once: selectors may be computed properties.
        var weights = new float[elements.Count];
        float total = 0f;
        int lastPositive = -1;
        for (int i = 0; i < weights.Length; i++)
        {
            weights[i] = weightSelector(elements[i]);
            total += weights[i];
            if (weights[i] > 0f) lastPositive = i;
        }
        if (lastPositive < 0) throw new InvalidOperationException("A weighted pick needs at least one element of positive weight.");

        float draw = (float)(s_random.NextDouble() * total);
        float running = 0f;
        for (int i = 0; i < weights.Length; i++)
        {
            running += weights[i];
            if (running > draw) return elements[i];
        }
        // The draw can reach the top of its range, or rounding can keep the running sum just under it.
        return elements[lastPositive];
    }

    /// <summary>
    /// The index a uniform <paramref name="value"/> in [0, 1] falls on among the weights: an infinite weight wins at
    /// once; negative and NaN weights are skipped; -1 when nothing is chosen (no weights, all 0, value past the end).
    /// </summary>
    public static int GetRandomWeightedIndex(float value, float[]? weights)
    {
        if (weights is null || weights.Length == 0) return -1;
        var (sum, infinite) = SumWeights(weights);
        return infinite >= 0 ? infinite : GetRandomWeightedIndex(value, weights, sum);
    }

    /// <summary>
    /// The first stage of <see cref="GetRandomWeightedIndex(float, float[])"/>, for callers that pick many times
    /// from the same weights: the sum of the weights that count (negative and NaN ones don't), and the index of the
    /// first infinite weight, which wins every pick, or -1.
    /// </summary>
    public static (float sum, int infiniteIndex) SumWeights(ReadOnlySpan<float> weights)
    {
        float sum = 0f;
        for (int i = 0; i < weights.Length; i++)
        {
            float weight = weights[i];
            if (float.IsPositiveInfinity(weight)) return (sum, i);
            if (weight < 0f || float.IsNaN(weight)) continue;
            sum += weight;
        }
        return (sum, -1);
    }

    /// <summary>The second stage of <see cref="GetRandomWeightedIndex(float, float[])"/>, with the weight sum given.</summary>
    public static int GetRandomWeightedIndex(float value, float[] weights, float sum)
    {
        ArgumentNullException.ThrowIfNull(weights);
        float cumulative = 0f;
        for (int i = 0; i < weights.Length; i++)
        {
            float weight = weights[i];
            // Also false for NaN.
            if (!(weight > 0f)) continue;
            cumulative += weight / sum;
            if (cumulative >= value) return i;
        }
        return -1;
    }
}
