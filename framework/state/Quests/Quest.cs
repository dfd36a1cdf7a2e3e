namespace Kestrune.Common.Quests;

/// <summary>
/// One live quest on offer. For now it carries only its description; definitions, progress and rewards join it
/// when the quest factories come.
/// </summary>
public class Quest(string description)
{
    public string description { get; } = description ?? "";

    public override string ToString() => description;
}
