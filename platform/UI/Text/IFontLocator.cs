namespace Platform.UI;

/// <summary>Finds the font file of a family's face among the system's fonts.</summary>
public interface IFontLocator
{
    /// <summary>
    /// The closest face the system has to the family in that weight and slant, or null when there is no way to
    /// ask or no file. The match may be of another face (a regular one for bold): it says which it is.
    /// </summary>
    FontMatch? Locate(string family, bool bold, bool italic);
}
