/*
 * Holds a colour as four bytes and converts it to and from hex text. Parsing packs the digits into
 * one uint, red in the top byte and alpha in the lowest, and text from ToHex parses back to an
 * equal colour.
 */
using System.Globalization;

namespace Platform.Rendering;

/// <summary>An sRGB colour of four bytes, written in content as "#RRGGBB" or "#RRGGBBAA".</summary>
public readonly record struct Color(byte r, byte g, byte b, byte a = 255)
{
    public static readonly Color white = new(255, 255, 255);
    public static readonly Color black = new(0, 0, 0);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(255, 0, 0);
    public static readonly Color green = new(0, 255, 0);
    public static readonly Color blue = new(0, 0, 255);
    public static readonly Color yellow = new(255, 235, 4);
    public static readonly Color gray = new(128, 128, 128);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; throws <see cref="FormatException"/> otherwise.</summary>
    public static Color FromHex(string hex) =>
        TryParseHex(hex, out var color) ? color : throw new FormatException($"\"{hex}\" is not a colour; use #RRGGBB or #RRGGBBAA.");

    public static bool TryParseHex(string? hex, out Color color)
    {
        color = default;
        // The length includes the '#', so at most eight digits go on to the parser and the value
        // always fits a uint.
        if (hex is null || hex.Length is not (7 or 9) || hex[0] != '#') return false;
        if (!uint.TryParse(hex.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value)) return false;
        // Six digits carry no alpha, so they move up a byte and get 255: "#FF8000" becomes
        // 0xFF8000FF, which is opaque.
        if (hex.Length == 7) value = (value << 8) | 0xFF;
        color = new Color((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    /// <summary>"#RRGGBBAA", the form content files are written in.</summary>
    public string ToHex() => $"#{r:X2}{g:X2}{b:X2}{a:X2}";

    /// <summary>
    /// Replaces the member listing a record struct would otherwise print.
    /// </summary>
    public override string ToString() => ToHex();
}
