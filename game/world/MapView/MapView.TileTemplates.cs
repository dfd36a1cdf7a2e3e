using Platform.Scenes;

namespace Velmora.World;

public partial class MapView
{
    /// <summary>The tile view templates, one array of variants per terrain, plus the discoverable and obstacle props.</summary>
    [Serializable]
    public class TileTemplates
    {
        public SceneObject[] waterTiles = [];
        public SceneObject[] grassTiles = [];
        public SceneObject[] forestTiles = [];
        public SceneObject[] hillTiles = [];
        public SceneObject[] mountainTiles = [];
        public SceneObject[] blessedTiles = [];

        /// <summary>Drawn for a still hidden tile when the map shades those.</summary>
        public SceneObject? discoverableTile;

        /// <summary>The prop that closes an unwalkable edge between two mountains.</summary>
        public SceneObject? obstacle;

        /// <summary>The variant for a tile's terrain and variance; an unknown terrain draws as water.</summary>
        public SceneObject GetTemplate(TileType type, float variance) => SelectTemplate(TemplatesFor(type), variance);

        public SceneObject[] TemplatesFor(TileType type) => type switch
        {
            TileType.Grass => grassTiles,
            TileType.Forest => forestTiles,
            TileType.Hill => hillTiles,
            TileType.Mountain => mountainTiles,
            TileType.BlessedSite => blessedTiles,
            _ => waterTiles,
        };

        /// <summary>
        /// Each variant takes an equal share of the variances 0..1; 1 or more picks the last one. An empty array has
        /// no variant to give and fails.
        /// </summary>
        public static SceneObject SelectTemplate(SceneObject[] templates, float variance)
        {
            ArgumentNullException.ThrowIfNull(templates);
            int n = templates.Length;
            int index = (int)MathF.Min(n * variance, n - 1);
            if (index < 0 || index >= n)
                throw new IndexOutOfRangeException($"No tile template at index {index} of {n} (variance {variance})");
            return templates[index];
        }
    }
}
