/*
 * Checks that the lines of the banned-API lists are worth having, by looking each name up through
 * reflection. Lines finds the lists above the test's folder and turns each non-blank line into a
 * test case, which is split into a symbol id and a reason. Resolves then reads the id as a
 * documentation id, a kind letter and a full name, with FindType finding the type and DocName
 * spelling parameter types the same way. A second test feeds Resolves known good and bad ids, so a
 * lookup that accepts everything cannot pass.
 */
using System.Diagnostics;
using System.Reflection;

namespace Velmora.App.Tests;

/// <summary>
/// The build refuses the APIs listed in banned/, but a line whose name matches nothing bans nothing and says so
/// nowhere. Each line must name a real symbol and give the reason the build prints.
/// </summary>
public sealed class BannedSymbolsTests
{
    /// <summary>
    /// FindType searches just these assemblies, so a banned type that lives in another one needs
    /// its assembly added here or its line fails.
    /// </summary>
    static readonly Assembly[] s_libraries =
    [
        typeof(object).Assembly, typeof(Stopwatch).Assembly, typeof(Process).Assembly,
        typeof(FileSystemWatcher).Assembly, typeof(Console).Assembly, typeof(TimeProvider).Assembly,
    ];

    public static TheoryData<string, string> Lines()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in Directory.GetFiles(BannedFolder(), "BannedSymbols.*.txt").Order(StringComparer.Ordinal))
            foreach (var line in File.ReadAllLines(file).Where(l => l.Trim().Length > 0))
                data.Add(Path.GetFileName(file), line);
        return data;
    }

    [Theory]
    [MemberData(nameof(Lines))]
    public void EachLineNamesARealSymbolAndGivesAReason(string file, string line)
    {
        // The first semicolon splits the line, so a reason may hold more of them. Above zero rules
        // out both a missing semicolon (-1) and an empty id (0).
        var semicolon = line.IndexOf(';');
        Assert.True(semicolon > 0 && line[(semicolon + 1)..].Trim().Length > 0, $"{file}: no reason on \"{line}\"");
        var id = line[..semicolon].Trim();
        Assert.True(Resolves(id), $"{file}: \"{id}\" names nothing");
    }

    [Theory]
    [InlineData("T:System.IO.Files", false)]
    [InlineData("P:System.DateTime.Nowish", false)]
    [InlineData("M:System.Threading.Thread.Sleep(System.Int64)", false)]
    [InlineData("X:System.Console", false)]
    [InlineData("M:System.Runtime.CompilerServices.ConfiguredTaskAwaitable`1.ConfiguredTaskAwaiter.GetResult", true)]
    [InlineData("M:System.Threading.Tasks.Task.WaitAll(System.ReadOnlySpan{System.Threading.Tasks.Task})", true)]
    public void TheCheckTellsARealNameFromATypo(string id, bool real) => Assert.Equal(real, Resolves(id));

    /// <summary>
    /// The parameter list is cut off before the last dot is sought, since parameter types contain
    /// dots too. An id without parentheses leaves it empty, which matches just an overload that
    /// takes no parameters.
    /// </summary>
    static bool Resolves(string id)
    {
        if (id.Length < 3 || id[1] != ':') return false;
        var name = id[2..];
        var parameters = "";
        var open = name.IndexOf('(');
        if (open >= 0)
        {
            parameters = name[(open + 1)..^1];
            name = name[..open];
        }
        if (id[0] == 'T') return FindType(name) is not null;

        var dot = name.LastIndexOf('.');
        var type = dot > 0 ? FindType(name[..dot]) : null;
        if (type is null) return false;
        var member = name[(dot + 1)..];
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance;
        return id[0] switch
        {
            'P' => type.GetProperty(member, all) is not null,
            'F' => type.GetField(member, all) is not null,
            'E' => type.GetEvent(member, all) is not null,
            'M' => (member == "#ctor" ? type.GetConstructors(all) : type.GetMethods(all).Where(m => m.Name == member).Cast<MethodBase>())
                .Any(m => string.Join(",", m.GetParameters().Select(p => DocName(p.ParameterType))) == parameters),
            _ => false,
        };
    }

    // "Outer`1.Inner" may be a nested type: try each split between namespace-and-type and nested names.
    static Type? FindType(string name)
    {
        // The longest namespace is tried first, then one more trailing part becomes nested each
        // time. "System.Runtime.CompilerServices.ConfiguredTaskAwaitable`1.ConfiguredTaskAwaiter"
        // fails whole, then is found with "+" before its fifth part, as reflection writes nested
        // names.
        var parts = name.Split('.');
        for (int i = parts.Length; i > 0; i--)
        {
            var full = string.Join(".", parts[..i]) + string.Concat(parts[i..].Select(p => "+" + p));
            foreach (var library in s_libraries)
                if (library.GetType(full) is { } type) return type;
        }
        return null;
    }

    /// <summary>
    /// Spells a type as documentation ids do, recursing through arrays, by-ref types ("@") and
    /// generic arguments: ReadOnlySpan of Task becomes
    /// "System.ReadOnlySpan{System.Threading.Tasks.Task}", without the arity mark.
    /// </summary>
    static string DocName(Type type)
    {
        if (type.IsArray) return DocName(type.GetElementType()!) + "[]";
        if (type.IsByRef) return DocName(type.GetElementType()!) + "@";
        if (!type.IsGenericType) return type.FullName!.Replace('+', '.');
        var definition = type.GetGenericTypeDefinition().FullName!;
        return definition[..definition.IndexOf('`')].Replace('+', '.') +
            "{" + string.Join(",", type.GetGenericArguments().Select(DocName)) + "}";
    }

    static string BannedFolder()
    {
        // Climbs from the test's output folder until one holds both the props file and banned/;
        // GetDirectoryName gives null above the root, which ends the loop.
        for (var folder = AppContext.BaseDirectory; folder is not null; folder = Path.GetDirectoryName(folder))
        {
            var banned = Path.Combine(folder, "banned");
            if (File.Exists(Path.Combine(folder, "Directory.Build.props")) && Directory.Exists(banned)) return banned;
        }
        throw new DirectoryNotFoundException($"no banned/ folder above {AppContext.BaseDirectory}");
    }
}
