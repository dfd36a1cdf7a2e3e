using Platform.Scenes;

namespace Kestrune.UI;

public partial class RecyclerLayout
{
    /// <summary>
    /// Added by the layout to its content object at run time: tells the layout whenever the content rect changes
    /// size, so a layout waiting for a usable size runs as soon as there is one.
    /// </summary>
    public sealed class LayoutDimensionChangeDelegate : Component
    {
        Action<RectTransform>? _onResized;

        public RecyclerLayout? layout { get; set; }

        protected override void OnEnable()
        {
            _onResized ??= _ => layout?.OnContentDimensionsChange();
            sceneObject.MakeRectTransform().sizeChanged += _onResized;
        }

        protected override void OnDisable()
        {
            if (_onResized is not null) sceneObject.MakeRectTransform().sizeChanged -= _onResized;
        }
    }
}
