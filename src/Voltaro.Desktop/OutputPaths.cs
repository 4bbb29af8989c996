namespace Voltaro.Desktop;

/// <summary>Proves, before a run, that the files and folders the command line names can be written.</summary>
internal static class OutputPaths
{
    /// <summary>Null when every output can be written; else one line naming the option and the path.</summary>
    public static string? Check(LaunchOptions o)
    {
        if (o.DumpScene != null && CheckFile(o.DumpScene) is { } d) return Line("--dump-scene", o.DumpScene, d);
        if (o.Screenshot != null && CheckFile(o.Screenshot) is { } s) return Line("--screenshot", o.Screenshot, s);
        if (o.ExportAssets != null && DataDirectory.CheckWritable(o.ExportAssets) is { } e) return Line("--export-assets", o.ExportAssets, e);
        return null;
    }

    private static string Line(string option, string path, string why) => $"voltaro: {option}: cannot write {path}: {why}";

    /// <summary>Creates the folder and opens the file for writing without changing one that is there.</summary>
    internal static string? CheckFile(string path)
    {
        try
        {
            if (Directory.Exists(path)) return "it is a folder";
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (File.Exists(path))
            {
                using var existing = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
                return null;
            }
            // The name itself is tried (its length and characters count), then taken away again.
            string probe = Path.Combine(dir ?? ".", Path.GetFileName(path));
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None)) { }
            File.Delete(probe);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return ex.Message;
        }
    }

}
