namespace Platform.Services;

/// <summary>What a product hands out, as the store describes it; the game decides what it really grants.</summary>
[Serializable]
public sealed class StorePayout
{
    public string type = "";

    public string subtype = "";

    public double quantity;

    public string data = "";
}
