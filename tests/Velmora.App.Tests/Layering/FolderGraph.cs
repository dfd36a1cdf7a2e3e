using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Velmora.App.Tests.Layering;

/// <summary>
/// Which top-level folder of one project uses which other: every name in the project's sources is bound by the
/// compiler (a semantic model over the project, the projects below it given as the built assemblies), and a name
/// whose type is declared in another folder of the same project makes an edge. Names in comments don't count.
/// </summary>
internal sealed class FolderGraph
{
    // The usings the SDK adds for ImplicitUsings; its generated file lives under obj/, which is not read.
    const string ImplicitUsings =
        "global using System; global using System.Collections.Generic; global using System.IO; " +
        "global using System.Linq; global using System.Net.Http; global using System.Threading; " +
        "global using System.Threading.Tasks;";

    readonly Dictionary<FolderEdge, SortedSet<string>> _uses = [];

    FolderGraph(IReadOnlyCollection<string> folders) => this.folders = folders;

    /// <summary>The project's top-level folders that hold sources (files at the project's root are not in one).</summary>
    public IReadOnlyCollection<string> folders { get; }

    public IReadOnlyCollection<FolderEdge> edges => _uses.Keys;

    /// <summary>The uses that make an edge, each as "file uses Type", so a failure says where to look.</summary>
    public IReadOnlyCollection<string> UsesOf(FolderEdge edge) => _uses[edge];

    /// <summary>Reads the sources under <paramref name="projectDirectory"/>, which build <paramref name="assembly"/>.</summary>
    public static FolderGraph Read(string projectDirectory, string assembly)
    {
        var files = Directory.EnumerateFiles(projectDirectory, "*.cs", SearchOption.AllDirectories)
            .Select(path => Path.GetRelativePath(projectDirectory, path).Replace('\\', '/'))
            .Where(path => !path.StartsWith("obj/", StringComparison.Ordinal) &&
                           !path.StartsWith("bin/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .ToList();
        var options = CSharpParseOptions.Default.WithLanguageVersion(LanguageVersion.Latest);
        var trees = files
            .Select(path => CSharpSyntaxTree.ParseText(File.ReadAllText(Path.Combine(projectDirectory, path)), options, path))
            .Append(CSharpSyntaxTree.ParseText(ImplicitUsings, options, "(implicit usings)"))
            .ToList();
        var compilation = CSharpCompilation.Create(assembly, trees, References(assembly),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true,
                nullableContextOptions: NullableContextOptions.Enable));

        var graph = new FolderGraph(files.Select(FolderOf).OfType<string>().Distinct().Order().ToList());
        // Binding is the cost; files are bound in parallel (a compilation is safe to share) and merged after.
        var declared = DeclaredNames(trees);
        var perFile = new List<(FolderEdge edge, string use)>[trees.Count];
        Parallel.For(0, trees.Count, i => perFile[i] = UsesIn(compilation, trees[i], declared));
        foreach (var (edge, use) in perFile.SelectMany(uses => uses))
        {
            if (!graph._uses.TryGetValue(edge, out var uses)) graph._uses[edge] = uses = new(StringComparer.Ordinal);
            uses.Add(use);
        }
        return graph;
    }

    // Only a name that some type or member of the project is called can stand for one of its folders; binding just
    // those leaves most of the framework's and the runtime's names unbound, and the read fast.
    static HashSet<string> DeclaredNames(IEnumerable<SyntaxTree> trees)
    {
        var names = trees.SelectMany(tree => tree.GetRoot().DescendantNodes()).Select(node => node switch
        {
            BaseTypeDeclarationSyntax type => type.Identifier.Text,
            DelegateDeclarationSyntax @delegate => @delegate.Identifier.Text,
            MethodDeclarationSyntax method => method.Identifier.Text,
            PropertyDeclarationSyntax property => property.Identifier.Text,
            EventDeclarationSyntax @event => @event.Identifier.Text,
            VariableDeclaratorSyntax { Parent.Parent: BaseFieldDeclarationSyntax } field => field.Identifier.Text,
            EnumMemberDeclarationSyntax member => member.Identifier.Text,
            ParameterSyntax { Parent.Parent: TypeDeclarationSyntax } primary => primary.Identifier.Text,
            _ => null,
        }).OfType<string>().ToHashSet(StringComparer.Ordinal);
        // [Serialized] names SerializedAttribute; a var names the type it stands for.
        names.Add("var");
        names.UnionWith(names.Where(name => name.EndsWith("Attribute", StringComparison.Ordinal))
            .Select(name => name[..^"Attribute".Length]).ToList());
        return names;
    }

    static List<(FolderEdge, string)> UsesIn(CSharpCompilation compilation, SyntaxTree tree, HashSet<string> declared)
    {
        var found = new List<(FolderEdge, string)>();
        var from = FolderOf(tree.FilePath);
        if (from == null) return found;
        var model = compilation.GetSemanticModel(tree);
        foreach (var name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
        {
            if (!declared.Contains(name.Identifier.Text)) continue;
            var type = DeclaringType(model.GetSymbolInfo(name));
            if (type == null) continue;
            foreach (var declaration in type.DeclaringSyntaxReferences)
            {
                var to = FolderOf(declaration.SyntaxTree.FilePath);
                if (to != null && to != from) found.Add((new FolderEdge(from, to), tree.FilePath + " uses " + type.ToDisplayString()));
            }
        }
        return found;
    }

    static string? FolderOf(string relativePath)
    {
        var slash = relativePath.IndexOf('/');
        return slash < 0 ? null : relativePath[..slash];
    }

    // The type a name stands for or belongs to: the type itself, or the type holding the member or extension.
    static INamedTypeSymbol? DeclaringType(SymbolInfo info)
    {
        var symbol = info.Symbol ?? info.CandidateSymbols.FirstOrDefault();
        if (symbol is IAliasSymbol alias) symbol = alias.Target;
        var type = symbol switch
        {
            INamedTypeSymbol named => named,
            IMethodSymbol method => (method.ReducedFrom ?? method).ContainingType,
            IPropertySymbol or IFieldSymbol or IEventSymbol => symbol.ContainingType,
            _ => null,
        };
        return type?.OriginalDefinition is { DeclaringSyntaxReferences.Length: > 0 } source ? source : null;
    }

    // Every assembly the test host loads from (the runtime, the built projects, packages) but the one read: its
    // sources stand for it, and its built copy would declare every type twice.
    static IEnumerable<MetadataReference> References(string assembly) =>
        LoadedReferences.Value.Where(reference => Path.GetFileNameWithoutExtension(reference.FilePath) != assembly);

    // Read once for every project: opening the runtime's assemblies is a good part of a read's time.
    static readonly Lazy<List<PortableExecutableReference>> LoadedReferences = new(() =>
        ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Select(path => MetadataReference.CreateFromFile(path))
            .ToList());
}
