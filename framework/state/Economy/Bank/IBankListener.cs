namespace Kestrune.Common.Economy;

/// <summary>Hears every event of a bank.</summary>
public interface IBankListener
{
    void OnCurrencyAdded(currency value);

    void OnCurrencySpent(currency value);

    void OnCurrencyNotSpent(currency value);

    void OnAmountChanged(currency value);
}
