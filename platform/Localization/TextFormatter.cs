/*
 * Scans the template once from left to right, copying plain text and passing what stands between
 * braces to TryFill, which appends the value or returns false with nothing appended. On false,
 * Format copies the placeholder as written and carries on, so later ones are still filled.
 * Inserted values are not scanned again, so braces inside them stay literal. Only the first
 * problem is kept.
 */
using System.Globalization;
using System.Text;

namespace Platform.Localization;

/// <summary>
/// Fills a localized text's placeholders: {name} takes a variable, {0} an argument, both with an optional
/// ":format"; a flag variable with the format "yes|no" chooses between the two texts. "{{" and "}}" stand for
/// braces. A placeholder with no value stays as written and is reported.
/// </summary>
public static class TextFormatter
{
    public static string Format(string template, IReadOnlyList<LocalVariable>? variables, IReadOnlyList<object?>? arguments,
        IFormatProvider culture, out string? problem)
    {
        problem = null;
        if (template.IndexOf('{') < 0 && template.IndexOf('}') < 0) return template;
        var text = new StringBuilder(template.Length + 16);
        int i = 0;
        while (i < template.Length)
        {
            char c = template[i];
            // Pairs are tested before single braces, so "{{0}}" gives "{0}" and never reaches
            // TryFill.
            if (c == '{' && i + 1 < template.Length && template[i + 1] == '{') { text.Append('{'); i += 2; continue; }
            if (c == '}' && i + 1 < template.Length && template[i + 1] == '}') { text.Append('}'); i += 2; continue; }
            if (c != '{') { text.Append(c); i++; continue; }

            int close = template.IndexOf('}', i + 1);
            if (close < 0)
            {
                problem ??= "an opening brace without a closing one";
                text.Append(template, i, template.Length - i);
                break;
            }
            var placeholder = template.AsSpan(i + 1, close - i - 1);
            if (!TryFill(placeholder, variables, arguments, culture, text))
            {
                problem ??= $"no value for {{{placeholder}}}";
                text.Append(template, i, close - i + 1);
            }
            i = close + 1;
        }
        return text.ToString();
    }

    static bool TryFill(ReadOnlySpan<char> placeholder, IReadOnlyList<LocalVariable>? variables, IReadOnlyList<object?>? arguments,
        IFormatProvider culture, StringBuilder text)
    {
        int colon = placeholder.IndexOf(':');
        var key = (colon < 0 ? placeholder : placeholder[..colon]).Trim();
        // The first colon splits, so "{t:HH:mm}" has the format "HH:mm"; only the key is trimmed.
        string? format = colon < 0 ? null : placeholder[(colon + 1)..].ToString();

        object? value;
        // Only plain digits count as an index, so it cannot be negative; "-1" or an overflowing
        // number is looked up as a variable name.
        if (int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out int index))
        {
            if (arguments is null || index >= arguments.Count) return false;
            value = arguments[index];
        }
        else
        {
            var variable = Find(variables, key);
            if (variable is null) return false;
            value = variable.boxedValue;
        }

        // With "yes|no", true gives "yes" and false "no"; without a bar, a bool falls through to
        // ToString.
        if (value is bool flag && format is not null && format.Contains('|'))
        {
            int bar = format.IndexOf('|');
            text.Append(flag ? format[..bar] : format[(bar + 1)..]);
            return true;
        }
        // A null value counts as filled: it adds nothing and reports no problem.
        text.Append(value switch
        {
            null => "",
            IFormattable formattable => formattable.ToString(format, culture),
            _ => value.ToString(),
        });
        return true;
    }

    /// <summary>
    /// Matching is case-sensitive and the first variable of that name wins.
    /// </summary>
    static LocalVariable? Find(IReadOnlyList<LocalVariable>? variables, ReadOnlySpan<char> name)
    {
        if (variables is null) return null;
        foreach (var variable in variables)
            if (name.SequenceEqual(variable.name)) return variable;
        return null;
    }
}
