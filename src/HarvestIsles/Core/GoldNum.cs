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

        // Scale down only a number that was not just scaled up: 501 becomes 0.501K and must stay there
        // (shown 0.5K) rather than fall back to 501; 0.5K as written becomes 500.
        bool scaledUp = false;
        while (goldValue > 500 && goldUnit < TopUnit)
        {
            goldValue /= 1000;
            goldUnit++;
            scaledUp = true;
        }
        while (!scaledUp && goldValue > 0 && goldValue < 1 && goldUnit > 0)
        {
            goldValue *= 1000;
            goldUnit--;
        }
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
            double whole = Math.Truncate(goldValue);
            // Every digit of the whole part; a long holds all that a price ever needs, so the big-number library
            // (most of a megabyte of memory once loaded) is only brought in for amounts beyond it.
            return Math.Abs(whole) < 1e18 ? ((long)whole).ToString(CultureInfo.InvariantCulture) : AllDigits(whole);
        }

        // Rounded in decimal so 1.25 gives 1.2 and 1.75 gives 1.8, as a person reading the digits expects.
        float shown = Math.Abs(goldValue) < 1e28
            ? (float)Math.Round((decimal)goldValue, 1, MidpointRounding.ToEven)
            : (float)Math.Round(goldValue, 1, MidpointRounding.ToEven);
        return shown.ToString(CultureInfo.InvariantCulture) + UnitNames[goldUnit];
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static string AllDigits(double whole) => new BigInteger(whole).ToString(CultureInfo.InvariantCulture);
}
