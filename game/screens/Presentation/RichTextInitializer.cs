using Platform.Core;
using Platform.UI;

namespace Velmora.UI;

/// <summary>
/// Installs the rich-text resource registry of the running game at start-up, once the content is loaded and before
/// any scene, so duplicate text resources are reported at start rather than on first use.
/// </summary>
public static class RichTextInitializer
{
    static readonly PerLoop<RichTextResourcesAPI?> s_api = new(() => null);

    /// <summary>The running game's registry; null before <see cref="RegisterAPI"/> ran in this game loop.</summary>
    public static RichTextResourcesAPI? api => s_api.valueOrDefault;

    /// <summary>Installs the registry and registers the text resources now.</summary>
    public static void InitializeRuntime()
    {
        RegisterAPI().LoadResourceLocations();
    }

    /// <summary>
    /// Makes the running game's registry (replacing one of an earlier game loop) and installs it as the loader rich
    /// text finds its sprites through; its entries are made on first use.
    /// </summary>
    public static RichTextResourcesAPI RegisterAPI()
    {
        var loop = GameLoop.current ?? throw new InvalidOperationException("Rich text resources need a running game loop.");
        var api = new RichTextResourcesAPI(loop.assets);
        s_api.value = api;
        RichTextResources.loader = api.Load;
        return api;
    }
}
