namespace Velmora.App.Tests.Layering;

/// <summary>
/// The order of one project's top-level folders, lowest first. A folder may use the folders of lower layers; a use
/// the other way, or between folders of one layer, is a back edge and must be listed in <see cref="allowed"/> with
/// its reason. A layer given a <see cref="Layer.cycle"/> reason is a kept cycle: its folders may use one another.
/// </summary>
internal sealed record ProjectLayers(string directory, string assembly, Layer[] layers, AllowedEdge[] allowed)
{
    public override string ToString() => directory;
}

/// <summary>Folders at one height; when <paramref name="cycle"/> is given, why they may use one another.</summary>
internal sealed record Layer(string[] folders, string? cycle = null);

/// <summary>A back edge kept on purpose, and why.</summary>
internal sealed record AllowedEdge(string from, string to, string reason)
{
    public FolderEdge edge => new(from, to);
}
