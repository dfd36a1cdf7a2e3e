using System.Reflection;
using Platform.Serialization;

namespace Velmora.App;

/// <summary>The assemblies whose types content files may name; the platform registers its own.</summary>
internal static class ContentAssemblies
{
    // By name: the framework and services may hold no type the app itself uses.
    static readonly string[] s_names = ["Kestrune.Framework", "Kestrune.Services", "Velmora.Game"];

    public static IEnumerable<Assembly> all => s_names.Select(name => Assembly.Load(new AssemblyName(name)));

    public static void Register()
    {
        foreach (var assembly in all) TypeRegistry.RegisterAssembly(assembly);
    }
}
