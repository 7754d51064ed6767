using System.Globalization;
using System.Numerics;

namespace HarvestIsles.Core;

/// <summary>A price as short text: 1250 shows as 1.2K, 999999 as 1M.</summary>
public class GoldNum
{
    /// <summary>Highest unit the formatter uses; ZZ is never reached.</summary>
    private const int TopUnit = (int)GoldUnit.YY;

    private static readonly string[] UnitNames = Enum.GetNames<GoldUnit>();

    public string goldCountText = "";
    public int goldUnit;

    /// <summary>The amount in units of <see cref="goldUnit"/>: the real amount is goldValue × 1000^goldUnit.</summary>
    public double goldValue;

    /// <summary>Reads a decimal number, optionally followed by a unit name ("1.5K"). Text that is not a number throws.</summary>
    public GoldNum(string value)
    {
        string text = value.Trim();
        bool matched = false;
        // Downward, so the two-letter units (NN, TT) win over the single letters they end with.
        for (int u = TopUnit; u >= 0; u--)
        {
            string name = UnitNames[u];
            if (!text.EndsWith(name, StringComparison.Ordinal)) continue;
            goldUnit = u;
            goldValue = float.Parse(text.Trim(name.ToCharArray()), NumberStyles.Float, CultureInfo.InvariantCulture);
            matched = true;
            break;
        }
        if (!matched)
        {
            goldUnit = 0;
            goldValue = double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
        }

        Normalise(ref goldValue, ref goldUnit);
    }

    private static void Normalise(ref double value, ref int unit)
    {
        // Scale down only a number that was not just scaled up: 501 becomes 0.501K and must stay there
        // (shown 0.5K) rather than fall back to 501; 0.5K as written becomes 500.
        bool scaledUp = false;
        while (value > 500 && unit < TopUnit)
        {
            value /= 1000;
            unit++;
            scaledUp = true;
        }
        while (!scaledUp && value > 0 && value < 1 && unit > 0)
        {
            value *= 1000;
            unit--;
        }
    }

    /// <summary>The longest text <see cref="Write"/> makes.</summary>
    public const int MaxWrittenLength = 24;

    /// <summary>
    /// The short text of a whole amount, as <c>new GoldNum(amount's digits).GoldCountText</c> shows it, written into
    /// <paramref name="into"/> (at least <see cref="MaxWrittenLength"/> long) without making a string; returns its length.
    /// </summary>
    public static int Write(Span<char> into, long amount)
    {
        double value = amount;
        int unit = 0;
        Normalise(ref value, ref unit);
        return Write(into, value, unit);
    }

    // A value below the first unit is written whole; one in a unit with one decimal, then the unit's name.
    private static int Write(Span<char> into, double value, int unit)
    {
        int n;
        if (unit == 0)
        {
            ((long)Math.Truncate(value)).TryFormat(into, out n, default, CultureInfo.InvariantCulture);
            return n;
        }
        // Rounded in decimal so 1.25 gives 1.2 and 1.75 gives 1.8, as a person reading the digits expects.
        float shown = Math.Abs(value) < 1e28
            ? (float)Math.Round((decimal)value, 1, MidpointRounding.ToEven)
            : (float)Math.Round(value, 1, MidpointRounding.ToEven);
        shown.TryFormat(into, out n, default, CultureInfo.InvariantCulture);
        UnitNames[unit].CopyTo(into[n..]);
        return n + UnitNames[unit].Length;
    }

    public string GoldCountText
    {
        get
        {
            goldCountText = Format();
            return goldCountText;
        }
    }

    private string Format()
    {
        if (goldUnit == 0)
        {
            if (!double.IsFinite(goldValue)) return goldValue.ToString(CultureInfo.InvariantCulture);
            // Every digit of the whole part; a long holds all that a price ever needs, so the big-number library
            // (most of a megabyte of memory once loaded) is only brought in for amounts beyond it.
            double whole = Math.Truncate(goldValue);
            if (Math.Abs(whole) >= 1e18) return AllDigits(whole);
        }
        Span<char> text = stackalloc char[MaxWrittenLength];
        return new string(text[..Write(text, goldValue, goldUnit)]);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static string AllDigits(double whole) => new BigInteger(whole).ToString(CultureInfo.InvariantCulture);
}
