namespace Kestrune.Framework.Tests.Events;

/// <summary>
/// Callbacks A, B, C registered in that order, one of which changes the registrations during the first raise.
/// Each case: who acts, what it does ("removes" or "adds"), whom, and the calls of the first and second raise.
/// </summary>
public static class RaiseScript
{
    public static TheoryData<string, string, string, string, string> cases => new()
    {
        { "B", "removes", "B", "CBA", "CA" },   // itself
        { "C", "removes", "A", "CB", "CB" },    // one below it: called once, the removed one not at all
        { "C", "removes", "BA", "C", "C" },     // more below it than remain
        { "A", "removes", "C", "CBA", "BA" },   // one already called
        { "B", "adds", "D", "CBA", "DCBA" },    // the new one waits for the next raise
    };

    public sealed class Entry(char name, List<char> calls)
    {
        public char name { get; } = name;
        public Action? during;

        public void Call()
        {
            calls.Add(name);
            var action = during;
            during = null;
            action?.Invoke();
        }

        public void Take(int value) => Call();
    }

    /// <summary>Plays the case against a channel or property through the given operations; the calls of both raises.</summary>
    public static (string first, string second) Play(string who, string what, string whom,
        Action<Entry> register, Action<Entry> unregister, Action raise)
    {
        var calls = new List<char>();
        var entries = "ABCD".ToDictionary(c => c, c => new Entry(c, calls));
        foreach (var c in "ABC") register(entries[c]);
        entries[who[0]].during = () =>
        {
            foreach (var c in whom)
            {
                if (what == "removes") unregister(entries[c]);
                else register(entries[c]);
            }
        };

        raise();
        var first = new string([.. calls]);
        calls.Clear();
        raise();
        return (first, new string([.. calls]));
    }
}
