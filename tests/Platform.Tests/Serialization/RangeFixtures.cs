using Platform.Scenes;
using Platform.Serialization;

namespace Platform.Tests.Serialization;

// A component whose numbers are bounded, and a nested growth value that leaves its bounds to the field holding it.

[Serializable]
public sealed class Growth
{
    [CarriesRange] public double start = 1;
    [CarriesRange(signOnly: true)] public double step = 1;
    public double note;
}

public sealed class Bounded : Component
{
    [Positive] public double rate = 1;
    [NonNegative] public int count = 2;
    [Range(1, 5)] public int tier = 3;
    [Positive] public float speed = 1;
    [Positive] public int? maybe;
    // Cut toward zero as it is read; the bound holds for what is kept.
    [Positive, WholeNumber] public double whole = 1;
    [NonNegative] public List<long> prices = [];
    [Range(0.5, 2)] public Growth growth = new();
    public Growth free = new();
}
