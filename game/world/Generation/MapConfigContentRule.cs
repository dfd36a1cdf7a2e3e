using Platform.Serialization;

namespace Velmora.World;

/// <summary>
/// Every map config can be generated from any seed: sizes the grid can hold and terrain shares above 0, and, as the
/// editor checks, shares summing to 0..1. A refused share leaves the sum unchecked, so one fault gives one error.
/// </summary>
public sealed class MapConfigContentRule : IContentRule
{
    public void Check(ContentSet content, ContentErrors errors)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(errors);
        foreach (var config in content.assets.FindAll<MapConfig>())
        {
            var file = content.FileOf(config);
            bool weightsRefused = false;
            foreach (var (field, reason) in config.ContentProblems())
            {
                errors.Add(file, "/" + field, $"map config \"{config.name}\": {field} {reason}");
                weightsRefused |= IsWeightsField(field);
            }
            if (!weightsRefused && config.WeightsSumError() is { } sumError) errors.Add(file, "/weights", sumError);
        }
    }

    static bool IsWeightsField(string field) => field == "weights" || field.StartsWith("weights/", StringComparison.Ordinal);
}
