namespace Platform.Tests.Scenes;

/// <summary>The calls the test components made, in order ("Awake B.EarlyRecorder").</summary>
internal static class Journal
{
    static readonly List<string> s_entries = [];

    public static IReadOnlyList<string> entries => s_entries;

    public static void Add(string entry) => s_entries.Add(entry);

    public static void Clear() => s_entries.Clear();

    public static string[] Matching(string prefix) => s_entries.Where(e => e.StartsWith(prefix, StringComparison.Ordinal)).ToArray();
}
