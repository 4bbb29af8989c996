using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Voltaro.Engine.Audio;
using Voltaro.Engine.Resources;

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
    private const int FormatVersion = 2;
    private const int HashBytes = 32;

    /// <summary>The build inputs: this assembly's code (the drawing and synthesis, their constants and seeds).</summary>
    public static string Key { get; } = typeof(BuildCache).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    public static IReadOnlyDictionary<string, ImageData> Images(string? dataDir, Func<IReadOnlyDictionary<string, ImageData>> build,
        Func<string, ImageData?> buildOne) =>
        Load(dataDir, "art", build, (w, set) => Write(w, set, ImageHeader, img => img.Rgba.AsSpan()),
            (r, path) => Read(r, path, ReadImage(buildOne)));

    public static IReadOnlyDictionary<string, AudioClip> Clips(string? dataDir, Func<IReadOnlyDictionary<string, AudioClip>> build,
        Func<string, AudioClip?> buildOne) =>
        Load(dataDir, "sound", build, (w, set) => Write(w, set, ClipHeader, clip => MemoryMarshal.AsBytes(clip.Samples.AsSpan())),
            (r, path) => Read(r, path, ReadClip(buildOne)));

    /// <summary>Where a kind's file for the current key lives.</summary>
    public static string PathFor(string dataDir, string kind) => Path.Combine(dataDir, Folder, $"{kind}-{Key}.bin");

    private static IReadOnlyDictionary<string, T> Load<T>(string? dataDir, string kind, Func<IReadOnlyDictionary<string, T>> build,
        Action<BinaryWriter, IReadOnlyDictionary<string, T>> write, Func<BinaryReader, string, IReadOnlyDictionary<string, T>> read)
    {
        if (string.IsNullOrEmpty(dataDir)) return build();
        string path = PathFor(dataDir, kind);
        var cached = TryRead(path, read);
        if (cached != null) return cached;
        var built = build();
        // Read back what was written, so this run too holds sizes only.
        return TryWrite(kind, path, built, write) ? TryRead(path, read) ?? built : built;
    }

    // ---------------------------------------------------------------- file

    private static TSet? TryRead<TSet>(string path, Func<BinaryReader, string, TSet> read) where TSet : class
    {
        try
        {
            if (!File.Exists(path)) return null;
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            long body = f.Length - HashBytes;
            if (body < 8) return null;
            // Checked first, in a pass of its own, so nothing is built from a file that is not whole.
            f.Position = 0;
            if (!Hash(f, body).AsSpan().SequenceEqual(ReadExactly(f, body, HashBytes))) return null;
            f.Position = 0;
            using var r = new BinaryReader(f, Encoding.UTF8, leaveOpen: true);
            if (r.ReadUInt32() != Magic || r.ReadInt32() != FormatVersion || r.ReadString() != Key) return null;
            var result = read(r, path);
            return f.Position == body ? result : null;
        }
        catch (Exception ex) when (IsBadFile(ex))
        {
            return null;
        }
    }

    private static bool IsBadFile(Exception ex) => ex is IOException or UnauthorizedAccessException or InvalidDataException
        or EndOfStreamException or ArgumentException or OverflowException;

    private static byte[] Hash(Stream f, long length)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var buffer = new byte[1 << 16];
        for (long left = length; left > 0;)
        {
            int n = f.Read(buffer, 0, (int)Math.Min(buffer.Length, left));
            if (n <= 0) throw new EndOfStreamException();
            hash.AppendData(buffer, 0, n);
            left -= n;
        }
        return hash.GetHashAndReset();
    }

    private static byte[] ReadExactly(FileStream f, long at, int count)
    {
        var bytes = new byte[count];
        f.Position = at;
        f.ReadExactly(bytes);
        return bytes;
    }

    private static bool TryWrite<T>(string kind, string path, IReadOnlyDictionary<string, T> value,
        Action<BinaryWriter, IReadOnlyDictionary<string, T>> write)
    {
        string dir = Path.GetDirectoryName(path)!;
        string temp = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            Directory.CreateDirectory(dir);
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.ReadWrite, FileShare.None, 1 << 16))
            {
                using (var w = new BinaryWriter(f, Encoding.UTF8, leaveOpen: true))
                {
                    w.Write(Magic);
                    w.Write(FormatVersion);
                    w.Write(Key);
                    write(w, value);
                }
                long body = f.Length;
                f.Position = 0;
                var hash = Hash(f, body);
                f.Position = body;
                f.Write(hash);
            }
            File.Move(temp, path, overwrite: true);
            // Files of other keys were built by other code: they can never be used again.
            foreach (var old in Directory.EnumerateFiles(dir, kind + "-*.bin"))
                if (!string.Equals(old, path, StringComparison.Ordinal)) File.Delete(old);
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

    // ---------------------------------------------------------------- entries

    // Each entry: its key, the payload's length, its header (name and sizes), the payload, the payload's hash.
    private delegate ReadOnlySpan<byte> Payload<T>(T item);

    private static void Write<T>(BinaryWriter w, IReadOnlyDictionary<string, T> set, Action<BinaryWriter, T> header, Payload<T> payload)
    {
        w.Write(set.Count);
        foreach (var (key, item) in set)
        {
            var bytes = payload(item);
            w.Write(key);
            w.Write(bytes.Length);
            header(w, item);
            w.Write(bytes);
            w.Write(SHA256.HashData(bytes));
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
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            var bytes = ReadExactly(f, at, length);
            var stored = ReadExactly(f, at + length, HashBytes);
            return SHA256.HashData(bytes).AsSpan().SequenceEqual(stored) ? bytes : null;
        }
        catch (Exception ex) when (IsBadFile(ex))
        {
            return null;
        }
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
}
