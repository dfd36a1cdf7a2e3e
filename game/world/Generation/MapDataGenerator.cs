using System.Globalization;
using Platform.Assets;

namespace Velmora.World;

/// <summary>
/// Turns a value per cell into a terrain level and a variance: the weights cut 0..1 into consecutive bands, one
/// per level, and the variance tells where in its band the value fell (1 at its start, 0 at its end).
/// </summary>
public abstract class MapDataGenerator : DataAsset
{
    const float EndTolerance = 1e-5f;

    /// <summary>Terrain level per cell, [x, z]; a <see cref="TileType"/> value.</summary>
    public int[,] heights { get; private set; } = new int[0, 0];

    /// <summary>Position within the level's band per cell, [x, z], in 0..1.</summary>
    public float[,] variances { get; private set; } = new float[0, 0];

    /// <summary>Fills <see cref="heights"/> and <see cref="variances"/> for the config.</summary>
    /// <exception cref="InvalidOperationException">A weight reached is not above 0; the map is not built.</exception>
    public void Generate(MapConfig config)
    {
        Init(config);
        GenerateMapData(config);
    }

    /// <summary>Makes the arrays for the config's size.</summary>
    public virtual void Init(MapConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        heights = new int[config.sizeX, config.sizeZ];
        variances = new float[config.sizeX, config.sizeZ];
    }

    /// <summary>The cell's value, nominally in 0..1.</summary>
    public abstract float GetCellValue(int x, int y);

    void GenerateMapData(MapConfig config)
    {
        var weights = config.weights;
        float sum = 0f;
        foreach (float weight in weights) sum += weight;
        // Column by column, row by row: generators that draw in sequence rely on this order.
        for (int x = 0; x < config.sizeX; x++)
        {
            for (int z = 0; z < config.sizeZ; z++)
            {
                var (elevation, variance) = GetElevationData(weights, sum, GetCellValue(x, z));
                heights[x, z] = elevation;
                variances[x, z] = variance;
            }
        }
    }

    /// <summary>The level whose band holds <paramref name="cellValue"/>, and the value's place in that band.</summary>
    /// <exception cref="InvalidOperationException">A weight walked over is at or below 0, or not a number.</exception>
    public static (int elevation, float variance) GetElevationData(float[] weights, float weightsSum, float cellValue)
    {
        ArgumentNullException.ThrowIfNull(weights);
        if (float.IsNaN(cellValue)) throw new ArgumentException("The cell value is not a number.", nameof(cellValue));
        // Noise can overshoot 0..1, and the bands' float sum can stop just short of 1: neither may leave a cell
        // without terrain.
        float value = Math.Clamp(cellValue, 0f, 1f);
        float cumulative = 0f;
        for (int i = 0; i < weights.Length; i++)
        {
            float weight = weights[i];
            if (!(weight > 0f))
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Invalid weight value {0}", weight));
            float band = weight / weightsSum;
            cumulative += band;
            // The band reaching 1 ends exactly there, so rounding never pushes a value on to a later (or no) band.
            if (i == weights.Length - 1 || cumulative >= 1f - EndTolerance) cumulative = 1f;
            if (value <= cumulative) return (i, Math.Clamp((cumulative - value) / band, 0f, 1f));
        }
        throw new InvalidOperationException("No terrain weights to place a value in.");
    }
}
