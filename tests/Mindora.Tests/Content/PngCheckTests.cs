/*
 * Builds small PNG files in memory and checks that PngImage reads them back and that PngCheck
 * tells blank, damaged and unreadable pictures apart. Encode assembles the file: it filters the
 * rows, compresses them, and has Chunk frame each block with its length and checksum. Its filter
 * arithmetic, Paeth included, is written out here on its own, so a decoder mistake cannot cancel
 * itself out; the checksums come from PngImage.Crc32. The blank check works on real files in a
 * temporary folder that is deleted afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Mindora.Tools.PngCheck;
using Xunit;

namespace Mindora.Tests.Content;

public class PngCheckTests
{
    /// <summary>Encodes RGBA pixels as a PNG, filtering row y with filter y % 5 so every filter is read back.</summary>
    private static byte[] Encode(int w, int h, Func<int, int, uint> pixel, int colourType = 6)
    {
        int channels = colourType == 6 ? 4 : 3;
        int stride = w * channels;
        var raw = new MemoryStream();
        // The row above the first one counts as all zeros, which the format's filters require.
        var prev = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            var cur = new byte[stride];
            for (int x = 0; x < w; x++)
            {
                var p = pixel(x, y);
                cur[x * channels] = (byte)(p >> 24); cur[x * channels + 1] = (byte)(p >> 16); cur[x * channels + 2] = (byte)(p >> 8);
                if (channels == 4) cur[x * channels + 3] = (byte)p;
            }
            int f = y % 5;
            raw.WriteByte((byte)f);
            for (int i = 0; i < stride; i++)
            {
                // Neighbours are taken one pixel back, not one byte, so red is predicted from red;
                // bytes before the first pixel count as 0.
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                int pred = f switch
                {
                    1 => a, 2 => b, 3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The cast wraps modulo 256, which the reader undoes by adding: 10 with prediction
                // 250 gives -240, stored as 16, and 16 + 250 = 266 wraps back to 10.
                raw.WriteByte((byte)(cur[i] - pred));
            }
            prev = cur;
        }
        var z = new MemoryStream();
        // The compressor must be disposed before z is read, because its last block and trailer are
        // written then; leaveOpen keeps z usable.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw.ToArray());
        var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8; ihdr[9] = (byte)colourType;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to a, then b, then c, as the format demands. With a = 10, b = 20, c = 15, p is
        // 15 and pc is 0, so c wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, byte[] body)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(head, 4);
        s.Write(head);
        s.Write(body);
        // The checksum covers the type and the body but not the length, hence the skip of 4.
        var crcInput = head.Skip(4).Concat(body).ToArray();
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, PngImage.Crc32(crcInput));
        s.Write(crc);
    }

    /// <summary>
    /// Alpha stays 0xFF so that the three-channel picture, which drops it, can still match; pixel
    /// (1, 1) is 0x255B01FF.
    /// </summary>
    private static uint Gradient(int x, int y) => (uint)(((x * 37) & 0xFF) << 24 | ((y * 91) & 0xFF) << 16 | ((x * y) & 0xFF) << 8 | 0xFF);

    [Theory]
    [InlineData(6)]
    [InlineData(2)]
    public void Every_row_filter_decodes_back_to_the_pixels(int colourType)
    {
        var img = PngImage.Decode(Encode(17, 11, Gradient, colourType));
        Assert.Equal((17, 11), (img.Width, img.Height));
        for (int y = 0; y < 11; y++)
            for (int x = 0; x < 17; x++)
                Assert.Equal(Gradient(x, y), img.Pixels[y * 17 + x]);
    }

    [Fact]
    public void A_single_colour_picture_is_blank_and_any_other_is_not()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pngcheck-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var blank = Path.Combine(dir, "blank.png");
            File.WriteAllBytes(blank, Encode(40, 30, (_, _) => 0x7EC8F0FFu));
            var verdict = PngCheck.Check(blank);
            Assert.False(verdict.Ok);
            Assert.EndsWith("blank: all 40x30 pixels are #7EC8F0FF", verdict.Message);

            var dot = Path.Combine(dir, "dot.png");
            // The odd pixel is the very last one, so a scan that stops early would call this
            // picture blank.
            File.WriteAllBytes(dot, Encode(40, 30, (x, y) => x == 39 && y == 29 ? 0xFF0000FFu : 0x7EC8F0FFu));
            Assert.True(PngCheck.Check(dot).Ok);

            var damaged = Path.Combine(dir, "damaged.png");
            var bytes = Encode(8, 8, Gradient);
            // Byte 40 is the last letter of the IDAT type: 8 signature bytes, 25 of header chunk
            // and 4 of length come before the four letters at 37 to 40.
            bytes[40] ^= 0x55;
            File.WriteAllBytes(damaged, bytes);
            Assert.Contains("damaged", PngCheck.Check(damaged).Message);

            var notPng = Path.Combine(dir, "text.png");
            File.WriteAllText(notPng, "hello");
            Assert.EndsWith("not a PNG file (wrong signature)", PngCheck.Check(notPng).Message);
            Assert.Contains("cannot be read", PngCheck.Check(Path.Combine(dir, "none.png")).Message);
        }
        finally { Directory.Delete(dir, true); }
    }
}
