namespace Velmora.App.Tests.Layering;

/// <summary>Sources in <paramref name="from"/> use a type declared in <paramref name="to"/>, both top-level folders of one project.</summary>
internal readonly record struct FolderEdge(string from, string to)
{
    public override string ToString() => from + " → " + to;
}
