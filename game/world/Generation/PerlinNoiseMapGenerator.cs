using Platform.Noise;
using Platform.Serialization;

namespace Velmora.World;

/// <summary>Cell values from two-dimensional Perlin noise, stretched over the map and shifted by the seed.</summary>
public class PerlinNoiseMapGenerator : MapDataGenerator
{
    /// <summary>Noise cells across the map: higher gives smaller terrain patches (0 to 10).</summary>
    [Range(0, 10)] public int scale = 1;

    public int seed { get; private set; }

    public int sizeX { get; private set; }

    public int sizeZ { get; private set; }

    public override void Init(MapConfig config)
    {
        base.Init(config);
        seed = config.seed;
        sizeX = config.sizeX;
        sizeZ = config.sizeZ;
    }

    public override float GetCellValue(int x, int y) =>
        PerlinNoise.Sample((float)x / sizeX * scale + seed, (float)y / sizeZ * scale + seed);
}
