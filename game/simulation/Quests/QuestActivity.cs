namespace Velmora.Core;

/// <summary>The kinds of deed a quest counts, held as the integer activity of a quest context; the numbers never change.</summary>
public enum QuestActivity
{
    Build = 0,
    Upgrade = 1,
    Earn = 2,
    Claim = 3,
    Discover = 4,
    Use = 5,
    Make = 6,
    Promote = 7,
}
