using System.Globalization;
using HarvestIsles.Core;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.UI;

/// <summary>
/// The panels' number texts, written into the label's own buffer: a panel filling its rows on every
/// opening then builds no strings, and a label showing what it showed already is left as it is.
/// </summary>
public static class TextFormat
{
    /// <summary>"+12% " and the bonus's words, as the shop and pet rows show a bonus.</summary>
    // Written piece by piece: the interpolated form boxed its numbers here (24 B a row).
    public static void Addition(Text text, int percent, string describe)
    {
        Span<char> buffer = stackalloc char[160];
        if (describe.Length + 14 > buffer.Length)
        {
            text.Value = string.Create(CultureInfo.InvariantCulture, $"+{percent}% {describe}");
            return;
        }
        buffer[0] = '+';
        int n = 1 + Write(buffer[1..], percent);
        buffer[n++] = '%';
        buffer[n++] = ' ';
        describe.CopyTo(buffer[n..]);
        text.SetChars(buffer[..(n + describe.Length)]);
    }

    /// <summary>A word and a number with a space between, as "Level 3" (or none, as "Lv.3").</summary>
    public static void Labelled(Text text, string label, int value, bool spaced = true)
    {
        Span<char> buffer = stackalloc char[160];
        if (label.Length + 13 > buffer.Length)
        {
            text.Value = string.Create(CultureInfo.InvariantCulture, $"{label}{(spaced ? " " : "")}{value}");
            return;
        }
        label.CopyTo(buffer);
        int n = label.Length;
        if (spaced) buffer[n++] = ' ';
        n += Write(buffer[n..], value);
        text.SetChars(buffer[..n]);
    }

    /// <summary>"3 / 20", as the mission rows show progress.</summary>
    public static void Fraction(Text text, int value, int of)
    {
        Span<char> buffer = stackalloc char[32];
        int n = Write(buffer, value);
        " / ".CopyTo(buffer[n..]);
        n += 3;
        n += Write(buffer[n..], of);
        text.SetChars(buffer[..n]);
    }

    private static int Write(Span<char> into, int value)
    {
        value.TryFormat(into, out int n, default, CultureInfo.InvariantCulture);
        return n;
    }

    /// <summary>
    /// A term's text with <paramref name="value"/> in place of its "{0}" ("Collect {0} wood"), as
    /// <c>string.Format</c> writes it; a text with other braces is left to <c>string.Format</c> itself.
    /// </summary>
    public static void Substituted(Text text, string format, int value)
    {
        int at = format.IndexOf("{0}", StringComparison.Ordinal);
        ReadOnlySpan<char> before = at < 0 ? format : format.AsSpan(0, at), after = at < 0 ? default : format.AsSpan(at + 3);
        Span<char> buffer = stackalloc char[240];
        if (at < 0 || before.IndexOfAny('{', '}') >= 0 || after.IndexOfAny('{', '}') >= 0 || before.Length + after.Length + 11 > buffer.Length)
        {
            text.Value = string.Format(CultureInfo.InvariantCulture, format, value);
            return;
        }
        before.CopyTo(buffer);
        value.TryFormat(buffer[before.Length..], out int n, default, CultureInfo.InvariantCulture);
        n += before.Length;
        after.CopyTo(buffer[n..]);
        text.SetChars(buffer[..(n + after.Length)]);
    }

    /// <summary>A price as short text ("1.2K"), as <see cref="GoldNum"/> shows it.</summary>
    public static void Gold(Text text, long amount)
    {
        Span<char> buffer = stackalloc char[GoldNum.MaxWrittenLength];
        text.SetChars(buffer[..GoldNum.Write(buffer, amount)]);
    }

    /// <summary>A number alone.</summary>
    public static void Number(Text text, int value)
    {
        Span<char> buffer = stackalloc char[16];
        value.TryFormat(buffer, out int n, default, CultureInfo.InvariantCulture);
        text.SetChars(buffer[..n]);
    }
}
