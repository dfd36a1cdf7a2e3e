namespace Platform.Rendering;

/// <summary>
/// What one camera saw of each renderer slot, a bit per slot, kept from frame to frame: while the camera's frustum
/// and culling mask stay the same, only the slots that changed since are tested again. What it draws is kept too, a
/// batch at a time, so only the slots that came, left or moved touch it.
/// </summary>
internal sealed class ViewVisibility
{
    public ViewVisibility(Camera camera, int words)
    {
        this.camera = camera;
        known = new ulong[words];
        eligible = new ulong[words];
        visible = new ulong[words];
        drawn = new ulong[words];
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

    /// <summary>The slot is in its batches here (below), with its matrix.</summary>
    public ulong[] drawn;

    /// <summary>What this view draws of each batch, by the batch's number.</summary>
    public KeptBatch?[] batches = [];

    /// <summary>The batches that have slots to drop or add before they are drawn.</summary>
    public readonly List<KeptBatch> unsettled = [];

    public void Grow(int words)
    {
        if (known.Length >= words) return;
        Array.Resize(ref known, words);
        Array.Resize(ref eligible, words);
        Array.Resize(ref visible, words);
        Array.Resize(ref drawn, words);
    }

    /// <summary>Whether the slot is in its batches here; a view not grown to the slot yet never drew it.</summary>
    public bool IsDrawn(int index) => index >> 6 < drawn.Length && (drawn[index >> 6] & (1UL << index)) != 0;

    /// <summary>This view's part of the batch, made when first asked, with the batch's room.</summary>
    public KeptBatch BatchFor(RenderBatch batch)
    {
        int number = batch.number;
        if (batches.Length <= number) Array.Resize(ref batches, Math.Max(number + 1, batches.Length * 2));
        if (batches[number] is { } kept) return kept;
        kept = batches[number] = new KeptBatch();
        kept.Reserve(batch.room);
        return kept;
    }

    /// <summary>Makes room for every batch of the world to wait unsettled at once.</summary>
    public void RoomToSettle(int batchCount) => unsettled.EnsureCapacity(batchCount);

    /// <summary>This view's part of the batch; null when it never drew it.</summary>
    public KeptBatch? Drawing(RenderBatch batch) => batch.number < batches.Length ? batches[batch.number] : null;

    /// <summary>Lists the batch to settle before drawing.</summary>
    public void Unsettle(KeptBatch kept)
    {
        if (kept.listed) return;
        kept.listed = true;
        unsettled.Add(kept);
    }

    /// <summary>Forgets what it knew and drew of every slot: the slots are numbered anew, or their batches are gone.</summary>
    public void Drop()
    {
        valid = false;
        Array.Clear(drawn);
        foreach (var kept in batches) kept?.Clear();
        foreach (var kept in unsettled) kept.listed = false;
        unsettled.Clear();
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
