namespace Voltaro.Desktop;

/// <summary>Where the game keeps its files: settings.json, voltaro.log and screenshots/.</summary>
internal static class DataDirectory
{
    public const string AppFolder = "voltaro";
    public const string ScreenshotsFolder = "screenshots";

    /// <summary>
    /// Where each system keeps an application's own files: $XDG_DATA_HOME/voltaro, else ~/.local/share/voltaro (a
    /// relative XDG path is ignored, as XDG asks); on Windows %LOCALAPPDATA%\voltaro; on macOS
    /// ~/Library/Application Support/voltaro.
    /// </summary>
    public static string Default(Func<string, string?> env) =>
        Default(env, OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsMacOS() ? HostSystem.MacOS : HostSystem.Unix);

    internal enum HostSystem
    {
        Unix,
        Windows,
        MacOS,
    }

    internal static string Default(Func<string, string?> env, HostSystem system)
    {
        if (system == HostSystem.Windows)
        {
            string? local = env("LOCALAPPDATA");
            if (string.IsNullOrEmpty(local)) local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return Path.Combine(local, AppFolder);
        }
        string home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (system == HostSystem.MacOS) return Path.Combine(home, "Library", "Application Support", AppFolder);
        string? xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
        return Path.Combine(home, ".local", "share", AppFolder);
    }

    /// <summary>Creates the folder and proves a file can be written there; null when fine, else why not.</summary>
    public static string? CheckWritable(string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
            string probe = Path.Combine(dir, ".write-test-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Made new, so a link planted under the probe's name is never written through.
            using (Voltaro.Engine.Storage.SafeFile.CreateNew(probe)) { }
            File.Delete(probe);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return ex.Message;
        }
    }
}
