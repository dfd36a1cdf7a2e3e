namespace Platform.UI;

/// <summary>What one element of parsed rich text is.</summary>
public enum TextElementKind
{
    /// <summary>A character drawn in the element's style.</summary>
    Character = 0,

    /// <summary>An inline sprite (or its placeholder): one visible element.</summary>
    Sprite = 1,

    /// <summary>A forced line break: a newline or &lt;br&gt;.</summary>
    LineBreak = 2,

    /// <summary>A horizontal move of the pen (&lt;space&gt;), which may be negative; a place to wrap.</summary>
    Space = 3,

    /// <summary>A tab to the indent (&lt;indent&gt;): the pen goes on at the indent unless already past it.</summary>
    Indent = 4,
}
