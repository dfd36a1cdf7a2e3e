using System.Collections.Concurrent;
using System.Globalization;

namespace Kestrune.Common.Persistence;

/// <summary>
/// Which integers an enumeration accepts from a save text: its named values, or, for a <see cref="FlagsAttribute"/>
/// enumeration, any combination of its named bits.
/// </summary>
internal static class SaveJsonEnums
{
    sealed record Rule(HashSet<long> named, long bits, bool flags);

    static readonly ConcurrentDictionary<Type, Rule> s_rules = new();

    public static bool Accepts(Type enumType, long value)
    {
        var rule = s_rules.GetOrAdd(enumType, static type =>
        {
            var named = new HashSet<long>();
            long bits = 0;
            foreach (var v in Enum.GetValuesAsUnderlyingType(type))
            {
                long n = Convert.ToInt64(v, CultureInfo.InvariantCulture);
                named.Add(n);
                bits |= n;
            }
            return new Rule(named, bits, type.IsDefined(typeof(FlagsAttribute), inherit: false));
        });
        return rule.flags ? (value & ~rule.bits) == 0 : rule.named.Contains(value);
    }
}
