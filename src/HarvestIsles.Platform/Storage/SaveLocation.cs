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

    private const UnixFileMode UserOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private const UnixFileMode OthersAccess = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>
    /// Creates the save folder when it does not exist yet, and every missing folder above it, each readable
    /// by this user only whatever the umask. Returns whether the save folder itself was created.
    /// </summary>
    public static bool CreateDirectory(string directory)
    {
        try
        {
            directory = Path.GetFullPath(directory);
            if (Directory.Exists(directory)) return false;
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(directory);
                return true;
            }
            // .NET gives the requested mode to the last folder only; the ones above it would get the umask's.
            var missing = new Stack<string>();
            for (string? d = directory; d != null && !Directory.Exists(d); d = Path.GetDirectoryName(d)) missing.Push(d);
            while (missing.Count > 0)
            {
                string d = missing.Pop();
                Directory.CreateDirectory(d, UserOnlyFolder);
                File.SetUnixFileMode(d, UserOnlyFolder);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveUnavailableException($"The save folder {directory} cannot be created: {e.Message}", e);
        }
    }

    /// <summary>
    /// Keeps the save folder private. The game's own folder (the default one, or one it just created) loses
    /// any access others have to it; a folder the player chose and made is left as it is, and the log says
    /// when others can look into it.
    /// </summary>
    public static void KeepPrivate(string directory, bool gamesOwn)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            UnixFileMode mode = File.GetUnixFileMode(directory);
            if ((mode & OthersAccess) == 0) return;
            if (gamesOwn)
            {
                File.SetUnixFileMode(directory, mode & ~OthersAccess);
                Log.Info($"The save folder {directory} was open to other users; it is now readable by you only.");
            }
            else
            {
                Log.Warn($"The save folder {directory} can be read by other users of this machine (mode {Octal(mode)}); the game leaves folders you made as they are.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"The access rights of the save folder {directory} could not be checked: {e.Message}");
        }
    }

    private static string Octal(UnixFileMode mode) => Convert.ToString((int)mode, 8).PadLeft(3, '0');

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
