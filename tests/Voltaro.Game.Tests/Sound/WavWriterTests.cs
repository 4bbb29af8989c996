/*
 * Checks the WAV export at two levels: the exact bytes WavWriter puts in a file, and the names and
 * places SoundBank picks when it exports clips. The tests write into a temporary folder and read
 * the result back from disk. xUnit builds a new instance per test, so the folder is not shared
 * between tests and Dispose removes it with its contents.
 */
using System.Buffers.Binary;
using System.Text;
using Voltaro.Engine.Audio;
using Voltaro.Game.Sound;

namespace Voltaro.Game.Tests.Sound;

public sealed class WavWriterTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("voltaro-wav-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Header_describes_16_bit_mono_pcm_and_samples_round_trip_with_clamping()
    {
        float[] samples = [0f, 0.5f, -0.5f, 1f, -1f, 1.7f, -3f];
        string path = Path.Combine(_dir, "t.wav");
        WavWriter.Write(path, new AudioClip("t", samples, 22050));
        byte[] b = File.ReadAllBytes(path);

        string Tag(int at) => Encoding.ASCII.GetString(b, at, 4);
        int I32(int at) => BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at));
        short I16(int at) => BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(at));

        Assert.Equal(44 + 2 * samples.Length, b.Length);
        Assert.Equal("RIFF", Tag(0));
        Assert.Equal(b.Length - 8, I32(4));
        Assert.Equal("WAVE", Tag(8));
        Assert.Equal("fmt ", Tag(12));
        Assert.Equal(16, I32(16));
        Assert.Equal(1, I16(20));          // PCM
        Assert.Equal(1, I16(22));          // mono
        Assert.Equal(22050, I32(24));
        Assert.Equal(22050 * 2, I32(28));  // byte rate
        Assert.Equal(2, I16(32));          // block align
        Assert.Equal(16, I16(34));
        Assert.Equal("data", Tag(36));
        Assert.Equal(2 * samples.Length, I32(40));

        // Full scale is 32767 on both sides: 0.5 gives 16383.5 and rounds to 16384, and -1 gives
        // -32767, not -32768. 1.7 and -3 are clamped first, so they cannot wrap round to the other
        // sign.
        short[] expected = [0, 16384, -16384, 32767, -32767, 32767, -32767];
        for (int i = 0; i < samples.Length; i++) Assert.Equal(expected[i], I16(44 + 2 * i));
    }

    /// <summary>
    /// Characters outside the accepted set become one underscore apiece and leading dots go, so
    /// "../escape" turns into ".._escape" and then "_escape". When nothing is left, as with "..",
    /// the name falls back to "clip".
    /// </summary>
    [Theory]
    [InlineData("whistle_kickoff", "whistle_kickoff")]
    [InlineData("../escape", "_escape")]
    [InlineData("a/b\\c", "a_b_c")]
    [InlineData(".hidden", "hidden")]
    [InlineData("..", "clip")]
    [InlineData("", "clip")]
    [InlineData("tor schön", "tor_sch_n")]
    public void File_names_keep_only_safe_characters(string name, string expected)
    {
        Assert.Equal(expected, SoundBank.SafeFileName(name));
    }

    [Fact]
    public void Export_writes_only_inside_the_folder()
    {
        // The folder does not exist yet, so ExportAll has to create it.
        string target = Path.Combine(_dir, "out");
        var clips = new[] { "../up", "/abs/path", "..\\win", "ok" }
            .Select(n => new AudioClip(n, [0f, 0.1f, 0f]));
        var written = SoundBank.ExportAll(target, clips);

        Assert.Equal(4, written.Count);
        // Ordinal order puts the underscore (0x5F) before "o" (0x6F), which is why "ok.wav" comes
        // last.
        Assert.Equal(["_abs_path.wav", "_up.wav", "_win.wav", "ok.wav"],
            Directory.GetFiles(target).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // Had "../up" been used as a path, its file would show up here beside "out".
        Assert.Equal(["out"], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void Export_refuses_two_clips_that_would_share_a_file()
    {
        // Both names come out as "a_b", so without the refusal the second clip would overwrite the
        // first.
        var clips = new[] { new AudioClip("a/b", [0f]), new AudioClip("a_b", [0f]) };
        Assert.Throws<InvalidOperationException>(() => SoundBank.ExportAll(_dir, clips));
    }

    [Fact]
    public void Exporting_the_bank_writes_a_wav_per_clip()
    {
        var written = SoundBank.ExportAll(_dir);
        Assert.Equal(SoundBank.Names.Select(n => n + ".wav").Order(StringComparer.Ordinal),
            written.Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.All(written, f => Assert.True(new FileInfo(f).Length > 44));
    }
}
