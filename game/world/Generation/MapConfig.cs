using System.Globalization;
using Platform.Assets;

namespace Velmora.World;

/// <summary>The size and terrain mix of a generated map.</summary>
public class MapConfig : DataAsset
{
    public const int MinSize = 1;

    /// <summary>The grid's row limit, taken for columns too: a map this wide already holds 10,000 tiles.</summary>
    public const int MaxSize = Map.MaxRows;

    /// <summary>Columns of the grid (designed for 1 to 32; <see cref="MinSize"/> to <see cref="MaxSize"/> can be built).</summary>
    public int sizeX = 6;

    /// <summary>Rows of the grid (designed for 1 to 32; <see cref="MinSize"/> to <see cref="MaxSize"/> can be built).</summary>
    public int sizeZ = 6;

    /// <summary>Picks the generated map (0 to 1024).</summary>
    public int seed;

    /// <summary>Relative share of Water, Grass, Forest, Hill and Mountain, in that order.</summary>
    public float[] weights = new float[5];

    /// <summary>
    /// What keeps this config from being generated, each as the field (a JSON path below the asset) and why; empty
    /// when it can be. Sizes come from content or a save, so they are checked before any array is made of them. A
    /// share of 0 passes: the generator refuses it only once a cell falls in its band.
    /// </summary>
    public IEnumerable<(string field, string reason)> Problems() => FindProblems(sharesAboveZero: false);

    /// <summary>
    /// What content must also avoid: a share of 0 as well, since it fails only the seeds whose cells reach it, so a
    /// map would build until a restored seed falls in it.
    /// </summary>
    public IEnumerable<(string field, string reason)> ContentProblems() => FindProblems(sharesAboveZero: true);

    /// <summary>
    /// The editor's check of the shares' sum, which should lie in 0..1: its message, or null. Generation divides by
    /// the sum anyway, so a map still builds; the check keeps the shares readable as fractions of the map.
    /// </summary>
    public string? WeightsSumError()
    {
        if (weights is null) return null;
        float sum = 0f;
        foreach (float weight in weights) sum += weight;
        if (sum is >= 0f and <= 1f) return null;
        return string.Format(CultureInfo.InvariantCulture,
            "Incorrect weights sum: {0} for config: {1} (correct range is between 0 and 1)!", sum, name);
    }

    IEnumerable<(string field, string reason)> FindProblems(bool sharesAboveZero)
    {
        if (sizeX is < MinSize or > MaxSize) yield return ("sizeX", $"is {sizeX}, but a map has {MinSize} to {MaxSize} columns");
        if (sizeZ is < MinSize or > MaxSize) yield return ("sizeZ", $"is {sizeZ}, but a map has {MinSize} to {MaxSize} rows");
        if (weights is null || weights.Length == 0)
        {
            yield return ("weights", "is empty, but every terrain level needs a share");
            yield break;
        }
        string allowed = sharesAboveZero ? "above 0" : "of 0 or more";
        bool refused = false;
        float sum = 0f;
        for (int i = 0; i < weights.Length; i++)
        {
            float weight = weights[i];
            if (float.IsFinite(weight) && (sharesAboveZero ? weight > 0f : weight >= 0f))
            {
                sum += weight;
                continue;
            }
            refused = true;
            yield return ($"weights/{i}", string.Format(CultureInfo.InvariantCulture, "is {0}, but a share is a number {1}", weight, allowed));
        }
        // A refused share already tells why; the sum would only say it again.
        if (!refused && !(sum > 0f)) yield return ("weights", "sum to 0, but some terrain needs a share above 0");
    }
}
