namespace Velmora.Core;

/// <summary>The eras of history in order; the first is 0, and a later era compares greater.</summary>
public enum Era
{
    StoneAge = 0,
    BronzeAge = 1,
    IronAge = 2,
}
