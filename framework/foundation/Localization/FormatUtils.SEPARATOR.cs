namespace Kestrune.Common;

public static partial class FormatUtils
{
    /// <summary>What follows each amount of a list; <see cref="GetSeparator"/> gives the text.</summary>
    public enum SEPARATOR
    {
        None = 0,
        Space = 1,
        Space05em = 2,
        Space1em = 3,
        NewLine = 4,
    }
}
