namespace Platform.Serialization;

/// <summary>One problem found in a content file: which file, where in its JSON, and why.</summary>
public sealed record ContentError(string file, string jsonPath, string message)
{
    public override string ToString() => $"{file}: {(jsonPath.Length == 0 ? "/" : jsonPath)}: {message}";
}
