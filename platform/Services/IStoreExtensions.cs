namespace Platform.Services;

/// <summary>What a particular store offers beyond the common operations; named so a listener can tell stores apart.</summary>
public interface IStoreExtensions
{
    string storeName { get; }
}
