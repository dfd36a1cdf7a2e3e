namespace Kestrune.Common;

/// <summary>
/// One entry of a string table as the current locale resolves it: for callers that need the entry (its key, the
/// locale it came from, its text before placeholders are filled) rather than the delivered text.
/// </summary>
public sealed record StringTableEntry(string table, string key, string locale, string value);
