using Platform.Rendering;

namespace Platform.UI;

/// <summary>One entry of a drop-down list: its text and an optional image.</summary>
public sealed class DropdownOption
{
    public string text = "";
    public Sprite? image;

    public DropdownOption() { }

    public DropdownOption(string text) => this.text = text ?? "";
}
