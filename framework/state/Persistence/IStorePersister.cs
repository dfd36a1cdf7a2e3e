using Platform.Assets;

namespace Kestrune.Common.Persistence;

/// <summary>A persister seen from outside: the store it fills and restores from, for the content checks.</summary>
public interface IStorePersister
{
    DataAsset? store { get; }
}
