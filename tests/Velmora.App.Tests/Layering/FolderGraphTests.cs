/*
 * Writes a small project to a temporary folder, has FolderGraph read it, and checks whether the
 * case's code yields the edge from "user" to "low". Other edges may appear beside it, such as
 * maker → low, since Maker returns a Thing.
 */
namespace Velmora.App.Tests.Layering;

/// <summary>
/// The folder reading on a three-folder fixture: "low" declares the types, "maker" returns one, and the case's
/// code sits alone in "user". A use that names no type of "low" still counts; a mention in a comment does not.
/// </summary>
public sealed class FolderGraphTests
{
    /// <summary>
    /// Each declaration serves a case: Thing as a base class, the attribute written without its
    /// suffix, and an extension method whose call names neither its class nor Thing.
    /// </summary>
    const string Low = """
        namespace Fixture;
        public class Thing { public int size; }
        public sealed class MarkedAttribute : System.Attribute { }
        public static class ThingExtensions { public static int Twice(this int value) => value * 2; }
        """;

    const string Maker = "namespace Fixture; public static class Maker { public static Thing Make() => new(); }";

    /// <summary>
    /// In the last case Thing binds to the class nested in User, so the declaring folder is "user"
    /// itself and no edge is made, though the name matches.
    /// </summary>
    [Theory]
    [InlineData("a base class", "class User : Thing { }", true)]
    [InlineData("an attribute", "[Marked] class User { }", true)]
    [InlineData("an extension method", "class User { int Four() => 2.Twice(); }", true)]
    [InlineData("a var from another folder's call", "class User { void Read() { var thing = Maker.Make(); } }", true)]
    [InlineData("a member read through another folder", "class User { int Size() => Maker.Make().size; }", true)]
    [InlineData("a comment and a doc reference", "/// <see cref=\"Thing\"/>\nclass User { } // Thing", false)]
    [InlineData("a type of its own by the same name", "class User { class Thing { } Thing _own = new(); }", false)]
    public void AUseOfAnotherFoldersTypeMakesAnEdge(string what, string user, bool edge)
    {
        using var project = new TempFolder();
        Write(project, "low/Low.cs", Low);
        Write(project, "maker/Maker.cs", Maker);
        Write(project, "user/User.cs", "namespace Fixture;\n" + user);
        // A file at the root has no folder, so its use of Thing makes no edge and it adds nothing
        // to the folder list.
        Write(project, "Root.cs", "namespace Fixture; class Root : Thing { }");

        var graph = FolderGraph.Read(project.path, "Fixture");

        Assert.True(edge == graph.edges.Contains(new FolderEdge("user", "low")), what);
        Assert.Equal(["low", "maker", "user"], graph.folders);
        // Nothing in the fixture uses User from outside, and uses within one folder are never
        // edges.
        Assert.DoesNotContain(graph.edges, found => found.to == "user" || found.from == found.to);
    }

    static void Write(TempFolder project, string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(project.Combine(path))!);
        File.WriteAllText(project.Combine(path), text);
    }
}
