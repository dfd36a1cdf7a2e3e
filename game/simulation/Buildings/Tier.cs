namespace Velmora.Core;

/// <summary>
/// A tier letter from E (1) up to A (5); 0 is no tier, written as an empty text. Converts implicitly to and from
/// its number and its letter.
/// </summary>
public readonly partial struct Tier : IEquatable<Tier>, IComparable<Tier>
{
    public const int NoTier = 0;
    public const int MinTier = 1;
    public const int MaxTier = 5;

    // Index = tier number; 0 reads as no tier.
    static readonly string[] s_letters = ["", "E", "D", "C", "B", "A"];

    readonly int _number;

    /// <exception cref="ArgumentOutOfRangeException">The number is not 0 to 5.</exception>
    public Tier(int number)
    {
        if (number < NoTier || number > MaxTier)
            throw new ArgumentOutOfRangeException(nameof(number), number, $"A tier is numbered {NoTier} to {MaxTier}");
        _number = number;
    }

    public int number => _number;

    /// <summary>The letter as an enumeration value (E is 0, A is 4); no tier reads as −1, which names no letter.</summary>
    public TierName value => (TierName)(_number - 1);

    public string letter => s_letters[_number];

    /// <summary>False for no tier.</summary>
    public bool isTier => _number != NoTier;

    /// <summary>The tier of a letter E to A (either case); an empty text is no tier.</summary>
    /// <exception cref="FormatException">Any other text.</exception>
    public static Tier Parse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return default;
        for (int i = MinTier; i <= MaxTier; i++)
            if (string.Equals(s_letters[i], text, StringComparison.OrdinalIgnoreCase)) return new Tier(i);
        throw new FormatException($"\"{text}\" is not a tier letter (E to A)");
    }

    public static implicit operator int(Tier tier) => tier._number;

    public static implicit operator Tier(TierName name) => new((int)name + 1);

    public static implicit operator Tier(int number) => new(number);

    public static implicit operator string(Tier tier) => tier.letter;

    public static implicit operator Tier(string? text) => Parse(text);

    public bool Equals(Tier other) => _number == other._number;

    public override bool Equals(object? obj) => obj is Tier other && Equals(other);

    public override int GetHashCode() => _number;

    public int CompareTo(Tier other) => _number.CompareTo(other._number);

    public static bool operator ==(Tier left, Tier right) => left._number == right._number;

    public static bool operator !=(Tier left, Tier right) => left._number != right._number;

    public override string ToString() => letter;
}
