using Kestrune.Common.Economy;
using Platform.Serialization;
using Platform.UI;

namespace Kestrune.UI;

/// <summary>Shows the icon of the type of each amount its channel delivers (through its type filter).</summary>
public sealed class CurrencySpriteSetter : CurrencyEventListener
{
    [Serialized] Image? _image = null;

    protected override void OnEventTriggered(currency amount)
    {
        if (_image is not null && amount.type is { } type) _image.sprite = type.icon;
    }
}
