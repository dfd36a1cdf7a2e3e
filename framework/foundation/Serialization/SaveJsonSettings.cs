namespace Kestrune.Common.Persistence;

/// <summary>How one save-file JSON write or read runs: layout, hooks, and the types a "$type" may name.</summary>
public sealed class SaveJsonSettings
{
    /// <summary>Indented by four blanks, one member a line; else compact.</summary>
    public bool pretty { get; init; }

    /// <summary>The hooks run on each object; none runs them on nobody (remote values).</summary>
    public ISaveJsonHooks? hooks { get; init; }

    /// <summary>Whether "$type", "$id" and "$ref" are honoured; outside input (remote values) gets false.</summary>
    public bool allowMetadata { get; init; } = true;

    /// <summary>What the text is (a file, a remote value), named in warnings; else the asset being read is named.</summary>
    public string? source { get; init; }

    // Undoing a failed load: a list keeps exactly the snapshot's elements, so no appended leftovers survive.
    internal bool exactLists { get; init; }
}
