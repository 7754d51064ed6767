using System.Globalization;

namespace HarvestIsles.UI;

/// <summary>
/// The decimal texts the counters show, made before play and kept, so goods landing one after another
/// redraw the counters without building new strings (a climbing count would otherwise make one per new
/// value). Values beyond the kept range (a large wallet) are formatted as they come.
/// </summary>
public sealed class CounterTexts
{
    /// <summary>Values from 0 up to this one (exclusive) are kept.</summary>
    public const int Kept = 10_000;

    private string?[] _digits = new string?[Kept];

    public CounterTexts()
    {
        for (int i = 0; i < Kept; i++) _digits[i] = i.ToString(CultureInfo.InvariantCulture);
    }

    public string Digits(int value)
    {
        if (value < 0 || value >= Kept) return value.ToString(CultureInfo.InvariantCulture);
        if (value >= _digits.Length) Array.Resize(ref _digits, Math.Min(Kept, Math.Max(value + 1, _digits.Length * 2)));
        return _digits[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
