namespace Platform.Serialization;

/// <summary>
/// A check the content validator runs over the loaded content, after the generic checks. Concrete top-level classes with
/// a public parameterless constructor in the assemblies handed to <see cref="ContentValidator.Validate"/> run by themselves.
/// </summary>
public interface IContentRule
{
    void Check(ContentSet content, ContentErrors errors);
}
