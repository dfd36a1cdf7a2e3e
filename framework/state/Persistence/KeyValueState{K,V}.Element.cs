using System.Text.Json.Serialization;

namespace Kestrune.Common.Persistence;

public partial class KeyValueState<K, V>
{
    /// <summary>One key and its state; in the save file <c>{ "k": key, "v": state }</c>.</summary>
    [Serializable]
    public struct Element
    {
        [JsonInclude, JsonPropertyName("k")]
        public K key;

        [JsonInclude, JsonPropertyName("v")]
        public V state;

        public Element(K key, V state)
        {
            this.key = key;
            this.state = state;
        }
    }
}
