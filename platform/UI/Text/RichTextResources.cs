using Platform.Assets;
using Platform.Core;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// The one way rich text reaches its resources (sprites named by tags): a loader the game installs for each game
/// loop, which answers from what it registered at start. A tag's name must be a bare name: one with "..", a folder
/// separator or a control character is refused before the loader is asked, so no text can ever reach a file.
/// Without a loader every name is unknown.
/// </summary>
public static class RichTextResources
{
    /// <summary>Longest resource name a tag may give.</summary>
    public const int MaxNameLength = 128;

    static readonly PerLoop<Func<string, Type, DataAsset?>?> s_loader = new(() => null);
    // Each name is asked once per loop: the registry is fixed at start, and an unknown name is then told only once.
    static readonly PerLoop<Dictionary<string, Sprite?>> s_sprites = new(() => new Dictionary<string, Sprite?>(StringComparer.Ordinal));
    static readonly PerLoop<HashSet<string>> s_reported = new(() => new HashSet<string>(StringComparer.Ordinal));

    /// <summary>The running game's loader (name and asset type to the asset, or null); null before one is installed.</summary>
    public static Func<string, Type, DataAsset?>? loader
    {
        get => s_loader.valueOrDefault;
        set
        {
            s_loader.value = value;
            s_sprites.value.Clear();
            // Kept parses hold the sprites found (or the placeholders) under the loader before.
            RichTextParser.ClearCache();
        }
    }

    /// <summary>Why a tag's resource name is refused, or null when it may be asked for.</summary>
    public static string? NameProblem(string name)
    {
        if (name.Length == 0) return "the name is empty";
        if (name.Length > MaxNameLength) return $"the name is longer than {MaxNameLength} characters";
        if (name.Contains("..", StringComparison.Ordinal)) return "names with \"..\" are refused";
        foreach (var c in name)
        {
            if (c is '/' or '\\') return "names with a folder are refused";
            if (char.IsControl(c)) return "names with control characters are refused";
        }
        return null;
    }

    /// <summary>
    /// The sprite a tag names, or null when the name is refused or unknown (told once per name and game loop,
    /// as the text then shows a placeholder every frame).
    /// </summary>
    public static Sprite? FindSprite(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (NameProblem(name) is { } problem)
        {
            ReportOnce(name, $"Rich text sprite \"{name}\" is refused: {problem}; a placeholder shows in its place.");
            return null;
        }
        var known = s_sprites.valueOrDefault;
        if (known is not null && known.TryGetValue(name, out var cached)) return cached;
        var sprite = loader?.Invoke(name, typeof(Sprite)) as Sprite;
        if (known is not null) known[name] = sprite;
        if (sprite is not null) return sprite;
        ReportOnce(name, loader is null
            ? $"Rich text sprite \"{name}\" can't be found: no text resources are installed; a placeholder shows in its place."
            : $"Rich text sprite \"{name}\" is unknown; a placeholder shows in its place.");
        return null;
    }

    /// <summary>Logs a warning the first time its key is seen in this game loop.</summary>
    internal static void ReportOnce(string key, string message)
    {
        var reported = s_reported.valueOrDefault;
        if (reported is not null && !reported.Add(key)) return;
        Log.Warning(message);
    }
}
