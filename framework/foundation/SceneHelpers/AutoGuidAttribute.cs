namespace Kestrune.Common;

/// <summary>
/// Asks the data editor to fill a text field with a new globally unique identifier. No run-time behaviour; the
/// content check makes sure every such field holds 32 hex digits, unique per asset type.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class AutoGuidAttribute : Attribute
{
    /// <summary>Derive the identifier from the asset it belongs to.</summary>
    public bool fromAsset { get; set; } = true;

    /// <summary>Write it without dashes (32 hex digits).</summary>
    public bool compact { get; set; }

    /// <summary>Keep it out of sight in the editor.</summary>
    public bool hidden { get; set; } = true;
}
