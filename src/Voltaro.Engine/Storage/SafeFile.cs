using System.Runtime.InteropServices;

namespace Voltaro.Engine.Storage;

/// <summary>What reading a small file found.</summary>
public enum ReadOutcome
{
    Read,
    Missing,
    /// <summary>A folder, a pipe, a device: never opened, it could block or never end.</summary>
    NotRegular,
    TooLarge,
    Failed,
}

/// <summary>
/// File work that a planted link, a pipe, a device or a full disk cannot turn against the game: reads only
/// regular files of a bounded size; writes go to a freshly created file that is renamed into place, so an
/// existing link is replaced, never written through.
/// </summary>
public static class SafeFile
{
    /// <summary>Reads a regular file of at most <paramref name="maxBytes"/> bytes (links to one are followed).</summary>
    public static ReadOutcome ReadRegular(string path, long maxBytes, out byte[] bytes, out string? error)
    {
        bytes = [];
        error = null;
        try
        {
            var kind = KindOf(path, out long size);
            if (kind == EntryKind.Missing) return ReadOutcome.Missing;
            if (kind != EntryKind.Regular)
            {
                error = "it is not a regular file";
                return ReadOutcome.NotRegular;
            }
            if (size > maxBytes)
            {
                error = $"it is larger than {maxBytes} bytes";
                return ReadOutcome.TooLarge;
            }
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
            // The size may change between the look and the read: never take more than the cap. The buffer starts at
            // the size looked at (a settings save reads the file first: not a quarter of a megabyte each time) and
            // grows only if the file did.
            var buffer = new byte[Math.Min(maxBytes + 1, size + 1)];
            int total = 0, n;
            while ((n = fs.Read(buffer, total, buffer.Length - total)) > 0)
            {
                total += n;
                if (total < buffer.Length) continue;
                if (buffer.LongLength > maxBytes) break;
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, buffer.LongLength * 2));
            }
            if (total > maxBytes)
            {
                error = $"it is larger than {maxBytes} bytes";
                return ReadOutcome.TooLarge;
            }
            bytes = buffer.AsSpan(0, total).ToArray();
            return ReadOutcome.Read;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = ex.Message;
            return ReadOutcome.Failed;
        }
    }

    /// <summary>
    /// Writes a whole file atomically: a new temporary file beside it (never an existing one or a link), flushed
    /// to disk, renamed over the target (a link there is replaced, not followed), then the folder synced.
    /// </summary>
    /// <param name="mode">The new file's permissions (POSIX), e.g. readable by the user only; by default the umask's.</param>
    public static void WriteAtomic(string path, Action<Stream> write, string? tempPath = null, UnixFileMode? mode = null)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full)!;
        string tmp = tempPath ?? full + ".tmp-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var fs = CreateNew(tmp, FileAccess.Write, FileShare.None, mode: mode);
        try
        {
            using (fs)
            {
                write(fs);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
        SyncDirectory(dir);
    }

    public static void WriteAllBytes(string path, byte[] bytes) => WriteAtomic(path, s => s.Write(bytes));

    /// <summary>
    /// A file made new under a name of the game's own (a temporary file, the log): created with O_CREAT|O_EXCL,
    /// so a link planted there is never followed; an entry already there (a leftover, a link, a pipe) is removed
    /// by name first. A folder there is moved aside, never deleted.
    /// </summary>
    public static FileStream CreateNew(string path, FileAccess access = FileAccess.Write, FileShare share = FileShare.None,
        int bufferSize = 4096, UnixFileMode? mode = null)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = access, Share = share, BufferSize = bufferSize };
        if (mode != null && !OperatingSystem.IsWindows()) options.UnixCreateMode = mode;
        try
        {
            return new FileStream(path, options);
        }
        catch (IOException) when (Exists(path))
        {
            if (KindOfEntry(path) == Entry.Directory) MoveAside(path);
            else File.Delete(path);
            return new FileStream(path, options);
        }
    }

    /// <summary>Renames whatever is at the path (a file, a folder, a link: the entry itself) to a free ".bad-…" name beside it.</summary>
    public static string MoveAside(string path, string? to = null)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
        string aside = to ?? path + ".bad-" + stamp;
        for (int n = 2; to == null && Exists(aside); n++) aside = path + ".bad-" + stamp + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!OperatingSystem.IsWindows())
        {
            // The entry itself, whatever it is: the runtime's moves look through a link to a folder.
            if (Posix.rename(path, aside) != 0)
                throw new IOException($"'{path}' could not be moved aside (error {Marshal.GetLastPInvokeError()})");
        }
        else if (KindOfEntry(path) == Entry.Directory) Directory.Move(path, aside);
        else File.Move(path, aside);
        return aside;
    }

    /// <summary>What is at a path, links not followed.</summary>
    public enum Entry { Missing, Regular, Directory, Link, Other }

    public static Entry KindOfEntry(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return Entry.Link;
        if (Directory.Exists(path)) return Entry.Directory;
        if (!info.Exists) return Entry.Missing;
        if (OperatingSystem.IsWindows()) return (info.Attributes & FileAttributes.Device) != 0 ? Entry.Other : Entry.Regular;
        return Posix.SystemNative_LStat(path, out var st) == 0 && (st.Mode & Posix.FileTypeMask) == Posix.RegularFile ? Entry.Regular : Entry.Other;
    }

    /// <summary>
    /// Makes sure a folder of the game's own is a real folder, never a link: whatever else is there (a link to a
    /// folder elsewhere, a file) is moved aside with one line to <paramref name="log"/>, then the folder is made.
    /// </summary>
    public static void EnsureFolder(string path, Action<string>? log)
    {
        var kind = KindOfEntry(path);
        if (kind == Entry.Directory) return;
        if (kind != Entry.Missing)
        {
            string aside = MoveAside(path);
            log?.Invoke($"'{path}' was not a folder of the game's own ({(kind == Entry.Link ? "a link" : "a file")}); moved aside to '{aside}'");
        }
        Directory.CreateDirectory(path);
    }

    /// <summary>True for any entry at the path, a dangling link included.</summary>
    public static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Makes a rename in the folder durable (POSIX; elsewhere the rename is as durable as the OS makes it).</summary>
    public static void SyncDirectory(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        int fd = Posix.open(dir, 0 /* O_RDONLY */);
        if (fd < 0) return;
        // Best effort: a folder that cannot be synced leaves the rename as durable as the OS makes it.
        _ = Posix.fsync(fd);
        _ = Posix.close(fd);
    }

    private enum EntryKind { Missing, Regular, Other }

    private static EntryKind KindOf(string path, out long size)
    {
        size = 0;
        if (OperatingSystem.IsWindows())
        {
            var info = new FileInfo(path);
            if (!info.Exists) return Directory.Exists(path) ? EntryKind.Other : EntryKind.Missing;
            if ((info.Attributes & FileAttributes.Device) != 0) return EntryKind.Other;
            size = info.Length;
            return EntryKind.Regular;
        }
        // The runtime's own stat, whose record is the same on every POSIX system (links followed).
        if (Posix.SystemNative_Stat(path, out var st) != 0)
            return Exists(path) ? EntryKind.Other : EntryKind.Missing;
        size = st.Size;
        return (st.Mode & Posix.FileTypeMask) == Posix.RegularFile ? EntryKind.Regular : EntryKind.Other;
    }

    // Paths go to POSIX as UTF-8 (LPUTF8Str), which is what the rule's "ANSI" means on these systems.
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Globalization", "CA2101", Justification = "UTF-8 paths on POSIX")]
    private static class Posix
    {
        // S_IFMT and S_IFREG
        public const int FileTypeMask = 0xF000, RegularFile = 0x8000;

        [StructLayout(LayoutKind.Sequential, Size = 256)]
        public struct FileStatus
        {
            public int Flags;
            public int Mode;
            public uint Uid;
            public uint Gid;
            public long Size;
        }

        [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat", SetLastError = true)]
        public static extern int SystemNative_LStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out FileStatus output);

        [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
        public static extern int SystemNative_Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out FileStatus output);

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int rename([MarshalAs(UnmanagedType.LPUTF8Str)] string from, [MarshalAs(UnmanagedType.LPUTF8Str)] string to);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
