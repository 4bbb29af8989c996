using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Voltaro.Engine.Audio;
using Voltaro.Engine.Resources;
using Voltaro.Engine.Storage;

namespace Voltaro.Game;

/// <summary>
/// The art and sound as built, kept in the data dir so a second start reads them instead of drawing and
/// synthesising again. A file is named by a key of everything the build reads (the code that draws and
/// synthesises, which is all of it); it is used only when its key, its layout and its checksum all match, so a
/// stale, cut-short or corrupt file is built again and rewritten, never trusted.
/// What comes back holds sizes only: pixels and samples are read from the file when first asked for (each
/// checked again), so a run that never draws or plays keeps none of them, and an image or clip whose part of
/// the file has gone bad since is made again on its own.
/// </summary>
public static class BuildCache
{
    public const string Folder = "cache";
    private const uint Magic = 0x43544C56; // "VLTC"
    // 3: the file's hash covers its index (magic, key, names, sizes), not the payloads, which have their own.
    private const int FormatVersion = 3;
    private const int HashBytes = 32;

    /// <summary>
    /// The build inputs: this assembly's code (the drawing and synthesis, their constants and seeds) and the
    /// engine's, whose image and clip types they fill.
    /// </summary>
    public static string Key { get; } = typeof(BuildCache).Assembly.ManifestModule.ModuleVersionId.ToString("N")
        + typeof(ImageData).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    public static IReadOnlyDictionary<string, ImageData> Images(string? dataDir, Func<IReadOnlyDictionary<string, ImageData>> build,
        Func<string, ImageData?> buildOne, Action<string>? log = null) =>
        Load(dataDir, "art", build, (w, set) => Write(w, set, ImageHeader, img => img.Rgba.AsSpan()),
            (r, path) => Read(r, path, ReadImage(buildOne)), log);

    public static IReadOnlyDictionary<string, AudioClip> Clips(string? dataDir, Func<IReadOnlyDictionary<string, AudioClip>> build,
        Func<string, AudioClip?> buildOne, Action<string>? log = null) =>
        Load(dataDir, "sound", build, (w, set) => Write(w, set, ClipHeader, clip => MemoryMarshal.AsBytes(clip.Samples.AsSpan())),
            (r, path) => Read(r, path, ReadClip(buildOne)), log);

    /// <summary>Keeps a set of art built elsewhere for the next start; false when it could not be written.</summary>
    public static bool KeepImages(string? dataDir, IReadOnlyDictionary<string, ImageData> images, Action<string>? log = null) =>
        !string.IsNullOrEmpty(dataDir) && TryWrite("art", PathFor(dataDir, "art"), images, (w, set) => Write(w, set, ImageHeader, img => img.Rgba.AsSpan()), log);

    /// <summary>
    /// Starts keeping a set of <paramref name="count"/> images written one by one as each is made, so a build need
    /// not hold them all at once; null without a data dir or when the file cannot be made.
    /// </summary>
    public static SetWriter<ImageData>? BeginImages(string? dataDir, int count, Action<string>? log = null) =>
        SetWriter<ImageData>.Begin(dataDir, "art", count, ImageHeader, img => img.Rgba, log);

    /// <summary>As <see cref="BeginImages"/>, for clips.</summary>
    public static SetWriter<AudioClip>? BeginClips(string? dataDir, int count, Action<string>? log = null) =>
        SetWriter<AudioClip>.Begin(dataDir, "sound", count, ClipHeader, clip => MemoryMarshal.AsBytes(clip.Samples.AsSpan()), log);

