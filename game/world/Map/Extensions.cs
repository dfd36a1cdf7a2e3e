using Kestrune.Common;
using Velmora.Core;

namespace Velmora.World;

/// <summary>Tile questions that buildings and screens ask about each other.</summary>
public static class Extensions
{
    const string TileNameEntry = "Tile.{0}";

    /// <summary>True when <paramref name="with"/> sits in one of the tile's six neighbour slots.</summary>
    public static bool IsNeighbour(this TileData tile, TileData? with)
    {
        ArgumentNullException.ThrowIfNull(tile);
        if (with is null) return false;
        foreach (var neighbour in tile.neighbors)
            if (ReferenceEquals(neighbour, with)) return true;
        return false;
    }

    /// <summary>
    /// True when something stands on the tile and it is not an occupied warehouse: warehouses and the town hall
    /// are reached by transporters, never by delivery to a neighbour.
    /// </summary>
    public static bool IsSubjectToResourceConnection(this TileData tileData)
    {
        ArgumentNullException.ThrowIfNull(tileData);
        if (tileData.tileObject is null) return false;
        return !(tileData.isOccupied && tileData.buildingType == BuildingType.Warehouse);
    }

    /// <summary>
    /// True when the tile's object can hand its output straight to <paramref name="withTile"/>'s object: a provider
    /// next to a sink that wants its primary type (or anything, when the provider has none).
    /// </summary>
    public static bool IsResourceNeighbour(this TileData tile, TileData withTile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        ArgumentNullException.ThrowIfNull(withTile);
        if (!tile.IsSubjectToResourceConnection() || !withTile.IsSubjectToResourceConnection()) return false;
        if (tile.tileObject is not IResourceProvider provider || withTile.tileObject is not IResourceSink sink) return false;
        if (provider.primaryType is not { } primaryType) return true;
        foreach (var entry in sink.GetDemand())
            if (entry.type is { } wanted && primaryType.IsAssignableTo(wanted)) return true;
        return false;
    }

    /// <summary>The existing neighbours, in direction order, that the tile's object can deliver to.</summary>
    public static List<TileData> GetResourceNeighbours(this TileData tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        var result = new List<TileData>();
        foreach (var cell in tile.neighbors)
            if (cell is TileData neighbour && tile.IsResourceNeighbour(neighbour)) result.Add(neighbour);
        return result;
    }

    /// <summary>The tile type's name from <paramref name="tableName"/>, entry "Tile.{type}"; the type's own name when there is none.</summary>
    public static string GetLocalizedTileName(this TileData tile, string tableName)
    {
        ArgumentNullException.ThrowIfNull(tile);
        ArgumentNullException.ThrowIfNull(tableName);
        var typeName = tile.type.ToString();
        return LocalizationExtensions.GetLocalizedStringOrDefault(tableName, string.Format(TileNameEntry, typeName), typeName);
    }
}
