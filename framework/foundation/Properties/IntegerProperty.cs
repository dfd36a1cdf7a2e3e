namespace Kestrune.Common;

/// <summary>A shared 32-bit integer, such as the selected ethnicity.</summary>
public class IntegerProperty : Property<int>
{
}
