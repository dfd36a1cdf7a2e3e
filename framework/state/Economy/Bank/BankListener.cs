/*
 * Registers with the bank on enable and unregisters on disable; in between, each bank callback
 * passes its amount straight to the matching scene event.
 */
using Platform.Core;
using Platform.Events;
using Platform.Scenes;

namespace Kestrune.Common.Economy;

/// <summary>Forwards a bank's events, while enabled, to designer-wired handlers.</summary>
public class BankListener : Component, IBankListener
{
    /// <summary>
    /// Swap it only while disabled, since OnDisable unregisters from whichever bank is set then.
    /// </summary>
    public Bank? bank;

    public SceneEvent<currency> onCurrencyAdded = new();
    public SceneEvent<currency> onCurrencySpent = new();
    public SceneEvent<currency> onCurrencyNotSpent = new();
    public SceneEvent<currency> onAmountChanged = new();

    protected override void OnEnable()
    {
        if (bank.IsAlive()) bank.RegisterBankListener(this);
        else Log.Error($"Bank listener {name} has no bank to listen to.", this);
    }

    protected override void OnDisable()
    {
        if (bank.IsAlive()) bank.UnregisterBankListener(this);
    }

    public void OnCurrencyAdded(currency value) => onCurrencyAdded?.Invoke(value);

    /// <summary>
    /// The amount arrives negated: spending 30 passes -30.
    /// </summary>
    public void OnCurrencySpent(currency value) => onCurrencySpent?.Invoke(value);

    /// <summary>
    /// A refused SpendAndCall of a single amount gets here twice.
    /// </summary>
    public void OnCurrencyNotSpent(currency value) => onCurrencyNotSpent?.Invoke(value);

    /// <summary>
    /// Carries the new balance, not the difference; a restore does not reach it.
    /// </summary>
    public void OnAmountChanged(currency value) => onAmountChanged?.Invoke(value);
}
