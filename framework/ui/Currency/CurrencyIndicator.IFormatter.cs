using Kestrune.Common.Economy;

namespace Kestrune.UI;

public partial class CurrencyIndicator
{
    /// <summary>How a counter writes its amount; no text (null) leaves the amount's own short text.</summary>
    public interface IFormatter
    {
        string? Format(currency value);
    }
}
