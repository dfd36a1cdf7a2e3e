using Kestrune.Common.Economy;
using Platform.Localization;

namespace Kestrune.Common.Quests;

/// <summary>
/// A definition's target at its current level, carried unboxed: a plain number, or a currency amount with its type.
/// </summary>
public readonly struct QuestTarget : IEquatable<QuestTarget>
{
    QuestTarget(double value, CurrencyType? type, bool isCurrency)
    {
        this.value = value;
        this.type = type;
        this.isCurrency = isCurrency;
    }

    public static QuestTarget Number(double value) => new(value, null, false);

    public static QuestTarget Currency(currency amount) => new(amount, amount.type, true);

    /// <summary>The number, or the currency's amount.</summary>
    public double value { get; }

    /// <summary>The currency type of a currency target; none for a number.</summary>
    public CurrencyType? type { get; }

    public bool isCurrency { get; }

    /// <summary>A currency target as its amount; a number as an amount of no type.</summary>
    public currency amount => new(value, type);

    public static implicit operator double(QuestTarget target) => target.value;

    public bool Equals(QuestTarget other) => value.Equals(other.value) && ReferenceEquals(type, other.type) && isCurrency == other.isCurrency;

    public override bool Equals(object? obj) => obj is QuestTarget other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(value, type, isCurrency);

    public static bool operator ==(QuestTarget left, QuestTarget right) => left.Equals(right);

    public static bool operator !=(QuestTarget left, QuestTarget right) => !left.Equals(right);

    /// <summary>A number's plain text; a currency's default text form.</summary>
    public override string ToString() => isCurrency ? amount.ToString() : value.ToString(LocalizationService.culture);
}
