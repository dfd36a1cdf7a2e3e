using Platform.Input;

namespace Platform.Tests.Input;

/// <summary>
/// Polls written as words: "D" or "U" for the level at the poll, then "p" and "r" for a press or release edge
/// collected since the last poll ("Upr" is a tap that fell between two polls).
/// </summary>
internal static class PollReadings
{
    public static ButtonReading[] Parse(string polls) =>
        polls.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(word => word[0] switch
        {
            'D' or 'U' => new ButtonReading(down: word[0] == 'D', pressed: word.Contains('p'), released: word.Contains('r')),
            _ => throw new ArgumentException($"Poll \"{word}\" must start with D or U.", nameof(polls)),
        }).ToArray();
}
