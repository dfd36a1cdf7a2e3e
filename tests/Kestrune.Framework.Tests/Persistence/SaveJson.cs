using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Kestrune.Common.Persistence;
using Platform.Assets;

namespace Kestrune.Framework.Tests.Persistence;

/// <summary>
/// A stand-in for the save file's JSON: a store is written as a member of a holder and read back into the same
/// store object, with the serializer hooks called around each, as the save file calls them. Of an asset only the
/// members it opts in with [JsonInclude] are written.
/// </summary>
internal static class SaveJson
{
    sealed class Holder<T> where T : class
    {
        [JsonObjectCreationHandling(JsonObjectCreationHandling.Populate)]
        public T store { get; set; } = null!;
    }

    /// <summary>The store's JSON as the save file holds it.</summary>
    public static string Write<T>(T store) where T : class
    {
        var json = JsonSerializer.SerializeToElement(new Holder<T> { store = store }, Options(null));
        return json.GetProperty("store").GetRawText();
    }

    /// <summary>Reads <paramref name="json"/> into the existing store, as a load does.</summary>
    public static void Read<T>(T store, string json) where T : class
    {
        var holder = JsonSerializer.Deserialize<Holder<T>>($$"""{ "store": {{json}} }""", Options(() => new Holder<T> { store = store }));
        Assert.Same(store, holder!.store);
    }

    static JsonSerializerOptions Options(Func<object>? holderFactory) => new()
    {
        IncludeFields = true,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver
        {
            Modifiers =
            {
                OnlyOptedInMembersOfAssets,
                CallHooks,
                info =>
                {
                    if (holderFactory is not null && info.Type.IsGenericType && info.Type.GetGenericTypeDefinition() == typeof(Holder<>))
                        info.CreateObject = holderFactory;
                },
            },
        },
    };

    static void OnlyOptedInMembersOfAssets(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || !typeof(DataAsset).IsAssignableFrom(info.Type)) return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
            if (info.Properties[i].AttributeProvider?.IsDefined(typeof(JsonIncludeAttribute), true) != true)
                info.Properties.RemoveAt(i);
    }

    static void CallHooks(JsonTypeInfo info)
    {
        if (!typeof(ObjectSerializer.Callbacks).IsAssignableFrom(info.Type)) return;
        info.OnSerializing = o => ((ObjectSerializer.Callbacks)o).OnBeforeSerialize();
        info.OnSerialized = o => ((ObjectSerializer.Callbacks)o).OnAfterSerialize();
        info.OnDeserializing = o => ((ObjectSerializer.Callbacks)o).OnBeforeDeserialize();
        info.OnDeserialized = o => ((ObjectSerializer.Callbacks)o).OnAfterDeserialize();
    }
}
