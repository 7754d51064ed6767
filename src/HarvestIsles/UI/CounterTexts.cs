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
    private string?[] _loads = new string?[256];
    private int _loadsMax = int.MinValue;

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

    /// <summary>"load/capacity"; the kept texts are for the current capacity and start over when it changes.</summary>
    public string Load(int load, int capacity)
    {
        if (load < 0 || load >= Kept) return string.Concat(Digits(load), "/", Digits(capacity));
        if (capacity != _loadsMax)
        {
            Array.Clear(_loads);
            _loadsMax = capacity;
            // Every load up to the new capacity at once: a bag filling up then builds no strings.
            int upTo = Math.Min(Kept - 1, Math.Max(capacity, 0));
            if (upTo >= _loads.Length) Array.Resize(ref _loads, upTo + 1);
            for (int i = 0; i <= upTo; i++) _loads[i] = string.Concat(Digits(i), "/", Digits(capacity));
        }
        if (load >= _loads.Length) Array.Resize(ref _loads, Math.Min(Kept, Math.Max(load + 1, _loads.Length * 2)));
        return _loads[load] ??= string.Concat(Digits(load), "/", Digits(capacity));
    }
}
