using Platform.Rendering;
using Platform.Serialization;
using Platform.UI;

namespace Kestrune.UI;

/// <summary>A title, a body and an image beside them.</summary>
public class ImageTextView : TextView
{
    [Serialized] Image? _image;

    public Image? image
    {
        get => _image;
        set => _image = value;
    }

    public void Set(string title, string body, Sprite? sprite)
    {
        Set(title, body);
        if (_image is not null) _image.sprite = sprite;
    }
}
