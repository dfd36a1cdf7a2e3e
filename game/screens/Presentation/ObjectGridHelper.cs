using System.Numerics;
using Kestrune.Common;
using Platform.Core;

namespace Velmora.Util;

/// <summary>
/// Lays its children out on a grid in child order: rows of <see cref="columnCount"/>, columns
/// <see cref="distance"/> apart, rows a hex row's depth (distance / cos 30°) apart going back (−z), shifted by
/// <see cref="offset"/>. Lays out when it starts and again a frame after its number of children changes.
/// </summary>
public class ObjectGridHelper : ComponentInvoker
{
    /// <summary>cos 30°: the depth of a hex row over its width, as a float.</summary>
    const float RowRatio = 0.86602545f;

    public int columnCount = 3;
    public float distance = 1f;
    public Vector3 offset;

    readonly Action _layout;
    int _laidOutChildren = -1;

    public ObjectGridHelper() => _layout = Layout;

    protected override void Start() => Layout();

    // Children have no change notice of their own, so the count is compared each frame (one integer compare).
    protected override void Update()
    {
        if (transform.childCount != _laidOutChildren) OnTransformChildrenChanged();
    }

    /// <summary>Lays out again on the next frame.</summary>
    public void OnTransformChildrenChanged()
    {
        _laidOutChildren = transform.childCount;
        Invoke(_layout, NextFrame);
    }

    public void Layout()
    {
        _laidOutChildren = transform.childCount;
        if (columnCount < 1)
        {
            Log.Error($"{sceneObject.name}: {nameof(ObjectGridHelper)} needs at least one column, not {columnCount}.", this);
            return;
        }
        for (int k = 0; k < transform.childCount; k++)
            transform.GetChild(k).localPosition = PositionOf(k);
    }

    /// <summary>The local position of child <paramref name="k"/>.</summary>
    public Vector3 PositionOf(int k)
    {
        int column = k % columnCount;
        int row = k / columnCount;
        return new Vector3(distance * column + offset.X, offset.Y, -(distance / RowRatio) * row + offset.Z);
    }
}
