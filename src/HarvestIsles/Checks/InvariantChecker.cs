using System.Globalization;
using System.Text;
using HarvestIsles.Core;
using HarvestIsles.Platform;

namespace HarvestIsles.Checks;

/// <summary>What must hold of the player's progress at every moment of play.</summary>
public enum Invariant
{
    NegativeMoney,
    NegativeGoods,
    BagOverCapacity,
    BagLoadNotSum,

    /// <summary>A stored record that did not read back, or a start on the save that did not give back what was played.</summary>
    RestartMismatch,
}

/// <summary>
/// Watches the wallet and the bag frame by frame in a long unattended run. Each frame in which an invariant is
/// broken is counted; the first of each kind is logged with its game time and kept for the summary. A frame
/// that breaks nothing allocates nothing.
/// </summary>
public sealed class InvariantChecker
{
    private static readonly Invariant[] Kinds = Enum.GetValues<Invariant>();

    private readonly long[] _frames = new long[Kinds.Length];
    private readonly double[] _firstAt = new double[Kinds.Length];
    private readonly string?[] _first = new string?[Kinds.Length];

    /// <summary>Frames checked so far.</summary>
    public long FramesChecked { get; private set; }

    /// <summary>Frames (or, for a restart, findings) that broke anything, all kinds together.</summary>
    public long Violations
    {
        get
        {
            long sum = 0;
            for (int i = 0; i < _frames.Length; i++) sum += _frames[i];
            return sum;
        }
    }

    public long Count(Invariant kind) => _frames[(int)kind];

    /// <summary>What the first violation of that kind found, or null.</summary>
    public string? First(Invariant kind) => _first[(int)kind];

    public double FirstAt(Invariant kind) => _firstAt[(int)kind];

    /// <summary>Checks the counters as they stand, at <paramref name="gameTime"/> seconds of play.</summary>
    public void Check(double gameTime)
    {
        FramesChecked++;
        if (LocalData.money < 0) Broken(Invariant.NegativeMoney, gameTime, "the wallet holds ", LocalData.money);
        if (LocalData.wood < 0 || LocalData.ore < 0 || LocalData.corn < 0 || LocalData.fruit < 0)
        {
            Broken(Invariant.NegativeGoods, gameTime, "the bag holds goods below zero: wood ", LocalData.wood, ", ore ", LocalData.ore, ", corn ", LocalData.corn, ", fruit ", LocalData.fruit);
        }
        if (LocalData.bagCurCapacity > LocalData.bagMaxCapacity)
        {
            Broken(Invariant.BagOverCapacity, gameTime, "the bag holds ", LocalData.bagCurCapacity, " of ", LocalData.bagMaxCapacity);
        }
        long sum = (long)LocalData.wood + LocalData.ore + LocalData.corn + LocalData.fruit;
        if (LocalData.bagCurCapacity != sum)
        {
            Broken(Invariant.BagLoadNotSum, gameTime, "the bag load is ", LocalData.bagCurCapacity, " but its goods add up to ", sum);
        }
    }

    /// <summary>Counts one finding of <paramref name="kind"/> that is described already (the restart check).</summary>
    public void Report(Invariant kind, double gameTime, string what, bool logEvery = false)
    {
        int i = (int)kind;
        _frames[i]++;
        if (_first[i] != null)
        {
            if (logEvery) Log.Error(FormattableString.Invariant($"Invariant broken at {gameTime:0.00} s of game time ({Describe(kind)}): {what}"));
            return;
        }
        _first[i] = what;
        _firstAt[i] = gameTime;
        Log.Error(FormattableString.Invariant($"Invariant broken at {gameTime:0.00} s of game time ({Describe(kind)}): {what}"));
    }

    // The text is built only the first time a kind breaks; later frames just count.
    private void Broken(Invariant kind, double gameTime, string a, long x, string b = "", long? y = null, string c = "", long? z = null, string d = "", long? w = null)
    {
        int i = (int)kind;
        if (_first[i] != null)
        {
            _frames[i]++;
            return;
        }
        var text = new StringBuilder(a).Append(x.ToString(CultureInfo.InvariantCulture)).Append(b);
        if (y is long vy) text.Append(vy.ToString(CultureInfo.InvariantCulture));
        text.Append(c);
        if (z is long vz) text.Append(vz.ToString(CultureInfo.InvariantCulture));
        text.Append(d);
        if (w is long vw) text.Append(vw.ToString(CultureInfo.InvariantCulture));
        Report(kind, gameTime, text.ToString());
    }

    public static string Describe(Invariant kind) => kind switch
    {
        Invariant.NegativeMoney => "money below zero",
        Invariant.NegativeGoods => "goods below zero",
        Invariant.BagOverCapacity => "bag over capacity",
        Invariant.BagLoadNotSum => "bag load not the goods' sum",
        _ => "restart differs",
    };

    /// <summary>One line for the end of the run: the count of each broken kind and its first finding.</summary>
    public string Summary()
    {
        long total = Violations;
        if (total == 0) return FormattableString.Invariant($"invariants: 0 violations in {FramesChecked} frames");
        var text = new StringBuilder(FormattableString.Invariant($"invariants: {total} violations in {FramesChecked} frames"));
        foreach (Invariant kind in Kinds)
        {
            int i = (int)kind;
            if (_frames[i] == 0) continue;
            text.Append(FormattableString.Invariant($"; {Describe(kind)} x{_frames[i]}, first at {_firstAt[i]:0.00} s: {_first[i]}"));
        }
        return text.ToString();
    }
}
