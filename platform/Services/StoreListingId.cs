namespace Platform.Services;

/// <summary>The id one particular store knows a product by.</summary>
[Serializable]
public sealed class StoreListingId
{
    public string id = "";

    public string store = "";
}
