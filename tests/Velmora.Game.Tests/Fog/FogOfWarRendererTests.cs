/*
 * Checks the fog of war through its cell list, its work counter and its mask. The tests add or
 * change cells, run the host for some frames, then read the list or sample the mask. A frame lasts
 * a tenth of a second, so a cell fading at speed 1 takes ten frames from 0 to 1. A change also
 * opens a window of about twenty frames in which the fog does its work.
 */
using System.Numerics;
using Platform.Scenes;
using Velmora.World;

namespace Velmora.Game.Tests.Fog;

public sealed class FogOfWarRendererTests : IDisposable
{
    readonly GameWorld _game = new();
    readonly FogOfWarRenderer _fog;

    /// <summary>
    /// Field initializers run before this body, so the world exists when the scene object is made.
    /// xUnit builds a new instance for each case, so no cells carry over.
    /// </summary>
    public FogOfWarRendererTests()
    {
        _fog = new SceneObject("Fog").AddComponent<FogOfWarRenderer>();
        _fog.Configure(10f, 10f, 64, 64);
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void CellsGoBeforeTheSentinel()
    {
        for (var i = 0; i < 3; i++) _fog.AddCell(new Vector3(i, 7f, 2f), 1f);

        Assert.Equal(4, _fog.cells.Count);
        Assert.Equal(CellBufferElement.OutOfBoundsElement, _fog.cells[^1]);
        // An element holds x, z, visibility and target. The height 7 is dropped, and a new cell
        // starts at 0.
        Assert.Equal(new CellBufferElement(2f, 2f, 0f, 1f), _fog.cells[2]);
    }

    [Theory]
    [InlineData(-1f, 0.4f)]  // keeps the visibility reached so far
    [InlineData(0.5f, 0.5f)] // restarts the fade
    public void UpdateCellOnAKnownPositionSetsTargetAndStart(float start, float expected)
    {
        _fog.AddCell(new Vector3(1f, 0f, 1f), 1f);
        _game.host.RunFrames(4); // 0.4 s at speed 1

        // Four frames have brought the cell to about 0.4. A start of -1 leaves that in place and
        // 0.5 replaces it; the different height does not stop the cell from being found.
        _fog.UpdateCell(new Vector3(1f, 5f, 1f), 0.8f, start);

        Assert.Equal(new CellBufferElement(1f, 1f, expected, 0.8f), _fog.cells[0], new CellNear());
        Assert.Equal(2, _fog.cells.Count);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(-1f)]
    public void UpdateCellOnANewPositionAddsFromZero(float start)
    {
        _fog.AddCell(new Vector3(1f, 0f, 1f), 1f);

        // Exact match only: a hair off is another cell.
        _fog.UpdateCell(new Vector3(1f, 0f, 1.0001f), 0.6f, start);

        Assert.Equal(3, _fog.cells.Count);
        Assert.Equal(new CellBufferElement(1f, 1.0001f, 0f, 0.6f), _fog.cells[1]);
        Assert.Equal(CellBufferElement.OutOfBoundsElement, _fog.cells[^1]);
    }

    [Fact]
    public void ASecondChangeExtendsTheDirtyWindow()
    {
        _fog.AddCell(new Vector3(1f, 0f, 1f), 1f);
        _game.host.RunFrames(15);
        // The first window would end near frame 20. This change at frame 15 moves the end to about
        // frame 35, so frame 34 is still dirty and frame 36 is not.
        _fog.UpdateCell(new Vector3(1f, 0f, 1f), 0.5f, -1f);

        _game.host.RunFrames(19);
        Assert.True(_fog.isDirty);
        _game.host.RunFrames(2);
        Assert.False(_fog.isDirty);
    }

    [Fact]
    public void NoWorkOutsideTheDirtyWindow()
    {
        _game.host.RunFrames(5);
        Assert.Equal(0, _fog.workFrames); // idle until the first cell

        _fog.AddCell(new Vector3(5f, 0f, 5f), 1f);
        _game.host.RunFrames(30);
        var worked = _fog.workFrames;
        var version = _fog.mask.version;
        Assert.InRange(worked, 19, 21);

        _game.host.RunFrames(30);
        Assert.Equal(worked, _fog.workFrames);
        Assert.Equal(version, _fog.mask.version);
    }

    [Fact]
    public void VisibilityReachesItsTargetAndSurvivesAChange()
    {
        _fog.AddCell(new Vector3(5f, 0f, 5f), 1f);
        _game.host.RunFrames(15);
        Assert.Equal(1f, _fog.cells[0].Visibility);

        _fog.AddCell(new Vector3(2f, 0f, 2f), 1f);

        Assert.Equal(1f, _fog.cells[0].Visibility);
        Assert.Equal(0f, _fog.cells[1].Visibility);
    }

    [Fact]
    public void MaskAtACellCentreFollowsItsVisibility()
    {
        _fog.AddCell(new Vector3(5f, 0f, 5f), 1f);
        Assert.Equal(0f, _fog.mask.Sample(5f, 5f));

        _game.host.RunFrames(5);
        Assert.Equal(0.5f, _fog.mask.Sample(5f, 5f), 0.02f);
        _game.host.RunFrames(10);
        Assert.Equal(1f, _fog.mask.Sample(5f, 5f));

        _fog.UpdateCell(new Vector3(5f, 0f, 5f), 0f, 0.2f);
        _game.host.RunFrames(1);
        Assert.Equal(0.1f, _fog.mask.Sample(5f, 5f), 0.02f);

        Assert.Equal(0f, _fog.mask.Sample(9f, 9f)); // beyond radius + blend
        Assert.Equal(0f, _fog.mask.Sample(-1f, 5f)); // outside the mask
    }

    [Fact]
    public void FadingACellKeepsItsNeighbourRevealed()
    {
        _fog.AddCell(new Vector3(5f, 0f, 5f), 1f);
        _fog.AddCell(new Vector3(6f, 0f, 5f), 1f);
        _game.host.RunFrames(15);

        _fog.UpdateCell(new Vector3(5f, 0f, 5f), 0f, 0f);
        _game.host.RunFrames(1);

        // 4.2 is 0.8 from the faded cell but 1.8 from its neighbour, so it goes dark. 5.2 is 0.8
        // from the neighbour and stays at 1, although the faded cell is nearer.
        Assert.Equal(0f, _fog.mask.Sample(4.2f, 5f));
        Assert.Equal(1f, _fog.mask.Sample(6f, 5f));
        Assert.Equal(1f, _fog.mask.Sample(5.2f, 5f)); // within the neighbour's radius
    }

    [Fact]
    public void ClearLeavesTheSentinelAndKeepsTheMask()
    {
        _fog.AddCell(new Vector3(5f, 0f, 5f), 1f);
        _game.host.RunFrames(15);
        var worked = _fog.workFrames;

        // Only fifteen frames of the window have passed, so the work count would still rise if
        // Clear left the window open.
        _fog.Clear();
        _game.host.RunFrames(5);

        Assert.Equal([CellBufferElement.OutOfBoundsElement], _fog.cells);
        Assert.Equal(worked, _fog.workFrames);
        Assert.Equal(1f, _fog.mask.Sample(5f, 5f));
    }

    sealed class CellNear : IEqualityComparer<CellBufferElement>
    {
        static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-4f;

        public bool Equals(CellBufferElement a, CellBufferElement b)
            => Near(a.PositionX, b.PositionX) && Near(a.PositionY, b.PositionY)
               && Near(a.Visibility, b.Visibility) && Near(a.TargetVisibility, b.TargetVisibility);

        /// <summary>
        /// Elements that compare as equal need equal hash codes, and rounding cannot give that for
        /// every pair within the tolerance, so all share one.
        /// </summary>
        public int GetHashCode(CellBufferElement obj) => 0;
    }
}
