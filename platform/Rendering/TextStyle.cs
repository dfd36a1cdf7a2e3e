namespace Platform.Rendering;

/// <summary>A named rich-text style: the tags a &lt;style=name&gt; stands for.</summary>
[Serializable]
public sealed class TextStyle
{
    public string name = "";
    public string openingTags = "";
    public string closingTags = "";
}
