/*
 * Holds 16-bit samples with their rate and channel count, and converts them to and from WAV bytes.
 * FromWav walks the chunks of a RIFF file, needs the format chunk before the data chunk, and hands
 * the samples to the constructor. ToWav goes the other way with a fixed 44-byte header; the raylib
 * backend loads its sound from that result and keeps it in DeviceData, so later plays skip the
 * conversion.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>Decoded 16-bit PCM sound data. Clips are interned by name, so every handle shares one.</summary>
public sealed class AudioClip
{
    /// <summary>
    /// Unusable input is replaced rather than refused: null samples become an empty array, and a
    /// rate or channel count of zero or less becomes 22050 or 1, so Length does not divide by zero
    /// for such input.
    /// </summary>
    public AudioClip(string name, short[] samples, int sampleRate, int channels = 1)
    {
        Name = name;
        Samples = samples ?? Array.Empty<short>();
        SampleRate = sampleRate > 0 ? sampleRate : 22050;
        Channels = channels > 0 ? channels : 1;
    }

    public string Name { get; }

    /// <summary>Interleaved samples.</summary>
    public short[] Samples { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => Samples.Length / (float)(SampleRate * Channels);

    /// <summary>Backend data (a device sound); null without a device.</summary>
    internal object? DeviceData { get; set; }

    public static AudioClip FromSamples(short[] pcm, int rate, string name = "generated") => new(name, pcm, rate);

    /// <summary>The clip as a 16-bit PCM RIFF/WAVE file.</summary>
    public byte[] ToWav()
    {
        int dataBytes = Samples.Length * 2;
        var b = new byte[44 + dataBytes];
        void Ascii(int at, string s) { for (int i = 0; i < 4; i++) b[at + i] = (byte)s[i]; }
        Ascii(0, "RIFF");
        // The RIFF size leaves out the first 8 bytes: 100 mono samples give 200 data bytes, a
        // 244-byte file and 236 here.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataBytes);
        Ascii(8, "WAVE");
        Ascii(12, "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)Channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), SampleRate);
        // Bytes per second: 22050 Hz mono gives 22050 * 1 * 2 = 44100.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), SampleRate * Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        Ascii(36, "data");
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataBytes);
        for (int i = 0; i < Samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), Samples[i]);
        return b;
    }

    /// <summary>Reads a 16-bit PCM WAV; null with a reason for anything else or a damaged file.</summary>
    public static AudioClip? FromWav(string name, byte[] data, out string? error)
    {
        error = null;
        if (data.Length < 12 || !Tag(data, 0, "RIFF") || !Tag(data, 8, "WAVE")) { error = "not a RIFF/WAVE file"; return null; }
        int channels = 0, rate = 0, bits = 0, format = 0;
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(pos + 4));
            int body = pos + 8;
            if (size < 0 || body + size > data.Length) size = data.Length - body;   // a truncated last chunk keeps what is there
            if (Tag(data, pos, "fmt ") && size >= 16)
            {
                format = BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(body));
                channels = BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(body + 14));
            }
            else if (Tag(data, pos, "data"))
            {
                // The format fields are still zero when no format chunk came first, so such a file
                // is refused here too.
                if (format != 1 || bits != 16 || channels <= 0 || rate <= 0) { error = "only 16-bit PCM is supported"; return null; }
                // An odd last byte is dropped: 5 bytes give 2 samples.
                var samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(body + i * 2));
                return new AudioClip(name, samples, rate, channels);
            }
            // Chunks are padded to an even length: a body at 20 with size 5 puts the next chunk at
            // 26.
            pos = body + size + (size & 1);
        }
        error = "no data chunk";
        return null;
    }

    /// <summary>
    /// Too few bytes left counts as no match instead of throwing.
    /// </summary>
    private static bool Tag(byte[] d, int at, string s) =>
        at + 4 <= d.Length && d[at] == s[0] && d[at + 1] == s[1] && d[at + 2] == s[2] && d[at + 3] == s[3];
}
