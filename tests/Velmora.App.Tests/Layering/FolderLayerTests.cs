namespace Velmora.App.Tests.Layering;

/// <summary>
/// Folders inside each project depend one way, lowest layer first; a new back edge fails here until it is fixed or
/// listed with its reason, and a listed one that is gone fails until the list drops it.
/// </summary>
public sealed class FolderLayerTests
{
    public static TheoryData<string> projects => new(SourceLayers.all.Select(project => project.directory));

    [Theory]
    [MemberData(nameof(projects))]
    public void FoldersDependOnlyOnLowerLayersOrAsListed(string directory)
    {
        var layers = SourceLayers.all.Single(project => project.directory == directory);
        var graph = FolderGraph.Read(Path.Combine(SourceRoot(), directory), layers.assembly);
        var height = new Dictionary<string, int>();
        for (var i = 0; i < layers.layers.Length; i++)
            foreach (var folder in layers.layers[i].folders) height[folder] = i;

        Assert.True(graph.folders.All(height.ContainsKey),
            $"{directory}: folders in no layer: {string.Join(", ", graph.folders.Where(f => !height.ContainsKey(f)))}");

        var allowed = layers.allowed.Select(edge => edge.edge).ToHashSet();
        var back = graph.edges.Where(edge => IsBack(edge, height, layers) && !allowed.Contains(edge))
            .OrderBy(edge => edge.ToString(), StringComparer.Ordinal).ToList();
        Assert.True(back.Count == 0, $"{directory}: back edges not listed:" + string.Concat(back.Select(edge =>
            Environment.NewLine + edge + Environment.NewLine + "    " + string.Join(Environment.NewLine + "    ", graph.UsesOf(edge)))));

        var gone = allowed.Where(edge => !graph.edges.Contains(edge)).ToList();
        Assert.True(gone.Count == 0, $"{directory}: listed back edges no longer used: {string.Join(", ", gone)}");
    }

    static bool IsBack(FolderEdge edge, Dictionary<string, int> height, ProjectLayers layers)
    {
        var from = height[edge.from];
        var to = height[edge.to];
        return to > from || (to == from && layers.layers[from].cycle == null);
    }

    // The checkout the tests were built from: the first folder up from the build output that holds the solution.
    static string SourceRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Velmora.slnx"))) return folder.FullName;
        throw new InvalidOperationException("no Velmora.slnx above " + AppContext.BaseDirectory);
    }
}
