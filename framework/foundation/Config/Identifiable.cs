namespace Kestrune.Common;

/// <summary>Something with a stable text identifier that tells it apart from others of its type.</summary>
public interface Identifiable
{
    string identifier { get; }
}
