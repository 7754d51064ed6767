namespace HarvestIsles.Bench;

/// <summary>Prints figures as aligned lines beside their budget, and can give them back as a Markdown table.</summary>
internal static class Report
{
    private static readonly List<(string Name, string Value, string Budget)> Lines = new();

    public static void Line(string name, string value, string budget = "")
    {
        Lines.Add((name, value, budget));
        Console.WriteLine($"{name,-50} {value,-34} {budget}");
    }

    public static void Heading(string title) => Console.WriteLine($"-- {title}");

    public static string Markdown()
    {
        var sb = new System.Text.StringBuilder();
        sb.AppendLine("| Figure | Value | Budget |");
        sb.AppendLine("|---|---|---|");
        foreach ((string name, string value, string budget) in Lines) sb.AppendLine($"| {name} | {value} | {budget} |");
        return sb.ToString();
    }

    /// <summary>"within budget" or "over budget", so a reader sees at once which figure misses.</summary>
    public static string Verdict(bool within, string budget) => $"{budget}: {(within ? "within" : "OVER")}";
}
