using System.Globalization;
using Kestrune.Common.Economy;
using Platform.Scenes;
using Platform.UI;

namespace Kestrune.UI;

/// <summary>Writes numbers and amounts into the rich-text label of its object, for scene events to bind.</summary>
public class SetTextObject : Component
{
    TextLabel? _text;

    /// <summary>The label written to, found on this object.</summary>
    public TextLabel? text => _text ??= GetComponent<TextLabel>();

    protected override void Awake() => _text = GetComponent<TextLabel>();

    public void SetText(int value) => text?.SetText(value.ToString(CultureInfo.CurrentCulture));

    /// <summary>The amount's short text (1.2 K).</summary>
    public void SetText(currency amount) => text?.SetText(amount.ToString());

    /// <summary>The currency's icon followed by the amount's short text.</summary>
    public void SetTextAndSprite(currency amount) => text?.SetText(amount.ToSpriteString(currency.FORMAT));
}
