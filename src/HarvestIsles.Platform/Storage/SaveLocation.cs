namespace HarvestIsles.Platform.Storage;

/// <summary>Where the save lives when the command line names no folder.</summary>
public static class SaveLocation
{
    /// <summary>Folder name under the user's data folder on Linux and other Unix systems.</summary>
    public const string UnixFolderName = "harvest-isles";

    /// <summary>Folder name under the usual application-data folder on Windows and macOS.</summary>
    public const string FolderName = "HarvestIsles";

    /// <summary>The folder given with --data-dir, made absolute, or the default folder when none is given.</summary>
    public static string Resolve(string? dataDirOverride) =>
        string.IsNullOrWhiteSpace(dataDirOverride) ? DefaultDirectory() : Path.GetFullPath(dataDirOverride);

    /// <summary>Creates the save folder, readable by this user only, when it does not exist yet.</summary>
    public static void CreateDirectory(string directory)
    {
        try
        {
            if (Directory.Exists(directory)) return;
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(directory);
            else Directory.CreateDirectory(directory, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveUnavailableException($"The save folder {directory} cannot be created: {e.Message}", e);
        }
    }

    /// <summary>Creates an empty file readable by this user only (the log beside the save), if it is missing.</summary>
    public static void CreatePrivateFile(string path)
    {
        try
        {
            if (File.Exists(path)) return;
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using var created = new FileStream(path, options);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Whoever opens the file next reports the problem in its own words.
        }
    }

    public static string DefaultDirectory() => DefaultDirectory(Environment.GetEnvironmentVariable);

    internal static string DefaultDirectory(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), FolderName);
        }

        string home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", FolderName);
        }

        // The XDG base-directory rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        string? xdg = environment("XDG_DATA_HOME");
        string dataHome = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(dataHome, UnixFolderName);
    }
}
