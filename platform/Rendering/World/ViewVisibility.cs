namespace Platform.Rendering;

/// <summary>
/// What one camera saw of each renderer slot, a bit per slot, kept from frame to frame: while the camera's frustum
/// and culling mask stay the same, only the slots that changed since are tested again.
/// </summary>
internal sealed class ViewVisibility
{
    public ViewVisibility(Camera camera, int words)
    {
        this.camera = camera;
        known = new ulong[words];
        eligible = new ulong[words];
        visible = new ulong[words];
    }

    public readonly Camera camera;

    /// <summary>The frustum and mask the bits were found with; the bits mean nothing when these differ.</summary>
    public Frustum frustum;
    public int cullingMask;
    public bool valid;

    /// <summary>The slot's bits below are up to date.</summary>
    public ulong[] known;

    /// <summary>The slot is on a layer the camera draws and has something to draw: it is either drawn or culled.</summary>
    public ulong[] eligible;

    /// <summary>The slot's box meets the frustum.</summary>
    public ulong[] visible;

    public void Grow(int words)
    {
        if (known.Length >= words) return;
        Array.Resize(ref known, words);
        Array.Resize(ref eligible, words);
        Array.Resize(ref visible, words);
    }

    /// <summary>Forgets what was known of one slot, so it is tested again.</summary>
    public void Forget(int index) => known[index >> 6] &= ~(1UL << index);

    /// <summary>Starts over with another frustum or mask.</summary>
    public void Reset(in Frustum newFrustum, int newMask)
    {
        Array.Clear(known);
        frustum = newFrustum;
        cullingMask = newMask;
        valid = true;
    }
}
