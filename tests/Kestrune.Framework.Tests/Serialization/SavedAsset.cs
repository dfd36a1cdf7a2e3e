using Platform.Assets;

namespace Kestrune.Framework.Tests.Serialization;

/// <summary>A state asset as content wires one into the serializer.</summary>
public class SavedAsset : DataAsset
{
    public long timestamp;
    public List<SaveItem> items = [];
}
