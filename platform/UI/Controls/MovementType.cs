namespace Platform.UI;

/// <summary>What a scroll view does at the edges of its content.</summary>
public enum MovementType
{
    /// <summary>The content moves freely, past any edge.</summary>
    Unrestricted,
    /// <summary>The content can be pulled past an edge, harder the further, and springs back when let go.</summary>
    Elastic,
    /// <summary>The content stops at its edges.</summary>
    Clamped,
}
