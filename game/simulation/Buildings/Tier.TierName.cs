namespace Velmora.Core;

public readonly partial struct Tier
{
    /// <summary>The tier letters from the lowest up; a letter's number is its value + 1.</summary>
    public enum TierName
    {
        E = 0,
        D = 1,
        C = 2,
        B = 3,
        A = 4,
    }
}
