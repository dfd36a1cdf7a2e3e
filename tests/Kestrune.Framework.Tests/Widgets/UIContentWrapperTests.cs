/*
 * Checks that UIContentWrapper takes its layout sizes from the object set as its content and hands
 * the input passes on to it. FixedElement supplies known sizes and counts passes, while
 * ForwardingElement lets a loop run through something that is not a wrapper. The remaining tests
 * cover content that leads back to the wrapper, directly or through a second object: the sizes are
 * then zero and an error is logged.
 */
using Kestrune.UI;
using Platform.Core;
using Platform.Scenes;
using Platform.UI;

namespace Kestrune.Framework.Tests.Widgets;

public sealed class UIContentWrapperTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>Fixed sizes that count the input passes asked of it.</summary>
    public sealed class FixedElement : Component, ILayoutElement
    {
        /// <summary>
        /// Horizontal passes add 1 and vertical ones 10, so a single sum tells them apart: 11 means
        /// one of each.
        /// </summary>
        public int passes;
        public void CalculateLayoutInputHorizontal() => passes++;
        public void CalculateLayoutInputVertical() => passes += 10;
        public LayoutSizes GetLayoutSizes(LayoutAxis axis) => axis == LayoutAxis.Horizontal ? new(1f, 2f, 3f) : new(4f, 5f, 6f);
    }

    [Fact]
    public void TheWrapperAnswersWithItsContentsSizesAndPassesTheInputPassesOn()
    {
        var element = new SceneObject("Item").AddComponent<FixedElement>();
        var wrapper = new SceneObject("Slot").AddComponent<UIContentWrapper>();
        // Without content the wrapper answers zero; a size here would mean that it measures
        // something of its own.
        Assert.Equal(0f, wrapper.preferredHeight);

        wrapper.content = element.sceneObject;
        wrapper.CalculateLayoutInputHorizontal();
        wrapper.CalculateLayoutInputVertical();

        Assert.Equal((1f, 2f, 3f, 4f, 5f, 6f), (wrapper.minWidth, wrapper.preferredWidth, wrapper.flexibleWidth,
            wrapper.minHeight, wrapper.preferredHeight, wrapper.flexibleHeight));
        Assert.Equal(11, element.passes);
    }

    /// <summary>An element that answers with another element's sizes, as a custom element of the content might.</summary>
    public sealed class ForwardingElement : Component, ILayoutElement
    {
        public ILayoutElement? target;
        public void CalculateLayoutInputHorizontal() => target?.CalculateLayoutInputHorizontal();
        public void CalculateLayoutInputVertical() => target?.CalculateLayoutInputVertical();
        /// <summary>
        /// With no target set it answers the empty sizes, so the element can be added before the
        /// loop is closed.
        /// </summary>
        public LayoutSizes GetLayoutSizes(LayoutAxis axis) => target?.GetLayoutSizes(axis) ?? LayoutSizes.none;
    }

    /// <summary>
    /// The names are also the keys of the switch in the test; a name without a case of its own runs
    /// the forwarding loop.
    /// </summary>
    public static TheoryData<string> loops => ["wrappers set in turn", "content forwarding back"];

    [Theory]
    [MemberData(nameof(loops))]
    public void WrappersThatLeadBackToThemselvesAnswerNothingWithOneError(string loop)
    {
        var first = new SceneObject("First").AddComponent<UIContentWrapper>();
        var second = new SceneObject("Second");
        switch (loop)
        {
            case "wrappers set in turn":
                second.AddComponent<UIContentWrapper>().content = first.sceneObject;
                first.content = second;
                break;
            default:
                // The way back runs through an element that has no content property, so following
                // only the contents of wrappers would not find this loop.
                second.AddComponent<ForwardingElement>().target = first;
                first.content = second;
                break;
        }

        first.CalculateLayoutInputHorizontal();
        first.CalculateLayoutInputVertical();

        // Two input passes and six size reads go through the loop, yet the error may be logged
        // just once, so it cannot be written per call.
        Assert.Equal((0f, 0f, 0f, 0f, 0f, 0f), (first.minWidth, first.preferredWidth, first.flexibleWidth,
            first.minHeight, first.preferredHeight, first.flexibleHeight));
        Assert.Single(_game.Logged(LogLevel.Error), e => e.message.Contains("leads back to it", StringComparison.Ordinal));
    }

    [Fact]
    public void ItsOwnObjectAsContentIsRefusedWithAnError()
    {
        var wrapper = new SceneObject("Slot").AddComponent<UIContentWrapper>();

        // The assignment is dropped rather than thrown on, and content stays null as it was
        // before.
        wrapper.content = wrapper.sceneObject;

        Assert.Null(wrapper.content);
        Assert.Equal(0f, wrapper.preferredWidth);
        Assert.Contains(_game.Logged(LogLevel.Error), e => e.message == "Can't assign itself as a content of UIContentWrapper");
    }
}
