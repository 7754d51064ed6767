namespace HarvestIsles.Bench;

/// <summary>Prints figures as aligned lines, and keeps them for the results file.</summary>
internal static class Report
{
    public static readonly List<(string Name, string Value, string Note)> Lines = new();

    public static void Line(string name, string value, string note)
    {
        Lines.Add((name, value, note));
        Console.WriteLine($"{name,-42} {value,-28} {note}");
    }
}
