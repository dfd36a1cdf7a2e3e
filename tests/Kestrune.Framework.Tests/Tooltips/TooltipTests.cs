using System.Numerics;
using Kestrune.UI;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Tooltips;

/// <summary>
/// A tooltip 200 × 100 with both pointers, in a parent spanning world (0, 0) to (1000, 800) whose pivot sits in
/// its middle, aimed at anchors placed in world units.
/// </summary>
public sealed class TooltipTests : IDisposable
{
    readonly GameFixture _game = new();
    readonly RectTransform _parent;
    readonly RectTransform _self;
    readonly Tooltip _tooltip;

    public TooltipTests()
    {
        _parent = Rect("Canvas", null, new Vector2(1000f, 800f), pivot: new Vector2(0.5f, 0.5f), at: new Vector2(500f, 400f));
        _self = Rect("Tooltip", _parent, new Vector2(200f, 100f), pivot: new Vector2(0.5f, 0.5f), at: Vector2.Zero);
        _tooltip = _self.sceneObject.AddComponent<Tooltip>();
        _tooltip.pointerUp = Rect("PointerUp", _self, new Vector2(20f, 10f), new Vector2(0.5f, 0.5f), Vector2.Zero);
        _tooltip.pointerDown = Rect("PointerDown", _self, new Vector2(20f, 10f), new Vector2(0.5f, 0.5f), Vector2.Zero);
        _tooltip.margin = 20f;
    }

    public void Dispose() => _game.Dispose();

    [Theory]
    // Room above: the preferred side; a gap exactly filling the space left still counts as room.
    [InlineData(Tooltip.Gravity.Down, 400f, 100f, Tooltip.Gravity.Down)]
    [InlineData(Tooltip.Gravity.Down, 680f, 100f, Tooltip.Gravity.Down)]
    [InlineData(Tooltip.Gravity.Down, 681f, 100f, Tooltip.Gravity.Up)]
    // Preferring below: above only when there is no room below but room above; neither stays below.
    [InlineData(Tooltip.Gravity.Up, 400f, 100f, Tooltip.Gravity.Up)]
    [InlineData(Tooltip.Gravity.Up, 120f, 100f, Tooltip.Gravity.Up)]
    [InlineData(Tooltip.Gravity.Up, 119f, 100f, Tooltip.Gravity.Down)]
    [InlineData(Tooltip.Gravity.Up, 400f, 500f, Tooltip.Gravity.Up)]
    public void TheTooltipTakesTheSideWithRoomAndThatSidesPointer(Tooltip.Gravity preferred, float anchorY, float height, Tooltip.Gravity expected)
    {
        _self.sizeDelta = new Vector2(200f, height);
        _tooltip.defaultGravity = preferred;

        _tooltip.anchor = Anchor(new Vector2(500f, anchorY));

        bool above = expected == Tooltip.Gravity.Down;
        Assert.Equal(above ? new Vector2(0.5f, 0f) : new Vector2(0.5f, 1f), _self.pivot);
        Assert.Equal((!above, above), (_tooltip.pointerUp!.sceneObject.activeSelf, _tooltip.pointerDown!.sceneObject.activeSelf));
        // Anchored at the aim (the parent starts at the world origin), a quarter margin above or a margin below.
        Assert.Equal(new Vector2(0.5f, anchorY / 800f), _self.anchorMin);
        Assert.Equal(_self.anchorMin, _self.anchorMax);
        Assert.Equal(new Vector2(0f, above ? 5f : -20f), _self.anchoredPosition);
    }

    [Theory]
    // Anchor rect 60 high at y 400: its edges by its pivot.
    [InlineData(0.5f, Tooltip.Gravity.Down, 430f)]
    [InlineData(0f, Tooltip.Gravity.Down, 460f)]
    [InlineData(1f, Tooltip.Gravity.Up, 340f)]
    public void AnAnchorMeasuredByItsRectIsAimedAtByTheEdgeFacingTheTooltip(float pivotY, Tooltip.Gravity preferred, float aimedY)
    {
        var anchor = Rect("Button", _parent, new Vector2(80f, 60f), new Vector2(0.5f, pivotY), new Vector2(500f, 400f));
        _tooltip.anchorToRect = true;
        _tooltip.defaultGravity = preferred;

        _tooltip.anchor = anchor;

        Assert.Equal(aimedY / 800f, _self.anchorMin.Y, 5);
    }

