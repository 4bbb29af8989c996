using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Voltaro.Engine.Audio;
using Voltaro.Engine.Resources;

namespace Voltaro.Game;

/// <summary>
/// The art and sound as built, kept in the data dir so a second start reads them instead of drawing and
/// synthesising again. A file is named by a key of everything the build reads (the code that draws and
/// synthesises, which is all of it); it is used only when its key, its size and its checksum all match, so a
/// stale, cut-short or corrupt file is built again and rewritten, never trusted.
/// </summary>
public static class BuildCache
{
    public const string Folder = "cache";
    private const uint Magic = 0x43544C56; // "VLTC"
    private const int FormatVersion = 1;
    private const int HashBytes = 32;

    /// <summary>The build inputs: this assembly's code (the drawing and synthesis, their constants and seeds).</summary>
    public static string Key { get; } = typeof(BuildCache).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    public static IReadOnlyDictionary<string, ImageData> Images(string? dataDir, Func<IReadOnlyDictionary<string, ImageData>> build) =>
        Load(dataDir, "art", build, WriteImages, ReadImages);

    public static IReadOnlyDictionary<string, AudioClip> Clips(string? dataDir, Func<IReadOnlyDictionary<string, AudioClip>> build) =>
        Load(dataDir, "sound", build, WriteClips, ReadClips);

    /// <summary>Where a kind's file for the current key lives.</summary>
    public static string PathFor(string dataDir, string kind) => Path.Combine(dataDir, Folder, $"{kind}-{Key}.bin");

    private static T Load<T>(string? dataDir, string kind, Func<T> build, Action<BinaryWriter, T> write, Func<BinaryReader, T> read)
        where T : class
    {
        if (string.IsNullOrEmpty(dataDir)) return build();
        string path = PathFor(dataDir, kind);
        var cached = TryRead(path, read);
        if (cached != null) return cached;
        var built = build();
        TryWrite(dataDir, kind, path, built, write);
        return built;
    }

    private static T? TryRead<T>(string path, Func<BinaryReader, T> read) where T : class
    {
        try
        {
            if (!File.Exists(path)) return null;
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            long body = f.Length - HashBytes;
            if (body < 8) return null;
            // Checked first, in a pass of its own, so nothing is built from a file that is not whole.
            if (!Hash(f, body).AsSpan().SequenceEqual(ReadHash(f, body))) return null;
            f.Position = 0;
            using var r = new BinaryReader(f, Encoding.UTF8, leaveOpen: true);
            if (r.ReadUInt32() != Magic || r.ReadInt32() != FormatVersion || r.ReadString() != Key) return null;
            var result = read(r);
            return f.Position == body ? result : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException
                                       or EndOfStreamException or ArgumentException or OverflowException)
        {
            return null;
        }
    }

    private static byte[] Hash(FileStream f, long length)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var buffer = new byte[1 << 16];
        f.Position = 0;
        for (long left = length; left > 0;)
        {
            int n = f.Read(buffer, 0, (int)Math.Min(buffer.Length, left));
            if (n <= 0) throw new EndOfStreamException();
            hash.AppendData(buffer, 0, n);
            left -= n;
        }
        return hash.GetHashAndReset();
    }

    private static byte[] ReadHash(FileStream f, long at)
    {
        var stored = new byte[HashBytes];
        f.Position = at;
        f.ReadExactly(stored);
        return stored;
    }

    private static void TryWrite<T>(string dataDir, string kind, string path, T value, Action<BinaryWriter, T> write)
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
                var hash = Hash(f, body);
                f.Position = body;
                f.Write(hash);
            }
            File.Move(temp, path, overwrite: true);
            // Files of other keys were built by other code: they can never be used again.
            foreach (var old in Directory.EnumerateFiles(dir, kind + "-*.bin"))
                if (!string.Equals(old, path, StringComparison.Ordinal)) File.Delete(old);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A cache that cannot be written only costs the next start its time.
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static void WriteImages(BinaryWriter w, IReadOnlyDictionary<string, ImageData> images)
    {
        w.Write(images.Count);
        foreach (var (name, img) in images)
        {
            w.Write(name);
            w.Write(img.Name);
            w.Write(img.Width);
            w.Write(img.Height);
            w.Write(img.SliceBorder);
            w.Write(img.Rgba);
        }
    }

    private static IReadOnlyDictionary<string, ImageData> ReadImages(BinaryReader r)
    {
        int count = r.ReadInt32();
        if (count < 0) throw new InvalidDataException("negative count");
        var dict = new Dictionary<string, ImageData>(count, StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            string key = r.ReadString(), name = r.ReadString();
            int w = r.ReadInt32(), h = r.ReadInt32(), slice = r.ReadInt32();
            if (w <= 0 || h <= 0 || (long)w * h * 4 > r.BaseStream.Length) throw new InvalidDataException("bad image size");
            var rgba = new byte[w * h * 4];
            r.BaseStream.ReadExactly(rgba);
            dict[key] = new ImageData(name, w, h, rgba) { SliceBorder = slice };
        }
        return new System.Collections.ObjectModel.ReadOnlyDictionary<string, ImageData>(dict);
    }

    private static void WriteClips(BinaryWriter w, IReadOnlyDictionary<string, AudioClip> clips)
    {
        w.Write(clips.Count);
        foreach (var (name, clip) in clips)
        {
            w.Write(name);
            w.Write(clip.Name);
            w.Write(clip.SampleRate);
            w.Write(clip.Samples.Length);
            w.Write(MemoryMarshal.AsBytes(clip.Samples.AsSpan()));
        }
    }

    private static IReadOnlyDictionary<string, AudioClip> ReadClips(BinaryReader r)
    {
        int count = r.ReadInt32();
        if (count < 0) throw new InvalidDataException("negative count");
        var dict = new SortedDictionary<string, AudioClip>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            string key = r.ReadString(), name = r.ReadString();
            int rate = r.ReadInt32(), n = r.ReadInt32();
            if (rate <= 0 || n < 0 || (long)n * 4 > r.BaseStream.Length) throw new InvalidDataException("bad clip size");
            var samples = new float[n];
            r.BaseStream.ReadExactly(MemoryMarshal.AsBytes(samples.AsSpan()));
            dict[key] = new AudioClip(name, samples, rate);
        }
        return dict;
    }
}
