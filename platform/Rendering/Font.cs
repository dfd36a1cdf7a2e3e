using Platform.Assets;

namespace Platform.Rendering;

/// <summary>
/// A typeface for text, named by family and found among the system's fonts (through fontconfig) when first laid
/// out; a family that can't be found, or none, is drawn in the built-in font.
/// </summary>
public class Font : DataAsset
{
    /// <summary>Longest family name looked up.</summary>
    public const int MaxFamilyLength = 64;

    /// <summary>Font family, e.g. "DejaVu Sans" or "sans-serif"; empty means the built-in font.</summary>
    public string family = "";

    /// <summary>
    /// Why a family name is not looked up, or null when it may be: content and remote values name families, and
    /// the name goes to a font matcher's pattern, so only letters, digits, spaces and <c>- _ .</c> are taken, and
    /// no leading '-' that a program could read as an option.
    /// </summary>
    public static string? FamilyProblem(string? family)
    {
        if (string.IsNullOrWhiteSpace(family)) return "the family is empty";
        if (family.Length > MaxFamilyLength) return $"the family is longer than {MaxFamilyLength} characters";
        if (family[0] == '-') return "the family starts with '-'";
        foreach (var c in family)
            if (!char.IsLetterOrDigit(c) && c is not (' ' or '-' or '_' or '.'))
                return $"the family holds '{c}'; only letters, digits, spaces and - _ . are allowed";
        return null;
    }
}
