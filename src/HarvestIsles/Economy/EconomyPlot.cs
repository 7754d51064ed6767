using ScottPlot;

namespace HarvestIsles.Economy;

/// <summary>
/// The wallet over game time as a PNG, with island clears, upgrades, buildings, deaths and the long idle
/// stretches marked. Only the economy report comes here, so the plotting library is never loaded otherwise.
/// </summary>
public static class EconomyPlot
{
    public const int Width = 1600;
    public const int Height = 800;

    /// <summary>Idle stretches at least this long are shaded.</summary>
    public const double ShadedIdleSeconds = 60.0;

    public static void Save(EconomyRecorder r, string file)
    {
        var plot = new Plot();
        double[] xs = new double[r.Samples];
        double[] ys = new double[r.Samples];
        for (int i = 0; i < r.Samples; i++)
        {
            xs[i] = r.SampleTime[i] / 60.0;
            ys[i] = r.SampleWallet[i];
        }

        Shade(plot, r, IdleKind.Waiting, Colors.OrangeRed, "nothing affordable");
        Shade(plot, r, IdleKind.NotBuying, Colors.DodgerBlue, "affordable, nothing bought");

        // What came in since the start, on its own scale at the right: its slope is the rate of earning.
        double[] earned = new double[r.Samples];
        for (int i = 0; i < r.Samples; i++) earned[i] = r.SampleEarned[i];
        var income = plot.Add.ScatterLine(xs, earned, Colors.Gray);
        income.LinePattern = LinePattern.Dotted;
        income.LineWidth = 1.5f;
        income.LegendText = "earned since the start (right scale)";
        income.Axes.YAxis = plot.Axes.Right;

        var wallet = plot.Add.ScatterLine(xs, ys, Colors.SteelBlue);
        wallet.LineWidth = 2;
        wallet.LegendText = "wallet";

        bool first = true;
        foreach (EconomyEvent e in r.Events)
        {
            if (e.Kind != EconomyEventKind.Clear) continue;
            var line = plot.Add.VerticalLine(e.Time / 60.0, 1.5f, Colors.ForestGreen, LinePattern.Dashed);
            // The island's number above the plot, where it covers neither the curve nor the time scale.
            line.LabelText = e.Island.ToString(System.Globalization.CultureInfo.InvariantCulture);
            line.LabelFontColor = Colors.White;
            line.LabelBackgroundColor = Colors.ForestGreen;
            line.LabelFontSize = 11;
            line.LabelOppositeAxis = true;
            if (first) line.LegendText = "island cleared (its number above)";
            first = false;
        }

        Markers(plot, r, EconomyEventKind.Arrive, MarkerShape.FilledDiamond, Colors.ForestGreen, 8, "arrival on an island");
        Markers(plot, r, EconomyEventKind.Upgrade, MarkerShape.FilledTriangleUp, Colors.DarkOrange, 9, "upgrade");
        Markers(plot, r, EconomyEventKind.Built, MarkerShape.FilledSquare, Colors.Purple, 10, "building paid off");
        Markers(plot, r, EconomyEventKind.PayIn, MarkerShape.FilledCircle, Colors.Gray, 5, "site pay-in");
        Markers(plot, r, EconomyEventKind.Death, MarkerShape.Eks, Colors.Red, 10, "death");

        plot.Title("Money over game time");
        // Room between the title and the plot for the islands' numbers.
        plot.Axes.Top.MinimumSize = 28;
        plot.XLabel("game time (minutes)");
        plot.YLabel("wallet (coins)");
        double end = xs.Length == 0 ? 1 : Math.Max(xs[^1], 1.0 / 60);
        plot.Axes.SetLimits(0, end, 0, Math.Max(10, ys.Length == 0 ? 0 : ys.Max()) * 1.1);
        plot.Axes.Right.Label.Text = "earned since the start (coins)";
        plot.Axes.SetLimitsY(0, Math.Max(10, earned.Length == 0 ? 0 : earned[^1]) * 1.05, plot.Axes.Right);
        // Outside the data, so the legend never hides the curve.
        plot.ShowLegend(Edge.Bottom);
        plot.SavePng(file, Width, Height);
    }

    private static void Shade(Plot plot, EconomyRecorder r, IdleKind kind, Color color, string what)
    {
        bool named = false;
        foreach (IdleStretch s in r.Idle)
        {
            if (s.Kind != kind || s.Seconds < ShadedIdleSeconds) continue;
            var span = plot.Add.HorizontalSpan(s.Start / 60.0, s.End / 60.0);
            span.FillStyle.Color = color.WithAlpha(0.15);
            span.LineStyle.Width = 0;
            if (!named) span.LegendText = $"over {ShadedIdleSeconds / 60.0:0} min at home with nothing paid: {what}";
            named = true;
        }
    }

    private static void Markers(Plot plot, EconomyRecorder r, EconomyEventKind kind, MarkerShape shape, Color color, float size, string legend)
    {
        var xs = new List<double>();
        var ys = new List<double>();
        foreach (EconomyEvent e in r.Events)
        {
            if (e.Kind != kind) continue;
            xs.Add(e.Time / 60.0);
            ys.Add(e.Wallet);
        }
        if (xs.Count == 0) return;
        var markers = plot.Add.Markers(xs.ToArray(), ys.ToArray(), shape, size, color);
        markers.LegendText = legend;
    }
}
