using Platform.Core;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// Reads rich text: the tags &lt;b&gt; &lt;i&gt; &lt;color&gt; &lt;size&gt; &lt;sub&gt; &lt;smallcaps&gt;
/// &lt;rotate&gt; &lt;space&gt; &lt;cspace&gt; &lt;mspace&gt; &lt;indent&gt; &lt;align&gt; &lt;line-height&gt;
/// &lt;br&gt; &lt;nobr&gt; &lt;link&gt;, sprites (&lt;sprite name=X&gt;) found through <see cref="RichTextResources"/>
/// and styles (&lt;style=name&gt;) of the label's style sheet. A tag left open runs to the end. Parses are kept
/// per source text and style sheet for the game loop, since the same texts come back every frame and screen.
/// </summary>
public static class RichTextParser
{
    /// <summary>Parses kept per loop; past this many the cache starts over, so changing texts (timers) can't grow it for ever.</summary>
    public const int CacheLimit = 4096;

    static readonly PerLoop<Dictionary<(string, StyleSheet?), ParsedText>> s_cache = new(() => []);

    public static ParsedText Parse(string? source, StyleSheet? styleSheet = null)
    {
        source ??= "";
        var cache = s_cache.valueOrDefault;
        if (cache is not null && cache.TryGetValue((source, styleSheet), out var known)) return known;
        var parsed = new RichTextBuilder(styleSheet).Build(source);
        if (cache is not null)
        {
            if (cache.Count >= CacheLimit) cache.Clear();
            cache[(source, styleSheet)] = parsed;
        }
        return parsed;
    }

    /// <summary>Forgets the kept parse of one text in one style sheet.</summary>
    public static void Forget(string? source, StyleSheet? styleSheet) => s_cache.valueOrDefault?.Remove((source ?? "", styleSheet));

    /// <summary>Forgets the kept parses, for when a style sheet or the text resources were changed in place.</summary>
    public static void ClearCache() => s_cache.valueOrDefault?.Clear();
}
