using System.Globalization;
using System.Text;
using HarvestIsles.Buildings;
using HarvestIsles.Core;

namespace HarvestIsles.Economy;

/// <summary>
/// Writes what an <see cref="EconomyRecorder"/> saw as CSV files (the islands in the file asked for, the rest
/// beside it with the same stem) and a plot of the wallet over game time. The columns are in data/README.md.
/// </summary>
public static class EconomyReport
{
    /// <summary>The longest idle stretches of each kind, longest first, are written; the rest are left out.</summary>
    public const int IdleRows = 20;

    /// <summary>The files written for <paramref name="path"/>, the islands' first.</summary>
    public static string[] Files(string path)
    {
        string stem = StemOf(path);
        return [path, stem + "-flows.csv", stem + "-events.csv", stem + "-idle.csv", stem + "-kinds.csv", stem + "-money.csv", stem + "-money.png"];
    }

    /// <summary>"report.csv" and "report" both give "report" as the start of the other files' names.</summary>
    public static string StemOf(string path) =>
        string.Equals(Path.GetExtension(path), ".csv", StringComparison.OrdinalIgnoreCase) ? path[..^4] : path;

    public static string[] Write(EconomyRecorder r, string path)
    {
        string[] files = Files(path);
        Csv(files[0], "island,arrived_s,wallet_at_arrival,cleared_s,wallet_at_clear,deaths", Islands(r));
        Csv(files[1], "direction,reason,amount,count", Flows(r));
        Csv(files[2], "time_s,event,island,wallet,amount,what,detail", Events(r));
        Csv(files[3], "kind,start_s,end_s,seconds,home_s,wallet,next,next_price", Idle(r));
        Csv(files[4], "kind,first_met_s,how", Kinds(r));
        Csv(files[5], "time_s,wallet,earned,spent", Samples(r));
        EconomyPlot.Save(r, files[6]);
        return files;
    }

    /// <summary>
    /// The figures a tuning aims at, in one line: when the first island was cleared, the longest wait at home with
    /// nothing affordable, the longest time from one payment to the next, and which kinds of building were met.
    /// </summary>
    public static string Headline(EconomyRecorder r)
    {
        IslandVisit? first = r.Islands.Where(v => !double.IsNaN(v.ClearedAt)).MinBy(v => v.Island);
        string cleared = first == null ? "no island cleared" : $"island {first.Island} cleared at {Program.GameClock(first.ClearedAt)}";
        string waited = Longest(r, IdleKind.Waiting) is { } w
            ? $"longest wait with nothing affordable {Program.GameClock(w.Seconds)} from {Program.GameClock(w.Start)} (next {w.Next})"
            : "no wait with nothing affordable";
        string unpaid = Longest(r, IdleKind.NothingPaid) is { } u
            ? $"longest time with nothing paid {Program.GameClock(u.Seconds)} from {Program.GameClock(u.Start)} ({Program.GameClock(u.HomeSeconds)} of it at home)"
            : "something paid every few seconds";
        string[] missing = Enum.GetNames<SiteKind>().Where(k => !r.KindsMet.ContainsKey(k)).ToArray();
        string kinds = $"building kinds met {Enum.GetNames<SiteKind>().Length - missing.Length} of {Enum.GetNames<SiteKind>().Length}" + (missing.Length == 0 ? "" : $" ({string.Join(", ", missing)} not)");
        return $"{cleared}, {waited}, {unpaid}, {kinds}";
    }

    /// <summary>The longest stretch of <paramref name="kind"/>, if there was one.</summary>
    public static IdleStretch? Longest(EconomyRecorder r, IdleKind kind)
    {
        IdleStretch? longest = null;
        foreach (IdleStretch s in r.Idle)
        {
            if (s.Kind == kind && (longest == null || s.Seconds > longest.Value.Seconds)) longest = s;
        }
        return longest;
    }

    private static IEnumerable<string> Islands(EconomyRecorder r)
    {
        foreach (IslandVisit v in r.Islands.OrderBy(v => v.Island))
        {
            yield return Row(N(v.Island), T(v.ArrivedAt), double.IsNaN(v.ArrivedAt) ? "" : N(v.WalletAtArrival), T(v.ClearedAt), double.IsNaN(v.ClearedAt) ? "" : N(v.WalletAtClear), N(v.Deaths));
        }
    }