    [Fact]
    public void NearTheTopTheRectsUpperEdgeDecidesThereIsNoRoomAbove()
    {
        // The anchor's point leaves room (700 + 100 + 20 = 820 > 800 is false for 670), its upper edge does not.
        var anchor = Rect("Button", _parent, new Vector2(80f, 60f), new Vector2(0.5f, 0.5f), new Vector2(500f, 670f));
        _tooltip.anchorToRect = true;

        _tooltip.anchor = anchor;

        Assert.Equal(new Vector2(0.5f, 1f), _self.pivot);
        Assert.Equal(640f / 800f, _self.anchorMin.Y, 5);
    }

    [Theory]
    [InlineData(50f, 1f, 50f)]
    // At scale 2 the tooltip is 400 wide in the world and slides 150 world units, 75 of the canvas's.
    [InlineData(50f, 2f, 75f)]
    [InlineData(980f, 1f, -80f)]
    [InlineData(500f, 1f, 0f)]
    [InlineData(100f, 1f, 0f)]
    public void AnOverhangingTooltipSlidesInsideWhileItsPointerStaysOnTheAim(float aimX, float scale, float localShift)
    {
        // A scaled canvas as the overlay makes one: from the world origin, its units scale pixels each.
        _parent.pivot = Vector2.Zero;
        _parent.localScale = new Vector3(scale, scale, 1f);
        _parent.sizeDelta = new Vector2(1000f, 800f) / scale;
        _parent.position = Vector3.Zero;

        _tooltip.anchor = Anchor(new Vector2(aimX, 400f));

        Assert.Equal(localShift, _self.anchoredPosition.X, 4);
        // The margin tests for room in world units but is placed in the canvas's: a quarter of 20, whatever the scale.
        Assert.Equal(5f, _self.anchoredPosition.Y, 4);
        var pointer = _tooltip.pointerDown!;
        Assert.Equal(_self.pivot, pointer.anchorMin);
        Assert.Equal(new Vector2(-localShift, 0f), pointer.anchoredPosition);
        Assert.Equal(aimX, pointer.position.X, 3);
    }

    [Fact]
    public void AnActiveOverrideInsideTheAnchorIsAimedAtInsteadAndAnInactiveOneIsPassedOver()
    {
        var anchor = Anchor(new Vector2(500f, 400f));
        var hidden = Rect("Hidden", (RectTransform)anchor, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(600f, 400f));
        hidden.sceneObject.AddComponent<TooltipAnchorOverride>();
        hidden.sceneObject.SetActive(false);
        var tip = Rect("Tip", (RectTransform)anchor, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(400f, 440f));
        tip.sceneObject.AddComponent<TooltipAnchorOverride>();

        _tooltip.anchor = anchor;

        Assert.Equal(new Vector2(400f / 1000f, 440f / 800f), _self.anchorMin);
    }

    [Fact]
    public void WithoutAnAnchorNothingMovesAndWithUpdateTheTooltipFollowsAMovingAnchor()
    {
        _tooltip.anchor = null;
        _tooltip.Layout();
        Assert.Equal(new Vector2(0.5f, 0.5f), _self.pivot);

        var anchor = Anchor(new Vector2(500f, 400f));
        _tooltip.anchor = anchor;
        anchor.position = new Vector3(300f, 200f, 0f);
        _game.RunFrame();
        Assert.Equal(0.5f, _self.anchorMin.X);

        _tooltip.update = true;
        _game.RunFrame();
        Assert.Equal(new Vector2(0.3f, 0.25f), _self.anchorMin);
    }

    Transform Anchor(Vector2 world) => Rect("Anchor", _parent, Vector2.Zero, new Vector2(0.5f, 0.5f), world);

    static RectTransform Rect(string name, RectTransform? parent, Vector2 size, Vector2 pivot, Vector2 at)
    {
        var rect = new SceneObject(name).MakeRectTransform();
        if (parent is not null) rect.SetParent(parent, worldPositionStays: false);
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = pivot;
        rect.sizeDelta = size;
        rect.position = new Vector3(at, 0f);
        return rect;
    }
}
