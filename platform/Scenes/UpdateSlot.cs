namespace Platform.Scenes;

/// <summary>Where a component sits in an update list, so removal is O(1).</summary>
internal struct UpdateSlot
{
    public static readonly UpdateSlot None = new() { index = -1 };

    public UpdateBucket? bucket;
    public int index;

    public readonly bool isSet => bucket is not null;
}
