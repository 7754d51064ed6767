namespace HarvestIsles.World;

/// <summary>
/// A designer data file that cannot be read or lacks a value the game needs. The message names the file,
/// the place in it and the problem; start-up prints it and exits with <see cref="ExitCode"/>.
/// </summary>
public sealed class GameDataException : Exception
{
    public const int ExitCode = 4;

    public GameDataException(string file, string place, string problem)
        : base(place.Length == 0 ? $"{file}: {problem}" : $"{file}: {place}: {problem}")
    {
        File = file;
        Place = place;
        Problem = problem;
    }

    public string File { get; }

    public string Place { get; }

    public string Problem { get; }
}
