using Platform.Rendering;
using Platform.Scenes;
using Platform.Serialization;
using Platform.UI;

namespace Kestrune.UI;

/// <summary>
/// Tints a graphic with a designer colour and back to the colour it had when this component was created; scene
/// data binds both to pointer events.
/// </summary>
public class GraphicColorChange : Component
{
    [Serialized] Graphic? _graphic;
    [Serialized] Color _color = Color.white;
    Color _default;

    /// <summary>The tinted graphic; setting it takes its present colour as the one to restore.</summary>
    public Graphic? graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            if (value is not null) _default = value.color;
        }
    }

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    protected override void Awake()
    {
        if (_graphic is not null) _default = _graphic.color;
    }

    public void ChangeColor()
    {
        if (_graphic is not null) _graphic.color = _color;
    }

    public void RestoreColor()
    {
        if (_graphic is not null) _graphic.color = _default;
    }
}
