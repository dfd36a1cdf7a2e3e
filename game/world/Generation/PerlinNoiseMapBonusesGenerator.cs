using Platform.Noise;
using Platform.Serialization;

namespace Velmora.World;

/// <summary>Cell values from two-dimensional Perlin noise, stretched over the map and shifted by the seed.</summary>
public class PerlinNoiseMapBonusesGenerator : MapBonusesGenerator
{
    /// <summary>Noise cells across the map: higher gives smaller bonus patches (0 to 10).</summary>
    [Range(0, 10)] public int scale = 1;

    public override float GetCellValue(int x, int y) =>
        PerlinNoise.Sample((float)x / _sizeX * scale + _seed, (float)y / _sizeZ * scale + _seed);
}
