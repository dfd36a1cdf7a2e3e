using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Kestrune.Common.Persistence;
using Platform.Assets;

namespace Velmora.Game.Tests.State;

/// <summary>
/// Saved shapes written through plain System.Text.Json with the save file's hooks: public fields and members marked
/// [JsonInclude] or [JsonPropertyName], enumerations as integers; of an asset only what it opts in with [JsonInclude].
/// </summary>
internal static class StateJson
{
    static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { OnlyOptedInMembersOfAssets, CallHooks } },
    };

    public static string Write(object value) => JsonSerializer.Serialize(value, value.GetType(), s_options);

    public static JsonElement Parse(object value) => JsonDocument.Parse(Write(value)).RootElement;

    /// <summary>The member names of the JSON object written for <paramref name="value"/>, in written order.</summary>
    public static string[] Names(object value) => [.. Parse(value).EnumerateObject().Select(p => p.Name)];

    static void OnlyOptedInMembersOfAssets(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || !typeof(DataAsset).IsAssignableFrom(info.Type)) return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
            if (info.Properties[i].AttributeProvider?.IsDefined(typeof(System.Text.Json.Serialization.JsonIncludeAttribute), true) != true)
                info.Properties.RemoveAt(i);
    }

    static void CallHooks(JsonTypeInfo info)
    {
        if (!typeof(ObjectSerializer.Callbacks).IsAssignableFrom(info.Type)) return;
        info.OnSerializing = o => ((ObjectSerializer.Callbacks)o).OnBeforeSerialize();
        info.OnSerialized = o => ((ObjectSerializer.Callbacks)o).OnAfterSerialize();
    }
}
