using System.Text.Json;

namespace Velmora.App;

/// <summary>The project file at the root of the content folder: which scene the game opens first.</summary>
internal sealed record ProjectSettings(string bootstrapScene)
{
    public const string FileName = "project.json";

    /// <summary>Reads <c>project.json</c>; throws <see cref="InvalidDataException"/> naming the file and what is wrong.</summary>
    public static ProjectSettings Read(string contentDirectory)
    {
        var path = Path.Combine(contentDirectory, FileName);
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("bootstrapScene", out var scene)
                || scene.ValueKind != JsonValueKind.String
                || string.IsNullOrWhiteSpace(scene.GetString()))
                throw new InvalidDataException($"{path}: needs \"bootstrapScene\", the name of the first scene.");
            return new ProjectSettings(scene.GetString()!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }
}
