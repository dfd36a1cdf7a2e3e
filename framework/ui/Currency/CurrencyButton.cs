using System.Globalization;
using Kestrune.Common.Economy;
using Kestrune.Common.Events;
using Platform.Core;
using Platform.Events;
using Platform.Scenes;
using Platform.Serialization;
using Platform.UI;

namespace Kestrune.UI;

/// <summary>
/// A price on a button: shows the amount ("Free" at 0), lets the button act only while the bank can pay it (and
/// <see cref="canInteract"/> agrees), shines while it can, and spends it on click.
/// </summary>
/// <remarks>
/// It hears the bank through a coverage watch on its price, as upgrade advice does, not through every change of
/// the bank: only a balance crossing the price can change whether it is payable. The watch follows the amount.
/// </remarks>
public class CurrencyButton : Component
{
    public const string Format = "<sprite name=\"{0}\"> {1}";
    const string NumberFormat = "###.#";
    const string FreeText = "Free";

    /// <summary>A further condition set by code; none means no condition.</summary>
    public Func<bool>? canInteract;

    [Serialized] Bank? _bank = null;
    [Serialized] CanvasGroup? _canvasGroup = null;
    [Serialized] TextLabel? _label = null;
    [Serialized] TextLabel? _text = null;
    [Serialized] Image? _icon = null;
    [Serialized] bool _shineWhenCanSpend = false;
    [Serialized] ShineEffect? _shine = null;
    [Serialized] SceneEvent? _onCurrencySpent = new();
    [Serialized] currency _amount;

    Callback<currency>? _onCoverageChanged;
    Bank? _watching;
    bool _canSpend;

    public SceneEvent onCurrencySpent => _onCurrencySpent ??= new();

    /// <summary>The price. Set, it is rounded to one decimal (ties to even) and then cut to a whole amount.</summary>
    public currency amount
    {
        get => _amount;
        set => SetAmount((double)value, value.type);
    }

    /// <summary>The caption beside the price.</summary>
    public string text
    {
        get => _label.IsAlive() ? _label.text : "";
        set
        {
            if (_label.IsAlive()) _label.SetText(value);
        }
    }

    /// <summary>Whether the button acts: the canvas group's interactable flag. Every set also drives the shine.</summary>
    public bool canSpend
    {
        get => _canvasGroup.IsAlive() ? _canvasGroup.interactable : _canSpend;
        set
        {
            _canSpend = value;
            if (_canvasGroup.IsAlive() && _canvasGroup.interactable != value)
            {
                _canvasGroup.blocksRaycasts = value;
                _canvasGroup.interactable = value;
                // Controls tint by state, and a group's flag changes theirs without telling them.
                foreach (var control in _canvasGroup.sceneObject.GetComponentsInChildren<Selectable>(includeInactive: true)) control.ApplyTint();
            }
            if (_shineWhenCanSpend) EnableNotification(value);
        }
    }

    /// <summary>Sets the price from a number that may carry decimals (the amount type itself holds whole numbers only).</summary>
    public void SetAmount(double value, CurrencyType? type)
    {
        _amount = new currency(Math.Round(value, 1, MidpointRounding.ToEven), type);
        ShowAmount();
        if (isActiveAndEnabled) Watch();
        UpdateInteractability();
    }

    public void UpdateInteractability() => canSpend = ComputeCanSpend();

    /// <summary>Plays the shine without restarting a running sweep, or stops it and removes the band.</summary>
    public void EnableNotification(bool enabled)
    {
        if (!_shine.IsAlive()) return;
        if (enabled) _shine.Play(reset: false);
        else _shine.Stop(reset: true);
    }

    /// <summary>Spends the price and then raises the spent event (only when paid); a free button raises it at once.</summary>
    public void OnClick()
    {
        if (_amount > 0)
        {
            if (_bank.IsAlive()) _bank.SpendAndCall(_amount, onCurrencySpent);
            return;
        }
        onCurrencySpent.Invoke();
    }

    protected override void OnEnable()
    {
        if (!_bank.IsAlive()) Log.Warning(string.Format(CultureInfo.InvariantCulture, "No bank reference found in {0}.", name), this);
        ShowAmount();
        Watch();
        UpdateInteractability();
    }

    protected override void OnDisable() => Unwatch();

    void OnCurrencyStateChanged(currency owned)
    {
        if (ReferenceEquals(owned.type, _amount.type)) UpdateInteractability();
    }

    bool ComputeCanSpend()
    {
        if (_amount.type is null) return false;
        if (_amount != 0 && !BankCanSpend()) return false;
        return canInteract is null || canInteract();
    }

    bool BankCanSpend()
    {
        if (!_bank.IsAlive()) return false;
        try { return _bank.CanSpend(_amount); }
        catch (KeyNotFoundException e)
        {
            Log.Error($"Currency button {name}: {e.Message}", this);
            return false;
        }
    }

    void ShowAmount()
    {
        string number = _amount == 0 ? FreeText : _amount.ToString(NumberFormat, null);
        if (_icon.IsAlive())
        {
            if (_text.IsAlive()) _text.SetText(number);
            _icon.sprite = _amount.type?.icon;
        }
        else if (_text.IsAlive())
        {
            _text.SetText(string.Format(CultureInfo.InvariantCulture, Format, _amount.type?.iconName ?? "", number));
        }
    }

    // Watches the price's coverage afresh: the old watch was for the old amount.
    void Watch()
    {
        Unwatch();
        if (!_bank.IsAlive() || _amount.type is null || !(_amount > 0)) return;
        _onCoverageChanged ??= OnCurrencyStateChanged;
        try
        {
            _bank.WatchCoverage(_onCoverageChanged, [_amount]);
            _watching = _bank;
        }
        catch (KeyNotFoundException e)
        {
            Log.Error($"Currency button {name}: {e.Message}", this);
        }
    }

    void Unwatch()
    {
        if (_watching is { } bank && _onCoverageChanged is not null) bank.UnregisterFromChanges(_onCoverageChanged);
        _watching = null;
    }
}
