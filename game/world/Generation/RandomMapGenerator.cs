using Platform.Noise;

namespace Velmora.World;

/// <summary>
/// Cell values drawn uniformly from 0 to 1, both ends included, by a generator of its own seeded with the config's
/// seed: a seed always gives the same map, and the shared random source the rest of the game draws from is left
/// where it was (reseeding it would make every session repeat its other draws).
/// </summary>
public class RandomMapGenerator : MapDataGenerator
{
    SeededRandom _random;

    public override void Init(MapConfig config)
    {
        base.Init(config);
        _random = new SeededRandom(config.seed);
    }

    /// <summary>
    /// The next value of the seeded stream, whatever the cell: the map follows from the base loop's fixed order
    /// (x outer, z inner).
    /// </summary>
    public override float GetCellValue(int x, int y) => _random.NextFloat01Inclusive();
}
