namespace Velmora.World;

/// <summary>A land bonus that raises a resource's production while the tile is built on.</summary>
public class BoosterBonus : TileBonus
{
    public BoosterBonus(string text) : base(MapBonusType.TileBooster)
    {
        ArgumentNullException.ThrowIfNull(text);
        this.text = text;
    }

    /// <summary>The booster's text, shown on the tile's resource label.</summary>
    public string text { get; }

    public override string ToString() => text;
}
