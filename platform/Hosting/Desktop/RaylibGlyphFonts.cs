using Platform.Core;
using Raylib_cs;

namespace Platform.Hosting.Desktop;

/// <summary>
/// The Raylib fonts glyph runs are drawn with: one per font file and size bucket, rasterised by Raylib on first use
/// and kept until disposed. A run is drawn from the smallest bucket at least as tall as it (else the largest) and
/// scaled, so a fading or growing label does not load a font a frame. A file Raylib can't load is told once and its
/// runs use the built-in font.
/// </summary>
internal sealed class RaylibGlyphFonts : IDisposable
{
    /// <summary>Rasterised heights in pixels.</summary>
    static readonly int[] s_buckets = [12, 16, 24, 32, 48, 64, 96, 128];

    /// <summary>What is rasterised of each font: Latin-1, Latin Extended-A and common punctuation.</summary>
    static readonly int[] s_codepoints = BuildCodepoints();

    readonly Dictionary<(string path, int bucket), Raylib_cs.Font> _fonts = [];
    readonly HashSet<string> _failed = new(StringComparer.Ordinal);

    /// <summary>The font of the file for text of that pixel height; false (the built-in font) when the file won't load.</summary>
    public bool TryGet(string path, float pixelHeight, out Raylib_cs.Font font)
    {
        int bucket = Bucket(pixelHeight);
        if (_fonts.TryGetValue((path, bucket), out font)) return true;
        if (_failed.Contains(path)) return false;
        font = Raylib.LoadFontEx(path, bucket, s_codepoints, s_codepoints.Length);
        // Raylib answers a failed load with its built-in font, which is not ours to unload.
        if (!Raylib.IsFontValid(font) || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            _failed.Add(path);
            Log.Warning($"Font file \"{path}\" could not be loaded for drawing; its text is drawn in the built-in font.");
            return false;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[(path, bucket)] = font;
        return true;
    }

    public static int Bucket(float pixelHeight)
    {
        foreach (var bucket in s_buckets)
            if (bucket >= pixelHeight) return bucket;
        return s_buckets[^1];
    }

    public void Dispose()
    {
        foreach (var font in _fonts.Values) Raylib.UnloadFont(font);
        _fonts.Clear();
    }

    static int[] BuildCodepoints()
    {
        var codepoints = new List<int>();
        for (int c = 32; c <= 126; c++) codepoints.Add(c);
        for (int c = 160; c <= 383; c++) codepoints.Add(c);
        codepoints.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2212]);
        return [.. codepoints];
    }
}
