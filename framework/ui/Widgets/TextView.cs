using Platform.Scenes;
using Platform.Serialization;
using Platform.UI;

namespace Kestrune.UI;

/// <summary>A title and a body text, as panels and tooltips show them.</summary>
public class TextView : Component
{
    [Serialized] TextLabel? _title;
    [Serialized] TextLabel? _body;

    public TextLabel? titleComponent
    {
        get => _title;
        set => _title = value;
    }

    public TextLabel? bodyComponent
    {
        get => _body;
        set => _body = value;
    }

    /// <summary>The title's text; "" without a title label, where a write is dropped.</summary>
    public string title
    {
        get => _title?.text ?? "";
        set => _title?.SetText(value);
    }

    /// <summary>The body's text; "" without a body label, where a write is dropped.</summary>
    public string body
    {
        get => _body?.text ?? "";
        set => _body?.SetText(value);
    }

    public void Set(string title, string body)
    {
        this.title = title;
        this.body = body;
    }
}
