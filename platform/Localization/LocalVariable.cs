namespace Platform.Localization;

/// <summary>A named value a localized text interpolates as {name}; setting it re-delivers the text.</summary>
[Serializable]
public abstract class LocalVariable
{
    public string name = "";

    /// <summary>Raised after the value changed, so the strings using it refresh.</summary>
    public event Action? valueChanged;

    public abstract object? boxedValue { get; }

    protected void NotifyChanged() => valueChanged?.Invoke();
}
