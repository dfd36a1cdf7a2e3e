namespace Platform.Scenes;

/// <summary>The components of one execution-order class in an update list, in registration order.</summary>
internal sealed class UpdateBucket(int order)
{
    public readonly int order = order;
    public Component?[] items = new Component?[16];
    public int count;
    public int holes;
    // How many of its components ask for their update's memory ahead (see Component.PrefetchUpdate).
    public int hinted;

    public int Add(Component component)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count] = component;
        return count++;
    }
}
