using Platform.Rendering;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// A rich-text label: its text (with tags), font, font material and style sheet. The UI canvas lays it out and
/// draws it; until then it only holds what game code sets.
/// </summary>
public class TextLabel : Component
{
    public string text = "";
    public Font? font;
    public Material? fontSharedMaterial;
    public StyleSheet? styleSheet;
    public float fontSize = 24f;
    public Color color = Color.white;

    /// <summary>Raised after the text changed through <see cref="SetText"/>.</summary>
    public event Action<TextLabel>? textChanged;

    public void SetText(string value)
    {
        text = value ?? "";
        textChanged?.Invoke(this);
    }
}
