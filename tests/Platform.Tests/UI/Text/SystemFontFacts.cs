namespace Platform.Tests.UI.Text;

/// <summary>A test that needs a font file of the system: skipped, saying so, where the file isn't there.</summary>
internal sealed class DejaVuFactAttribute : FactAttribute
{
    public const string Path = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    public DejaVuFactAttribute()
    {
        if (!File.Exists(Path)) Skip = $"{Path} is not installed (fonts-dejavu-core).";
    }
}

/// <summary>A test that runs fontconfig's matcher: skipped, saying so, where fc-match isn't on the PATH.</summary>
internal sealed class FontConfigFactAttribute : FactAttribute
{
    public FontConfigFactAttribute()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        if (!path.Split(System.IO.Path.PathSeparator).Any(folder => folder.Length > 0 && File.Exists(System.IO.Path.Combine(folder, "fc-match"))))
            Skip = "fc-match is not installed (fontconfig).";
    }
}
