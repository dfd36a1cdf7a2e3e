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
    /// when it can be. Sizes come from content or a save, so they are checked before any array is made of them.
    /// </summary>
    public IEnumerable<(string field, string reason)> Problems()
    {
        if (sizeX is < MinSize or > MaxSize) yield return ("sizeX", $"is {sizeX}, but a map has {MinSize} to {MaxSize} columns");
        if (sizeZ is < MinSize or > MaxSize) yield return ("sizeZ", $"is {sizeZ}, but a map has {MinSize} to {MaxSize} rows");
        if (weights is null || weights.Length == 0)
        {
            yield return ("weights", "is empty, but every terrain level needs a share");
            yield break;
        }
        float sum = 0f;
        for (int i = 0; i < weights.Length; i++)
        {
            if (float.IsFinite(weights[i]) && weights[i] >= 0f) sum += weights[i];
            else yield return ($"weights/{i}", string.Format(CultureInfo.InvariantCulture, "is {0}, but a share is a number of 0 or more", weights[i]));
        }
        if (!(sum > 0f)) yield return ("weights", "sum to 0, but some terrain needs a share above 0");
    }
}