    /// <summary>Every source and sink by name (those that paid nothing too), then whatever else moved money.</summary>
    private static IEnumerable<string> Flows(EconomyRecorder r)
    {
        foreach (MoneyReason reason in Enum.GetValues<MoneyReason>())
        {
            if (!IsSink(reason) || r.Earned[(int)reason] > 0) yield return Row("earned", Name(reason), N(r.Earned[(int)reason]), N(r.EarnedCount[(int)reason]));
        }
        foreach (MoneyReason reason in Enum.GetValues<MoneyReason>())
        {
            if (IsSink(reason) || r.Spent[(int)reason] > 0) yield return Row("spent", Name(reason), N(r.Spent[(int)reason]), N(r.SpentCount[(int)reason]));
        }
    }

    public static bool IsSink(MoneyReason reason) => reason is MoneyReason.Sites or MoneyReason.Shop;

    /// <summary>The reason as written in the report: "sell_ship", "sign_in", ...</summary>
    public static string Name(MoneyReason reason)
    {
        string name = reason.ToString();
        var b = new StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i])) b.Append('_');
            b.Append(char.ToLowerInvariant(name[i]));
        }
        return b.ToString();
    }

    private static IEnumerable<string> Events(EconomyRecorder r)
    {
        foreach (EconomyEvent e in r.Events.OrderBy(e => e.Time))
        {
            yield return Row(T(e.Time), EventName(e.Kind), N(e.Island), N(e.Wallet), N(e.Amount), e.What, e.Detail);
        }
    }

    public static string IdleName(IdleKind kind) => kind switch
    {
        IdleKind.NotBuying => "not_buying",
        IdleKind.NothingPaid => "nothing_paid",
        _ => "waiting",
    };

    public static string EventName(EconomyEventKind kind) => kind switch
    {
        EconomyEventKind.PayIn => "pay_in",
        _ => kind.ToString().ToLowerInvariant(),
    };

    private static IEnumerable<string> Idle(EconomyRecorder r)
    {
        foreach (IdleKind kind in Enum.GetValues<IdleKind>())
        {
            foreach (IdleStretch s in r.Idle.Where(s => s.Kind == kind).OrderByDescending(s => s.Seconds).Take(IdleRows))
            {
                yield return Row(IdleName(kind), T(s.Start), T(s.End), T(s.Seconds), T(s.HomeSeconds), N(s.Wallet), s.Next, N(s.NextPrice));
            }
        }
    }

    /// <summary>Every kind of building (the merchant boat too), met or not.</summary>
    private static IEnumerable<string> Kinds(EconomyRecorder r)
    {
        foreach (SiteKind kind in Enum.GetValues<SiteKind>())
        {
            string name = kind.ToString();
            yield return r.KindsMet.TryGetValue(name, out (double Time, bool Present) met)
                ? Row(name, T(met.Time), met.Present ? "present" : "built")
                : Row(name, "", "not met");
        }
    }

    private static IEnumerable<string> Samples(EconomyRecorder r)
    {
        for (int i = 0; i < r.Samples; i++) yield return Row(T(r.SampleTime[i]), N(r.SampleWallet[i]), N(r.SampleEarned[i]), N(r.SampleSpent[i]));
    }

    private static void Csv(string file, string header, IEnumerable<string> rows)
    {
        using var w = new StreamWriter(file, append: false, new UTF8Encoding(false));
        w.NewLine = "\n";
        w.WriteLine(header);
        foreach (string row in rows) w.WriteLine(row);
    }

    private static string Row(params string[] cells)
    {
        for (int i = 0; i < cells.Length; i++) cells[i] = Cell(cells[i]);
        return string.Join(',', cells);
    }

    /// <summary>A cell with a comma, quote or line break is quoted, its quotes doubled.</summary>
    private static string Cell(string s) =>
        s.AsSpan().IndexOfAny(",\"\n\r") < 0 ? s : "\"" + s.Replace("\"", "\"\"") + "\"";

    private static string T(double seconds) => double.IsNaN(seconds) ? "" : seconds.ToString("0.0", CultureInfo.InvariantCulture);

    private static string N(long n) => n.ToString(CultureInfo.InvariantCulture);
}
