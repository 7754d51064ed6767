using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace HarvestIsles;

/// <summary>
/// Decimal options read the same on every machine: a point before the fraction, no thousands separators
/// (the parser's own reading takes "1,5" for 15), finite, and within the range the option allows.
/// </summary>
internal static class NumberOptions
{
    public static Option<float> Real(string name, string description, float min, float max, float defaultValue)
    {
        var option = new Option<float>(name) { Description = description, DefaultValueFactory = _ => defaultValue };
        option.CustomParser = r => Parse(r, name, min, max) ?? defaultValue;
        return option;
    }

    public static Option<float?> OptionalReal(string name, string description, float min, float max) =>
        new(name) { Description = description, CustomParser = r => Parse(r, name, min, max) };

    /// <summary>The token as a number within [<paramref name="min"/>, <paramref name="max"/>]; otherwise an error on the result and null.</summary>
    private static float? Parse(ArgumentResult r, string name, float min, float max)
    {
        if (r.Tokens.Count != 1)
        {
            r.AddError($"{name} needs one number");
            return null;
        }
        string text = r.Tokens[0].Value;
        if (!float.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
                CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
        {
            r.AddError($"{name}: \"{text}\" is not a number (write it like 2.5)");
            return null;
        }
        if (!(value >= min && value <= max))
        {
            r.AddError(FormattableString.Invariant($"{name} must be between {min} and {max}, not {text}"));
            return null;
        }
        return value;
    }
}
