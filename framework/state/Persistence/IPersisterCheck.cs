namespace Kestrune.Common.Persistence;

/// <summary>What a persister finds wrong with its designer data, for the content check (there is no editor to refuse it).</summary>
internal interface IPersisterCheck
{
    /// <summary>Each problem as "field _name: reason"; empty when the persister is wired right.</summary>
    IEnumerable<string> FindContentProblems();
}
