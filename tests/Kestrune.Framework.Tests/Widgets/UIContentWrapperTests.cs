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
        Assert.Equal(0f, wrapper.preferredHeight);

        wrapper.content = element.sceneObject;
        wrapper.CalculateLayoutInputHorizontal();
        wrapper.CalculateLayoutInputVertical();

        Assert.Equal((1f, 2f, 3f, 4f, 5f, 6f), (wrapper.minWidth, wrapper.preferredWidth, wrapper.flexibleWidth,
            wrapper.minHeight, wrapper.preferredHeight, wrapper.flexibleHeight));
        Assert.Equal(11, element.passes);
    }

    [Fact]
    public void ItsOwnObjectAsContentIsRefusedWithAnError()
    {
        var wrapper = new SceneObject("Slot").AddComponent<UIContentWrapper>();

        wrapper.content = wrapper.sceneObject;

        Assert.Null(wrapper.content);
        Assert.Equal(0f, wrapper.preferredWidth);
        Assert.Contains(_game.Logged(LogLevel.Error), e => e.message == "Can't assign itself as a content of UIContentWrapper");
    }
}
