namespace Velmora.World;

/// <summary>One revealed cell: world (x, z) of its centre, its current visibility and the visibility it fades toward.</summary>
public readonly record struct CellBufferElement(float PositionX, float PositionY, float Visibility, float TargetVisibility)
{
    /// <summary>Ends every cell list; lies far outside any map and reveals nothing.</summary>
    public static readonly CellBufferElement OutOfBoundsElement = new(float.MaxValue, float.MaxValue, 0f, 0f);
}
