namespace Platform.UI;

/// <summary>
/// Where a row or column last put a child along one axis: the distance from its top-left edge and the size given
/// (<see cref="sized"/> false when the child kept its own). A kept layout tree compares a pass's placements with
/// these, to leave alone a child that would be written exactly as it already is.
/// </summary>
internal readonly struct LayoutPlacement(float distance, float size, bool sized)
{
    public readonly float distance = distance;
    public readonly float size = size;
    public readonly bool sized = sized;

    /// <summary>True for the same placement; never for a NaN, which a write would not leave as it is either.</summary>
    public bool Matches(float otherDistance, float otherSize, bool otherSized) =>
        distance == otherDistance && sized == otherSized && (!sized || size == otherSize);
}
