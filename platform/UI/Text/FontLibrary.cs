using Platform.Assets;
using Platform.Core;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// The faces of each typeface the running game lays text in, found once per family through the
/// <see cref="locator"/> (fontconfig by default) and read by <see cref="TrueTypeReader"/>; no window or renderer
/// is needed. A family that can't be found or read is laid out in the built-in font, told once; a missing bold or
/// italic face is synthesised. Per game loop, so a test's locator or registered test font ends with its loop.
/// </summary>
public static class FontLibrary
{
    /// <summary>Largest font file read.</summary>
    public const int MaxFileBytes = 64 << 20;

    /// <summary>Family names that stand for whatever the system prefers, so any face answers them.</summary>
    static readonly HashSet<string> GenericFamilies = new(StringComparer.OrdinalIgnoreCase) { "sans-serif", "sans", "serif", "monospace", "mono", "system-ui", "cursive", "fantasy" };

    static readonly PerLoop<State> s_state = new(() => new State());

    /// <summary>How families are found; tests put in their own.</summary>
    public static IFontLocator locator
    {
        get => s_state.value.locator;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            s_state.value.locator = value;
            s_state.value.families.Clear();
        }
    }

    /// <summary>Makes a family name stand for the given faces (a test font, a face made in code), ahead of any lookup.</summary>
    public static void Register(string family, FontFaces faces)
    {
        ArgumentNullException.ThrowIfNull(family);
        ArgumentNullException.ThrowIfNull(faces);
        s_state.value.families[family] = faces;
    }

    /// <summary>The faces of the font's family; the built-in font's for no font or an empty family.</summary>
    public static FontFaces For(Font? font) => font is null ? FontFaces.builtIn : For(font.family, font);

    /// <inheritdoc cref="For(Font?)"/>
    public static FontFaces For(string? family, PlatformObject? context = null)
    {
        if (string.IsNullOrEmpty(family)) return FontFaces.builtIn;
        var state = s_state.value;
        if (state.families.TryGetValue(family, out var known)) return known;
        var faces = Font.FamilyProblem(family) is { } problem ? Refuse(family, problem, context) : Find(state, family, context);
        state.families[family] = faces;
        return faces;
    }

    // Told once per family, naming the font asset and its file, since a content or remote value named it.
    static FontFaces Refuse(string family, string problem, PlatformObject? context)
    {
        var where = context is DataAsset asset ? $"{GameLoop.current?.assets.FileOf(asset) ?? "(made in code)"}: font \"{asset.name}\": " : "";
        Log.Warning($"{where}family \"{family}\" is refused: {problem}; its text uses the built-in font.", context);
        return FontFaces.builtIn;
    }

    static FontFaces Find(State state, string family, PlatformObject? context)
    {
        if (state.locator.Locate(family, bold: false, italic: false) is not { } match)
        {
            Log.Warning($"Font family \"{family}\" was not found; its text uses the built-in font.", context);
            return FontFaces.builtIn;
        }
        if (Read(state, match.filePath, family, "the built-in font", context) is not { } regular) return FontFaces.builtIn;
        // The matcher always answers; a family it stood another in for is likely a misspelt or missing font.
        if (!match.IsOfFamily(family) && !GenericFamilies.Contains(family))
            Log.Info($"Font family \"{family}\" is not installed; fontconfig gives \"{match.families}\" in its place.", context);
        return new FontFaces(regular,
            Face(state, family, match, bold: true, italic: false, context),
            Face(state, family, match, bold: false, italic: true, context),
            Face(state, family, match, bold: true, italic: true, context));
    }

    // The family's own face of that weight and slant; null (to be synthesised) when the match is another face.
    static FontFace? Face(State state, string family, FontMatch regular, bool bold, bool italic, PlatformObject? context)
    {
        var match = state.locator.Locate(family, bold, italic);
        if (match is not { } found || found.bold != bold || found.italic != italic || found.filePath == regular.filePath) return null;
        return Read(state, found.filePath, family, "a face made from the regular one", context);
    }

    static FontFace? Read(State state, string path, string family, string fallback, PlatformObject? context)
    {
        if (state.files.TryGetValue(path, out var cached)) return cached;
        FontFace? face = null;
        try
        {
            var length = new FileInfo(path).Length;
            if (length > MaxFileBytes) throw new FontFormatException($"{path}: the file is {length} bytes, over the {MaxFileBytes} read");
            face = TrueTypeReader.Read(File.ReadAllBytes(path), path, path);
        }
        catch (Exception e) when (e is FontFormatException or IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            var reason = e is FontFormatException ? e.Message : $"{path}: {e.Message}";
            Log.Warning($"Font family \"{family}\": {reason}; using {fallback} in its place.", context);
        }
        state.files[path] = face;
        return face;
    }

    sealed class State
    {
        public IFontLocator locator = new FontConfigLocator();
        public readonly Dictionary<string, FontFaces> families = new(StringComparer.Ordinal);
        public readonly Dictionary<string, FontFace?> files = new(StringComparer.Ordinal);
    }
}
