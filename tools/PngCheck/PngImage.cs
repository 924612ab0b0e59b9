/*
 * Turns the bytes of a PNG into packed pixels in three stages. Decode first walks the chunks,
 * checking each checksum and gathering the header, palette and compressed data; then it validates
 * the header and inflates the data into one buffer of rows; last it undoes each row's filter with
 * Unfilter and converts the samples with Pixel. Rows must be handled from top to bottom, because a
 * filter may refer to the row above in its unfiltered form.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Mindora.Tools.PngCheck;

/// <summary>
/// A decoded PNG: width, height and one RGBA value per pixel (0xRRGGBBAA). Reads every
/// non-interlaced PNG: grey, grey with alpha, RGB, RGBA (8 or 16 bits) and palette images
/// (1 to 8 bits), with all five row filters. A damaged file gives an <see cref="InvalidDataException"/>
/// that says what is wrong.
/// </summary>
public sealed class PngImage
{
    public int Width { get; }
    public int Height { get; }
    public uint[] Pixels { get; }

    private PngImage(int w, int h, uint[] px) { Width = w; Height = h; Pixels = px; }

    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    public static PngImage Decode(byte[] data)
    {
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file (wrong signature)");
        int pos = 8;
        int width = 0, height = 0, depth = 0, colour = -1, interlace = 0;
        byte[]? palette = null, trns = null;
        using var idat = new MemoryStream();
        bool end = false;
        while (!end)
        {
            // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte checksum; the first
            // 8 bytes must be there before the length can be read.
            if (pos + 8 > data.Length) throw new InvalidDataException("the file ends before its IEND chunk");
            var len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            // The sum is done in long so that a huge length cannot wrap round and pass. A length
            // with its top bit set reads as negative and is refused too.
            if (len < 0 || pos + 12 + (long)len > data.Length) throw new InvalidDataException($"chunk {type} runs past the end of the file");
            var body = data.AsSpan(pos + 8, len);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos + 8 + len));
            // The checksum covers the type and the body but not the length, hence the start at pos
            // + 4 and the 4 extra bytes.
            if (Crc32(data.AsSpan(pos + 4, len + 4)) != crc) throw new InvalidDataException($"chunk {type} is damaged (checksum mismatch)");
            // Chunk types not listed here are skipped once their checksum has passed.
            switch (type)
            {
                case "IHDR":
                    if (len != 13) throw new InvalidDataException("IHDR has the wrong length");
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    depth = body[8]; colour = body[9]; interlace = body[12];
                    break;
                case "PLTE": palette = body.ToArray(); break;
                case "tRNS": trns = body.ToArray(); break;
                // The compressed stream may be split over several IDAT chunks at arbitrary points,
                // so the bodies are joined before inflating.
                case "IDAT": idat.Write(body); break;
                case "IEND": end = true; break;
            }
            pos += 12 + len;
        }
        // colour starts at -1 and a header byte cannot be negative, so a negative value here means
        // that no header was read.
        if (colour < 0) throw new InvalidDataException("no IHDR chunk");
        // Bounds the pixel count before buffers are sized from the header; the product is taken in
        // long because two large ints would overflow.
        if (width <= 0 || height <= 0 || (long)width * height > 100_000_000) throw new InvalidDataException($"unusable size {width}x{height}");
        if (interlace != 0) throw new InvalidDataException("interlaced PNGs are not read");
        int channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"unknown colour type {colour}") };
        var okDepth = colour switch { 0 => depth is 1 or 2 or 4 or 8 or 16, 3 => depth is 1 or 2 or 4 or 8, _ => depth is 8 or 16 };
        if (!okDepth) throw new InvalidDataException($"bit depth {depth} does not go with colour type {colour}");
        if (colour == 3 && palette == null) throw new InvalidDataException("a palette image without a PLTE chunk");

        int bitsPerPixel = channels * depth;
        // Rows are padded to whole bytes: 10 pixels of 1 bit give (10 + 7) / 8 = 2 bytes.
        int stride = (width * bitsPerPixel + 7) / 8;
        // The distance in bytes to the matching byte of the pixel on the left, used by the
        // filters. It is 1 when several pixels share a byte, 3 for 8-bit RGB and 8 for 16-bit
        // RGBA.
        int bpp = Math.Max(1, bitsPerPixel / 8);
        // Each row is preceded by one byte that names its filter, hence stride + 1.
        var raw = new byte[(long)(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            try
            {
                // A single Read may return fewer bytes than asked for, so it is repeated until the
                // buffer is full or the stream ends.
                while (read < raw.Length)
                {
                    var n = z.Read(raw, read, raw.Length - read);
                    if (n == 0) break;
                    read += n;
                }
            }
            catch (InvalidDataException e) { throw new InvalidDataException("the image data is damaged: " + e.Message); }
            if (read < raw.Length) throw new InvalidDataException($"the image data is short ({read} of {raw.Length} bytes)");
        }

        // The row above the first one counts as all zeros, which a new array already is.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var px = new uint[width * height];
        for (int y = 0; y < height; y++)
        {
            int rowStart = y * (stride + 1);
            var filter = raw[rowStart];
            Array.Copy(raw, rowStart + 1, cur, 0, stride);
            Unfilter(filter, cur, prev, bpp, y);
            // After this the two buffers trade places: the finished row becomes prev, and the old
            // prev is overwritten by the next copy.
            for (int x = 0; x < width; x++) px[y * width + x] = Pixel(cur, x, colour, depth, palette, trns);
            (prev, cur) = (cur, prev);
        }
        return new PngImage(width, height, px);
    }

    /// <summary>
    /// Adds the predicted value back to each byte in place. It runs from left to right because the
    /// bytes on the left must already be restored, and the sums wrap modulo 256 as the format
    /// requires. Bytes without a left neighbour use 0 for it.
    /// </summary>
    private static void Unfilter(byte filter, byte[] cur, byte[] prev, int bpp, int row)
    {
        switch (filter)
        {
            case 0: break;
            case 1: for (int i = bpp; i < cur.Length; i++) cur[i] += cur[i - bpp]; break;
            case 2: for (int i = 0; i < cur.Length; i++) cur[i] += prev[i]; break;
            case 3:
                // The two neighbours are added as ints before halving, so 200 and 100 give 150
                // instead of wrapping first.
                for (int i = 0; i < cur.Length; i++) cur[i] += (byte)(((i >= bpp ? cur[i - bpp] : 0) + prev[i]) / 2);
                break;
            case 4:
                for (int i = 0; i < cur.Length; i++)
                {
                    int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    // Takes the neighbour closest to a + b - c, with ties going to left, then
                    // above, then upper left. For a = 10, b = 20, c = 10 the estimate is 20, so b
                    // is added.
                    cur[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                break;
            default: throw new InvalidDataException($"row {row} has an unknown filter {filter}");
        }
    }

    private static uint Pixel(byte[] row, int x, int colour, int depth, byte[]? palette, byte[]? trns)
    {
        // Reads one sample by its index in the row. 16-bit samples keep only their high byte.
        // Smaller ones are packed from the top bit down: at depth 2, index 1 gives a shift of 8 -
        // 2 * 2 = 4, which picks bits 5 and 4.
        uint Sample(int index)
        {
            if (depth == 8) return row[index];
            if (depth == 16) return row[index * 2];
            int perByte = 8 / depth;
            int b = row[index / perByte];
            int shift = 8 - depth * (index % perByte + 1);
            return (uint)((b >> shift) & ((1 << depth) - 1));
        }
        // Stretches small grey values to the full range: at 2 bits, 1 becomes 255 / 3 = 85 and 3
        // becomes 255. Palette indexes must not pass through here.
        uint Scale(uint v) => depth >= 8 ? v : (uint)(v * 255 / ((1 << depth) - 1));
        static uint Rgba(uint r, uint g, uint b, uint a) => (r << 24) | (g << 16) | (b << 8) | a;
        switch (colour)
        {
            case 0: { var g = Scale(Sample(x)); return Rgba(g, g, g, 255); }
            case 2: return Rgba(Sample(x * 3), Sample(x * 3 + 1), Sample(x * 3 + 2), 255);
            case 3:
            {
                var i = (int)Sample(x);
                // Tests the last of the entry's three bytes, so an incomplete final entry is
                // refused as well.
                if (i * 3 + 2 >= palette!.Length) throw new InvalidDataException($"palette index {i} is outside the palette");
                // The transparency list may be shorter than the palette; entries beyond its end
                // are opaque.
                uint a = trns != null && i < trns.Length ? trns[i] : 255u;
                return Rgba(palette[i * 3], palette[i * 3 + 1], palette[i * 3 + 2], a);
            }
            case 4: { var g = Sample(x * 2); return Rgba(g, g, g, Sample(x * 2 + 1)); }
            default: return Rgba(Sample(x * 4), Sample(x * 4 + 1), Sample(x * 4 + 2), Sample(x * 4 + 3));
        }
    }

    /// <summary>
    /// Built once when the type is initialised and only read afterwards by Crc32.
    /// </summary>
    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // Works out the effect of one byte, lowest bit first, so that Crc32 can handle a byte
            // per step instead of a bit.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// Starts from all ones and inverts the result at the end, as PNG checksums do; without either
    /// step, intact chunks would be reported as damaged.
    /// </summary>
    public static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
