using Kestrune.Common.Economy;
using Kestrune.Common.Events;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;
using Platform.UI;

namespace Kestrune.UI;

/// <summary>
/// The HUD counter of one currency: shows the bank's amount, counts up (or down) to it over a second after each
/// change, and bounces when a collected piece arrives. The two run apart: an arrival restarts only the bounce, a bank
/// change only the count, so neither cuts the other short; a disable stops both, and the next enable shows the bank's
/// amount again.
/// </summary>
public partial class CurrencyIndicator : CurrencyCollectTarget
{
    const float CountSmoothing = 2.5f;

    [Serialized] Bank? _bank = null;
    [Serialized] CurrencyType? _currencyType = null;
    [Serialized] TextLabel? _text = null;
    // A component implementing IFormatter; any other component is ignored.
    [Serialized] Component? _formatterImpl = null;
    [Serialized, NonNegative] float _animationDuration = 1f;

    bool _animatingIndicator;
    ValueInterpolator? _interpolator;
    currency _currentValue;
    currency _targetValue;
    IFormatter? _formatter;
    Callback<currency>? _onAmountChanged;
    Action<currency>? _onCount;
    Action? _onCountEnd;
    Bank? _registeredBank;
    // The count's one interpolation and the list handed to each run, moved to each new count's amounts.
    CurrencyInterpolation? _count;
    ValueInterpolator.Interpolation[]? _countRun;

    public CurrencyType? currencyType => _currencyType;

    /// <summary>Whether the number is counting toward the bank's amount.</summary>
    public bool animatingIndicator => _animatingIndicator;

    /// <summary>The amount shown now.</summary>
    public currency currentValue => _currentValue;

    protected override void OnEnable()
    {
        _formatter = _formatterImpl as IFormatter;
        if (_bank.IsAlive() && _currencyType.IsAlive())
        {
            _onAmountChanged ??= OnCurrencyAmountChanged;
            try
            {
                _bank.RegisterForChanges(_onAmountChanged, [_currencyType]);
                _registeredBank = _bank;
            }
            catch (KeyNotFoundException e)
            {
                Log.Error($"Currency indicator {name}: {e.Message}", this);
            }
        }
        else Log.Error($"Currency indicator {name} needs a bank and a currency type to show.", this);
        RefreshValue();
    }

    // Once more on the first frame: a restore after the enable changes balances without raising anything.
    protected override void Start() => RefreshValue();

    protected override void OnDisable()
    {
        if (_registeredBank is { } bank && _onAmountChanged is not null) bank.UnregisterFromChanges(_onAmountChanged);
        _registeredBank = null;
        base.OnDisable();
    }

    /// <summary>Shows the bank's amount, unless the number is counting.</summary>
    public void RefreshValue()
    {
        if (_animatingIndicator || !TryReadBank(out var amount)) return;
        _currentValue = amount;
        _targetValue = amount;
        SetDisplayedValue(amount);
    }

    /// <summary>Ends the bounce and the count; the number stays where the count stopped.</summary>
    public override void StopAnimation()
    {
        base.StopAnimation();
        StopCount();
    }

    void OnCurrencyAmountChanged(currency amount)
    {
        if (!ReferenceEquals(amount.type, _currencyType)) return;
        Animate(amount - _currentValue.OfType(amount.type));
    }

    void Animate(currency delta)
    {
        if (!sceneObject.activeInHierarchy || !ReferenceEquals(delta.type, _currencyType)) return;
        StopCount();
        // Marked before the run starts: a run of no duration ends, and clears the mark, inside its start.
        _animatingIndicator = true;
        AnimateIndicator();
    }

    void AnimateIndicator()
    {
        if (!TryReadBank(out var target))
        {
            _animatingIndicator = false;
            return;
        }
        _targetValue = target;
        _interpolator ??= new ValueInterpolator(new DecelerateInterpolator(CountSmoothing), _animationDuration);
        _onCount ??= InterpolationCallback;
        _onCountEnd ??= () => _animatingIndicator = false;
        var from = _currentValue.OfType(target.type);
        // The last count was stopped before this one: nothing steps the kept interpolation meanwhile.
        if (_count is null) _count = new CurrencyInterpolation(from, target, _onCount);
        else _count.MoveTo(from, target);
        _countRun ??= [_count];
        _interpolator.Transform(this, _countRun).OnEnd(_onCountEnd);
    }

    void InterpolationCallback(currency value)
    {
        if ((double)value == (double)_currentValue && ReferenceEquals(value.type, _currentValue.type)) return;
        if (sceneObject.activeSelf) SetDisplayedValue(value);
        _currentValue = value;
    }

    void SetDisplayedValue(currency value)
    {
        if (!ReferenceEquals(value.type, _currencyType) || !_text.IsAlive()) return;
        _text.SetText(_formatter?.Format(value) ?? ShortText(value, _text.text));
    }

    // The amount's short text: the label's own string when it reads the same, so a count that moves the amount
    // without changing its text (1 B, 1 B, ...) makes no new string.
    static string ShortText(currency value, string shown)
    {
        Span<char> buffer = stackalloc char[currency.MaxShortLength];
        if (!value.TryWriteShort(buffer, out int written)) return value.ToString();
        var text = buffer[..written];
        return text.SequenceEqual(shown) ? shown : new string(text);
    }

    void StopCount()
    {
        _animatingIndicator = false;
        _interpolator?.Stop();
    }

    bool TryReadBank(out currency amount)
    {
        amount = default;
        if (!_bank.IsAlive() || !_currencyType.IsAlive()) return false;
        try
        {
            amount = _bank.Get(_currencyType);
            return true;
        }
        catch (KeyNotFoundException)
        {
            return false;
        }
    }
}
