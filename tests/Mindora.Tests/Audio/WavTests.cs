/*
 * Checks Wav.Encode and Wav.TryDecode against each other and against fixed positions in the WAV
 * header. The refusal and chunk tests start from a valid encoded file and alter its bytes, so the
 * decoder meets one fault at a time.
 */
using System.Buffers.Binary;
using Mindora.Engine.Audio;
using Xunit;

namespace Mindora.Tests.Audio;

public class WavTests
{
    [Fact]
    public void A_clip_written_as_wav_reads_back_sample_for_sample()
    {
        // Includes both ends of the 16-bit range and values on either side of zero, where a sign
        // or byte-order error would show.
        short[] samples = [0, 1, -1, short.MaxValue, short.MinValue, 1234, -4321];
        var bytes = Wav.Encode(samples, 44100);

        Assert.Equal(44 + samples.Length * 2, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // The size field leaves out the first 8 bytes: 7 samples make 44 + 14 = 58 bytes, and the
        // field holds 50.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(88200, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(28))); // bytes per second
        Assert.True(Wav.TryDecode(bytes, out var back, out var rate));
        Assert.Equal(44100, rate);
        Assert.Equal(samples, back);
    }

    [Fact]
    public void Chunks_before_the_samples_are_skipped()
    {
        var plain = Wav.Encode([5, 6, 7], 22050);
        // RIFF header, a "LIST" chunk of 3 bytes (padded to 4), then fmt and data.
        var list = new byte[] { (byte)'L', (byte)'I', (byte)'S', (byte)'T', 3, 0, 0, 0, 1, 2, 3, 0 };
        // The first 12 bytes end after the WAVE mark, which is where chunks begin.
        var withList = plain[..12].Concat(list).Concat(plain[12..]).ToArray();
        Assert.True(Wav.TryDecode(withList, out var s, out var rate));
        Assert.Equal((short[])[5, 6, 7], s);
        Assert.Equal(22050, rate);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("stereo")]
    [InlineData("8bit")]
    [InlineData("short")]
    public void Files_that_are_not_16_bit_mono_pcm_are_refused(string kind)
    {
        var bytes = Wav.Encode([1, 2, 3, 4], 44100);
        // Offset 22 holds the channel count and offset 34 the bits per sample. The short case
        // drops 3 of the 8 sample bytes while the header still promises 8.
        switch (kind)
        {
            case "garbage": bytes = "not a wave file at all, really"u8.ToArray(); break;
            case "stereo": BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), 2); break;
            case "8bit": BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 8); break;
            case "short": bytes = bytes[..^3]; break;
        }
        Assert.False(Wav.TryDecode(bytes, out _, out _));
    }
}
