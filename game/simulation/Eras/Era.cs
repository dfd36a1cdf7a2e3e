namespace Velmora.Core;

/// <summary>The eras of history in order; a later era compares greater. Saved as its integer, so the numbers never change.</summary>
public enum Era
{
    PrehistoricAge = 0,
    StoneAge = 1,
    BronzeAge = 2,
    IronAge = 3,
    ClassicalEra = 4,
    MedievalEra = 5,
}
