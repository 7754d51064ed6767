using System.Globalization;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.UI;

/// <summary>
/// The panels' number texts, written into the label's own buffer: a panel filling its rows on every
/// opening then builds no strings, and a label showing what it showed already is left as it is.
/// </summary>
public static class TextFormat
{
    /// <summary>"+12% " and the bonus's words, as the shop and pet rows show a bonus.</summary>
    public static void Addition(Text text, int percent, string describe)
    {
        Span<char> buffer = stackalloc char[160];
        if (buffer.TryWrite(CultureInfo.InvariantCulture, $"+{percent}% {describe}", out int n)) text.SetChars(buffer[..n]);
        else text.Value = string.Create(CultureInfo.InvariantCulture, $"+{percent}% {describe}");
    }

    /// <summary>A word and a number with a space between, as "Level 3".</summary>
    public static void Labelled(Text text, string label, int value)
    {
        Span<char> buffer = stackalloc char[160];
        if (buffer.TryWrite(CultureInfo.InvariantCulture, $"{label} {value}", out int n)) text.SetChars(buffer[..n]);
        else text.Value = string.Create(CultureInfo.InvariantCulture, $"{label} {value}");
    }

    /// <summary>A number alone.</summary>
    public static void Number(Text text, int value)
    {
        Span<char> buffer = stackalloc char[16];
        value.TryFormat(buffer, out int n, default, CultureInfo.InvariantCulture);
        text.SetChars(buffer[..n]);
    }
}
