namespace Velmora.Dev;

public partial class RoadsDemo
{
    /// <summary>A tile by its grid column and row.</summary>
    [Serializable]
    public struct TileCoordinate
    {
        public int x;
        public int z;

        public TileCoordinate(int x, int z)
        {
            this.x = x;
            this.z = z;
        }

        public override readonly string ToString() => $"({x}, {z})";
    }
}
