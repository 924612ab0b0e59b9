using System.Buffers.Binary;

namespace Mindora.Engine.Audio;

/// <summary>Writes and reads plain RIFF/WAVE files of 16-bit mono PCM.</summary>
public static class Wav
{
    private const int HeaderSize = 44;

    /// <summary>The size of the file <see cref="Write"/> makes for that many samples.</summary>
    public static long FileSize(int sampleCount) => HeaderSize + 2L * sampleCount;

    /// <summary>The clip as the bytes of a WAV file.</summary>
    public static byte[] Encode(short[] samples, int sampleRate)
    {
        var bytes = new byte[HeaderSize + samples.Length * 2];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], bytes.Length - 8);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], samples.Length * 2);
        var data = span[HeaderSize..];
        if (BitConverter.IsLittleEndian)
            System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples.AsSpan()).CopyTo(data);
        else
            for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], samples[i]);
        return bytes;
    }

    public static byte[] Encode(PcmClip clip) => Encode(clip.Samples, clip.SampleRate);

    /// <summary>Write the clip to a WAV file (through a temporary file, so a reader never sees half of it).</summary>
    public static void Write(string path, PcmClip clip)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = path + "." + Environment.ProcessId + ".tmp";
        File.WriteAllBytes(tmp, Encode(clip));
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>
    /// Read the samples of a 16-bit mono PCM WAV file; false if the bytes are not such a file
    /// (truncated, another format), so the caller can make the sound afresh.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, out short[] samples, out int sampleRate)
    {
        samples = [];
        sampleRate = 0;
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
            return false;
        int pos = 12;
        bool haveFormat = false;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(bytes[(pos + 4)..]);
            if (size < 0 || pos + 8 + size > bytes.Length) return false;
            var body = bytes.Slice(pos + 8, size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) return false;
                short format = BinaryPrimitives.ReadInt16LittleEndian(body);
                short channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                short bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
                if (format != 1 || channels != 1 || bits != 16 || sampleRate <= 0) return false;
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat || size % 2 != 0) return false;
                samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]);
                return true;
            }
            pos += 8 + size + (size & 1);
        }
        return false;
    }
}
