/*
 * Exports the app icons to a temporary folder and checks the written files byte by byte. The loose
 * PNGs are decoded first, then the ICO and ICNS containers are walked entry by entry and the PNG
 * inside each entry is decoded too. ICO fields are read as little-endian and ICNS fields as
 * big-endian, so the two walks can't share a reader.
 */
using System.Buffers.Binary;
using System.Text;
using Voltaro.Game.Art;

namespace Voltaro.Game.Tests.Art;

public class AppIconTests
{
    [Fact]
    public void Export_writes_every_size_and_the_ico_and_icns_made_of_them()
    {
        string dir = Path.Combine(Path.GetTempPath(), "voltaro-icon-" + Guid.NewGuid().ToString("N"));
        try
        {
            AppIcon.ExportAll(dir);
            foreach (int size in AppIcon.Sizes)
            {
                var img = IndependentPng.Decode(File.ReadAllBytes(Path.Combine(dir, $"app_icon_{size}.png")));
                Assert.Equal((size, size), (img.Width, img.Height));
                var px = img.Rgba;
                // A rounded square: the corner is clear, the middle opaque.
                Assert.Equal(0, px[3]);
                // Alpha of the centre pixel: for size 16 that is pixel 8 * 16 + 8 = 136, so byte
                // 547.
                Assert.Equal(255, px[((size / 2) * size + size / 2) * 4 + 3]);
            }

            // Windows: a directory of PNG entries, 16 to 256 px (256 written as 0), each where it says it is.
            var ico = File.ReadAllBytes(Path.Combine(dir, AppIcon.IcoFile));
            Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
            Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
            int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
            var icoSizes = new List<int>();
            for (int i = 0; i < count; i++)
            {
                // Entries of 16 bytes follow the 6-byte header, so entry 1 starts at byte 22. The
                // PNG's length is at offset 8 and its file position at 12.
                var e = ico.AsSpan(6 + 16 * i);
                int size = e[0] == 0 ? 256 : e[0];
                int len = (int)BinaryPrimitives.ReadUInt32LittleEndian(e[8..]), at = (int)BinaryPrimitives.ReadUInt32LittleEndian(e[12..]);
                Assert.Equal(size, IndependentPng.Decode(ico.AsSpan(at, len).ToArray()).Width);
                icoSizes.Add(size);
            }
            Assert.Equal(AppIcon.Sizes.Where(s => s <= 256), icoSizes);

            // macOS: "icns", the file's length, then typed entries that tile the rest exactly.
            var icns = File.ReadAllBytes(Path.Combine(dir, AppIcon.IcnsFile));
            Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
            Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
            var kinds = new Dictionary<string, int>();
            // The step is taken in the body, because a length counts its own 8-byte header. A
            // length under 8 makes the slice throw, so the loop can't stall.
            for (int at = 8; at < icns.Length;)
            {
                int len = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
                kinds[Encoding.ASCII.GetString(icns, at, 4)] = IndependentPng.Decode(icns.AsSpan(at + 8, len - 8).ToArray()).Width;
                at += len;
                Assert.True(at <= icns.Length);
            }
            Assert.Equal(new Dictionary<string, int> { ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512, ["ic10"] = 1024 }, kinds);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
