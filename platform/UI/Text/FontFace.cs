namespace Platform.UI;

/// <summary>
/// The metrics of one face of a typeface (regular, bold, italic), in em: a font size times these gives units of
/// the label. Faces read from a font file, the built-in font, the fixed-advance test font and synthesised faces
/// all answer the same questions, so layout never asks where a face came from.
/// </summary>
public abstract class FontFace
{
    /// <summary>A readable name for log lines: the file, or what the face stands for.</summary>
    public abstract string name { get; }

    /// <summary>Height above the baseline, in em (positive).</summary>
    public abstract float ascent { get; }

    /// <summary>Depth below the baseline, in em (positive).</summary>
    public abstract float descent { get; }

    /// <summary>Extra room the face asks for between lines, in em.</summary>
    public abstract float lineGap { get; }

    /// <summary>Baseline to baseline of two lines of this face: ascent, descent and gap.</summary>
    public float lineHeight => ascent + descent + lineGap;

    /// <summary>The font file this face was read from; null for faces that live in code.</summary>
    public virtual string? filePath => null;

    /// <summary>Drawn bolder than its glyphs are (no bold face was found).</summary>
    public virtual bool emboldened => false;

    /// <summary>Drawn slanted (no italic face was found).</summary>
    public virtual bool slanted => false;

    /// <summary>How far the pen moves after the character, in em; a character without a glyph moves as the missing-glyph box does.</summary>
    public abstract float Advance(int codePoint);

    public abstract bool HasGlyph(int codePoint);

    public override string ToString() => name;
}
