namespace Platform.UI;

/// <summary>The four faces of one typeface as layout uses them; a face the typeface lacks is synthesised from the regular one.</summary>
public sealed class FontFaces
{
    public FontFaces(FontFace regular, FontFace? bold = null, FontFace? italic = null, FontFace? boldItalic = null)
    {
        ArgumentNullException.ThrowIfNull(regular);
        this.regular = regular;
        this.bold = bold ?? new SynthesisedFace(regular, bold: true, italic: false);
        this.italic = italic ?? new SynthesisedFace(regular, bold: false, italic: true);
        // Made from the nearest real face, so a real bold face is only slanted, never thickened again.
        this.boldItalic = boldItalic
            ?? (bold is not null ? new SynthesisedFace(bold, bold: false, italic: true)
                : italic is not null ? new SynthesisedFace(italic, bold: true, italic: false)
                : new SynthesisedFace(regular, bold: true, italic: true));
    }

    /// <summary>The built-in font's faces.</summary>
    public static readonly FontFaces builtIn = new(BuiltInFace.instance);

    public FontFace regular { get; }

    public FontFace bold { get; }

    public FontFace italic { get; }

    public FontFace boldItalic { get; }

    public FontFace Pick(bool bold, bool italic) => bold ? (italic ? boldItalic : this.bold) : (italic ? this.italic : regular);
}