    /// <summary>
    /// Clips kept by an earlier start, or else each made by <paramref name="make"/> (up to
    /// <paramref name="parallel"/> at once), written as it is made and let go: the set then reads its samples
    /// from the file like a second start. Without a data dir, or when the file cannot be written, the whole set
    /// is built in memory by <paramref name="build"/> instead.
    /// </summary>
    public static IReadOnlyDictionary<string, AudioClip> Clips(string? dataDir, IReadOnlyList<string> names, Func<string, AudioClip> make,
        int parallel, Func<IReadOnlyDictionary<string, AudioClip>> build, Func<string, AudioClip?> buildOne, Action<string>? log = null)
    {
        if (CachedClips(dataDir, buildOne) is { } cached) return cached;
        using var writer = BeginClips(dataDir, names.Count, log);
        if (writer == null) return build();
        Parallel.ForEach(names, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, parallel) }, n => writer.Add(n, make(n)));
        return writer.Finish() && CachedClips(dataDir, buildOne) is { } kept ? kept : build();
    }

    /// <summary>What an earlier start kept, without building anything; null when there is no good file.</summary>
    public static IReadOnlyDictionary<string, ImageData>? CachedImages(string? dataDir, Func<string, ImageData?> buildOne) =>
        string.IsNullOrEmpty(dataDir) ? null : TryRead(PathFor(dataDir, "art"), (r, path) => Read(r, path, ReadImage(buildOne)));

    /// <summary>What an earlier start kept, without building anything; null when there is no good file.</summary>
    public static IReadOnlyDictionary<string, AudioClip>? CachedClips(string? dataDir, Func<string, AudioClip?> buildOne) =>
        string.IsNullOrEmpty(dataDir) ? null : TryRead(PathFor(dataDir, "sound"), (r, path) => Read(r, path, ReadClip(buildOne)));

    /// <summary>Where a kind's file for the current key lives.</summary>
    public static string PathFor(string dataDir, string kind) => Path.Combine(dataDir, Folder, $"{kind}-{Key}.bin");

    private static IReadOnlyDictionary<string, T> Load<T>(string? dataDir, string kind, Func<IReadOnlyDictionary<string, T>> build,
        Action<BinaryWriter, IReadOnlyDictionary<string, T>> write, Func<BinaryReader, string, IReadOnlyDictionary<string, T>> read,
        Action<string>? log)
    {
        if (string.IsNullOrEmpty(dataDir)) return build();
        string path = PathFor(dataDir, kind);
        var cached = TryRead(path, read);
        if (cached != null) return cached;
        var built = build();
        // Read back what was written, so this run too holds sizes only.
        return TryWrite(kind, path, built, write, log) ? TryRead(path, read) ?? built : built;
    }

    // ---------------------------------------------------------------- file

    private static TSet? TryRead<TSet>(string path, Func<BinaryReader, string, TSet> read) where TSet : class
    {
        try
        {
            if (!IsOwnFile(path)) return null;
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            long body = f.Length - HashBytes;
            if (body < 8) return null;
            var stored = ReadExactly(f, body, HashBytes);
            f.Position = 0;
            // The index is hashed as it is read; the payloads are skipped and checked on their own when first
            // used, so a start reads a few kilobytes, not the whole file. What the index gave is only kept if
            // the hash matches.
            using var indexed = new IndexHashStream(f, body);
            using var r = new BinaryReader(indexed, Encoding.UTF8, leaveOpen: true);
            if (r.ReadUInt32() != Magic || r.ReadInt32() != FormatVersion || r.ReadString() != Key) return null;
            var result = read(r, path);
            return f.Position == body && indexed.Hash().AsSpan().SequenceEqual(stored) ? result : null;
        }
        catch (Exception ex) when (IsBadFile(ex))
        {
            return null;
        }
    }

    /// <summary>A regular file in a real cache folder: a link, for the folder or the file, is never followed.</summary>
    private static bool IsOwnFile(string path) =>
        SafeFile.KindOfEntry(Path.GetDirectoryName(path)!) == SafeFile.Entry.Directory && SafeFile.KindOfEntry(path) == SafeFile.Entry.Regular;

    /// <summary>A name this code gives its files: the kind, a key of two 32-digit ids (one in earlier builds), ".bin".</summary>
    private static bool IsOwnName(string name, string kind)
    {
        var key = name.AsSpan();
        if (!key.StartsWith(kind + "-", StringComparison.Ordinal) || !key.EndsWith(".bin", StringComparison.Ordinal)) return false;
        key = key[(kind.Length + 1)..^4];
        return key.Length is 32 or 64 && !key.ContainsAnyExcept(HexDigits);
    }

    private static readonly System.Buffers.SearchValues<char> HexDigits = System.Buffers.SearchValues.Create("0123456789abcdef");

    /// <summary>The cache folder, made (a link or a file in its place moved aside, one line) before anything is written in it.</summary>
    private static string PrepareFolder(string path, Action<string>? log)
    {
        string dir = Path.GetDirectoryName(path)!;
        SafeFile.EnsureFolder(dir, log == null ? null : line => log("Art and sound cache: " + line));
        return dir;
    }

    /// <summary>Puts a sealed temp file in place: whatever else holds the name (a folder, a pipe) goes aside first, one line.</summary>
    private static void PutInPlace(string temp, string path, Action<string>? log)
    {
        var kind = SafeFile.KindOfEntry(path);
        if (kind is SafeFile.Entry.Directory or SafeFile.Entry.Other)
        {
            string aside = SafeFile.MoveAside(path);
            log?.Invoke($"Art and sound cache: '{path}' was not a file of the game's own ({(kind == SafeFile.Entry.Directory ? "a folder" : "not a regular file")}); moved aside to '{aside}' and replaced");
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Files of other keys were built by other code and can never be used again: only those, by name, are deleted.</summary>
    private static void DeleteOtherKeys(string dir, string kind, string path)
    {
        foreach (var old in Directory.EnumerateFiles(dir, kind + "-*.bin"))
            if (!string.Equals(old, path, StringComparison.Ordinal) && IsOwnName(Path.GetFileName(old), kind) && SafeFile.KindOfEntry(old) == SafeFile.Entry.Regular)
                File.Delete(old);
    }

    private static bool IsBadFile(Exception ex) => ex is IOException or UnauthorizedAccessException or InvalidDataException
        or EndOfStreamException or ArgumentException or OverflowException;

    private static byte[] ReadExactly(FileStream f, long at, int count)
    {
        var bytes = new byte[count];
        f.Position = at;
        f.ReadExactly(bytes);
        return bytes;
    }

    private static bool TryWrite<T>(string kind, string path, IReadOnlyDictionary<string, T> value,
        Action<BinaryWriter, IReadOnlyDictionary<string, T>> write, Action<string>? log)
    {
        string temp = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            string dir = PrepareFolder(path, log);
            using (var f = SafeFile.CreateNew(temp, FileAccess.ReadWrite, FileShare.None, 1 << 16))
            {
                using var indexed = new IndexHashStream(f, long.MaxValue);
                using (var w = new BinaryWriter(indexed, Encoding.UTF8, leaveOpen: true))
                {
                    w.Write(Magic);
                    w.Write(FormatVersion);
                    w.Write(Key);
                    write(w, value);
                }
                f.Write(indexed.Hash());
            }
            PutInPlace(temp, path, log);
            DeleteOtherKeys(dir, kind, path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A cache that cannot be written only costs the next start its time.
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>
    /// A set's file written entry by entry, from any thread: the same file <see cref="Load"/> writes, its entries
    /// in the order they came. Until <see cref="Finish"/> it lives under a temporary name, and an entry already
    /// written can be read back (checked against its hash) so its maker need not keep it.
    /// </summary>
    public sealed class SetWriter<T> : IDisposable
    {
        private readonly object _gate = new();
        private readonly string _kind, _path, _temp;
        private readonly int _count;
        private readonly Action<BinaryWriter, T> _header;
        private readonly Payload<T> _payload;
        private readonly Action<string>? _log;
        private readonly Dictionary<string, (long At, int Length)> _written = new(StringComparer.Ordinal);
        private FileStream? _file;
        private IndexHashStream? _indexed;
        private BinaryWriter? _w;
        private bool _moved;

        private SetWriter(string kind, string path, int count, Action<BinaryWriter, T> header, Payload<T> payload, Action<string>? log)
        {
            _log = log;
            _kind = kind;
            _path = path;
            _temp = path + "." + Environment.ProcessId + ".tmp";
            _count = count;
            _header = header;
            _payload = payload;
        }

        internal static SetWriter<T>? Begin(string? dataDir, string kind, int count, Action<BinaryWriter, T> header, Payload<T> payload,
            Action<string>? log)
        {
            if (string.IsNullOrEmpty(dataDir)) return null;
            var sw = new SetWriter<T>(kind, PathFor(dataDir, kind), count, header, payload, log);
            try
            {
                PrepareFolder(sw._path, log);
                sw._file = SafeFile.CreateNew(sw._temp, FileAccess.ReadWrite, FileShare.Read, 1 << 16);
                sw._indexed = new IndexHashStream(sw._file, long.MaxValue);
                sw._w = new BinaryWriter(sw._indexed, Encoding.UTF8, leaveOpen: true);
                sw._w.Write(Magic);
                sw._w.Write(FormatVersion);
                sw._w.Write(Key);
                sw._w.Write(count);
                return sw;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                sw.Fail();
                return null;
            }
        }

        /// <summary>Writes one entry; false once the file could not be written (the set is then not kept).</summary>
        public bool Add(string key, T item)
        {
            lock (_gate)
            {
                if (_w == null || _written.ContainsKey(key)) return false;
                try
                {
                    var bytes = _payload(item);
                    _w.Write(key);
                    _w.Write(bytes.Length);
                    _header(_w, item);
                    _w.Flush();
                    _indexed!.Hashing = false;
                    long at = _file!.Position;
                    _w.Write(bytes);
                    _w.Write(SHA256.HashData(bytes));
                    _w.Flush();
                    _indexed.Hashing = true;
                    _written.Add(key, (at, bytes.Length));
                    return true;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Fail();
                    return false;
                }
            }
        }

        /// <summary>An entry written so far, read back and checked; null when there is none or it is not good.</summary>
        public byte[]? ReadBack(string key)
        {
            string path;
            (long At, int Length) where;
            lock (_gate)
            {
                if (!_written.TryGetValue(key, out where)) return null;
                path = _moved ? _path : _temp;
            }
            try
            {
                using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1 << 16);
                var bytes = ReadExactly(f, where.At, where.Length);
                return SHA256.HashData(bytes).AsSpan().SequenceEqual(ReadExactly(f, where.At + where.Length, HashBytes)) ? bytes : null;
            }
            catch (Exception ex) when (IsBadFile(ex))
            {
                return null;
            }
        }

        /// <summary>
        /// Seals the file once every entry is in and puts it in place of any other key's; false (and nothing
        /// kept) when an entry is missing or a write failed.
        /// </summary>
        public bool Finish()
        {
            lock (_gate)
            {
                if (_w == null) return _moved;
                if (_written.Count != _count)
                {
                    Fail();
                    return false;
                }
                try
                {
                    _w.Flush();
                    _file!.Write(_indexed!.Hash());
                    Close();
                    PutInPlace(_temp, _path, _log);
                    _moved = true;
                    DeleteOtherKeys(Path.GetDirectoryName(_path)!, _kind, _path);
                    return true;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Fail();
                    return _moved;
                }
            }
        }

        private void Close()
        {
            _w?.Dispose();
            _indexed?.Dispose();
            _file?.Dispose();
            _w = null;
            _indexed = null;
            _file = null;
        }

        private void Fail()
        {
            Close();
            _written.Clear();
            try { File.Delete(_temp); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }

        /// <summary>A writer never finished leaves nothing behind.</summary>
        public void Dispose()
        {
            lock (_gate)
                if (_w != null) Fail();
        }
    }

    // ---------------------------------------------------------------- entries

    // Each entry: its key, the payload's length, its header (name and sizes), the payload, the payload's hash.
    internal delegate ReadOnlySpan<byte> Payload<T>(T item);

    private static void Write<T>(BinaryWriter w, IReadOnlyDictionary<string, T> set, Action<BinaryWriter, T> header, Payload<T> payload)
    {
        w.Write(set.Count);
        var indexed = (IndexHashStream)w.BaseStream;
        foreach (var (key, item) in set)
        {
            var bytes = payload(item);
            w.Write(key);
            w.Write(bytes.Length);
            header(w, item);
            w.Flush();
            indexed.Hashing = false;
            w.Write(bytes);
            w.Write(SHA256.HashData(bytes));
            w.Flush();
            indexed.Hashing = true;
        }
    }

    /// <summary>What an entry's header says, and how to make the item from it and a way to its payload.</summary>
    private delegate T EntryReader<T>(BinaryReader r, string key, int payloadLength, Func<byte[]?> payload);

    private static SortedDictionary<string, T> Read<T>(BinaryReader r, string path, EntryReader<T> entry)
    {
        int count = r.ReadInt32();
        if (count < 0) throw new InvalidDataException("negative count");
        var stream = r.BaseStream;
        var dict = new SortedDictionary<string, T>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            string key = r.ReadString();
            int length = r.ReadInt32();
            long payloadAt = 0;
            var item = entry(r, key, length, () => ReadPayload(path, payloadAt, length));
            payloadAt = stream.Position;
            if (length < 0 || payloadAt + length + HashBytes > stream.Length) throw new InvalidDataException("bad entry length");
            stream.Position = payloadAt + length + HashBytes;
            dict[key] = item;
        }
        return dict;
    }

    /// <summary>An entry's payload, or null when its bytes no longer match their hash (or the file is gone).</summary>
    private static byte[]? ReadPayload(string path, long at, int length)
    {
        if (!IsOwnFile(path)) return null;
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            var bytes = ReadExactly(f, at, length);
            var stored = ReadExactly(f, at + length, HashBytes);
            if (SHA256.HashData(bytes).AsSpan().SequenceEqual(stored)) return bytes;
        }
        catch (Exception ex) when (IsBadFile(ex))
        {
        }
        // A file gone bad since it was written: the next start builds and writes it whole again.
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return null;
    }

    private static void ImageHeader(BinaryWriter w, ImageData img)
    {
        w.Write(img.Name);
        w.Write(img.Width);
        w.Write(img.Height);
        w.Write(img.SliceBorder);
    }

    private static EntryReader<ImageData> ReadImage(Func<string, ImageData?> buildOne) => (r, key, length, payload) =>
    {
        string name = r.ReadString();
        int w = r.ReadInt32(), h = r.ReadInt32(), slice = r.ReadInt32();
        if (w <= 0 || h <= 0 || (long)w * h * 4 != length) throw new InvalidDataException("bad image size");
        return new ImageData(name, w, h, () => payload() ?? buildOne(key)?.Rgba ?? throw new InvalidDataException($"image '{key}' is lost")) { SliceBorder = slice };
    };

    private static void ClipHeader(BinaryWriter w, AudioClip clip)
    {
        w.Write(clip.Name);
        w.Write(clip.SampleRate);
        w.Write(clip.SampleCount);
    }

    private static EntryReader<AudioClip> ReadClip(Func<string, AudioClip?> buildOne) => (r, key, length, payload) =>
    {
        string name = r.ReadString();
        int rate = r.ReadInt32(), n = r.ReadInt32();
        if (rate <= 0 || n < 0 || (long)n * 4 != length) throw new InvalidDataException("bad clip size");
        return new AudioClip(name, n, rate, () =>
        {
            var bytes = payload();
            if (bytes == null) return buildOne(key)?.Samples ?? throw new InvalidDataException($"clip '{key}' is lost");
            var samples = new float[n];
            bytes.AsSpan().CopyTo(MemoryMarshal.AsBytes(samples.AsSpan()));
            return samples;
        });
    };

    /// <summary>
    /// Passes reads and writes through to the file, hashing the bytes that go through while
    /// <see cref="Hashing"/> is on; bytes skipped by moving the position are not hashed.
    /// </summary>
    private sealed class IndexHashStream(FileStream inner, long end) : Stream
    {
        private readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);

        public bool Hashing { get; set; } = true;

        public byte[] Hash() => _hash.GetHashAndReset();

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            // Never into the file's own hash at the end.
            int n = inner.Read(buffer[..(int)Math.Min(buffer.Length, Math.Max(0, end - inner.Position))]);
            if (Hashing) _hash.AppendData(buffer[..n]);
            return n;
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            inner.Write(buffer);
            if (Hashing) _hash.AppendData(buffer);
        }

        public override bool CanRead => inner.CanRead;
        public override bool CanSeek => inner.CanSeek;
        public override bool CanWrite => inner.CanWrite;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => inner.Position = value; }
        public override void Flush() => inner.Flush();
        public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
        public override void SetLength(long value) => inner.SetLength(value);

        protected override void Dispose(bool disposing)
        {
            if (disposing) _hash.Dispose();
            base.Dispose(disposing);
        }
    }
}
