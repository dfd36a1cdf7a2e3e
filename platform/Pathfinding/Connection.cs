namespace Platform.Pathfinding;

/// <summary>A one-way link to a node, with its cost.</summary>
public readonly record struct Connection(PointNode node, uint cost);
