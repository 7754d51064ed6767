namespace HarvestIsles.Platform.Storage;

/// <summary>The save could not be opened; the message says why in words a player understands.</summary>
public abstract class SaveOpenException : IOException
{
    protected SaveOpenException(string message, Exception? inner = null) : base(message, inner)
    {
    }

    /// <summary>The exit status the game ends with when it cannot start because of this.</summary>
    public abstract int ExitCode { get; }
}

/// <summary>Another copy of the game holds the save; writing to it would overwrite that copy's progress.</summary>
public sealed class SaveInUseException : SaveOpenException
{
    public const int ExitStatus = 3;

    public SaveInUseException(string directory, Exception? inner = null)
        : base($"Another copy of Harvest Isles is already running with the save in {directory}. Close it first (or start this one with --data-dir pointing at another folder).", inner)
    {
        Directory = directory;
    }

    public string Directory { get; }

    public override int ExitCode => ExitStatus;
}

/// <summary>The save folder or file cannot be used at all (no permission, read-only disk, no space).</summary>
public sealed class SaveUnavailableException : SaveOpenException
{
    public const int ExitStatus = 1;

    public SaveUnavailableException(string message, Exception? inner = null) : base(message, inner)
    {
    }

    public override int ExitCode => ExitStatus;
}
