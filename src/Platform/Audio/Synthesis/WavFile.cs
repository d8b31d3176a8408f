/*
 * Converts between 16-bit PCM samples in memory and the bytes of a RIFF/WAVE file. Encode puts a
 * 44-byte header before the samples, and Save writes the result to disk. Load passes a file's
 * bytes to Decode, which walks the chunks in file order, takes rate and channel count from the
 * format chunk and returns at the first data chunk. Decode's own checks fail through Bad, which
 * joins the caller's name to the reason.
 */
using System.Buffers.Binary;
using System.Text;

namespace Platform.Audio.Synthesis;

/// <summary>16-bit PCM samples, interleaved when there is more than one channel.</summary>
public sealed record WavData(int SampleRate, int Channels, short[] Samples)
{
    /// <summary>
    /// Samples counts every channel's values, so 88200 of them at 44100 Hz in 2 channels last 1
    /// second.
    /// </summary>
    public float Duration => Samples.Length / (float)(SampleRate * Channels);
}

/// <summary>Reads and writes 16-bit PCM WAV files; a damaged file raises <see cref="InvalidDataException"/>.</summary>
public static class WavFile
{
    public static byte[] Encode(WavData wav)
    {
        if (wav.Channels <= 0 || wav.SampleRate <= 0) throw new ArgumentException("Channels and sample rate must be positive.", nameof(wav));
        int dataBytes = wav.Samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", s);
        // The RIFF size excludes its own tag and size field, 8 bytes in all: 100 samples make 200
        // data bytes, 236 here and a 244-byte array.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ", s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)wav.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], wav.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], wav.SampleRate * wav.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(wav.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        Encoding.ASCII.GetBytes("data", s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < wav.Samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], wav.Samples[i]);
        return bytes;
    }

    public static void Save(WavData wav, string file) => File.WriteAllBytes(file, Encode(wav));

    public static WavData Load(string file)
    {
        return Decode(ContentFiles.ReadAll(file, "sound"), file);
    }

    /// <summary>Reads a WAV file; <paramref name="name"/> appears in error messages.</summary>
    public static WavData Decode(ReadOnlySpan<byte> data, string name = "WAV data")
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw Bad(name, "not a RIFF/WAVE file");
        int pos = 12, channels = 0, rate = 0;
        bool haveFormat = false;
        // A chunk header takes 8 bytes; a shorter remainder ends the walk.
        while (pos + 8 <= data.Length)
        {
            var id = Encoding.ASCII.GetString(data.Slice(pos, 4));
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data[(pos + 4)..]);
            int body = pos + 8;
            // Adding as long keeps a huge size from wrapping past this check, and the bound makes
            // the later casts to int exact.
            if (size > int.MaxValue || body + (long)size > data.Length) throw Bad(name, $"chunk '{id}' runs past the end of the file (truncated)");
            if (id == "fmt ")
            {
                if (size < 16) throw Bad(name, "format chunk is too short");
                int format = BinaryPrimitives.ReadUInt16LittleEndian(data[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(data[(body + 4)..]);
                int bits = BinaryPrimitives.ReadUInt16LittleEndian(data[(body + 14)..]);
                if (format != 1) throw Bad(name, $"format {format} is not PCM");
                if (bits != 16) throw Bad(name, $"{bits}-bit samples are not supported (only 16)");
                if (channels <= 0 || rate <= 0) throw Bad(name, "no channels or no sample rate");
                haveFormat = true;
            }
            else if (id == "data")
            {
                if (!haveFormat) throw Bad(name, "sample data before the format chunk");
                // The format chunk has already ruled out zero channels, so the divisor is at least
                // 2. In stereo a size of 10 is refused and 12 gives 6 samples; size 0 passes and
                // gives an empty array.
                if (size % (2 * channels) != 0) throw Bad(name, "sample data ends inside a frame");
                var samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(body + 2 * i)..]);
                return new WavData(rate, channels, samples);
            }
            // Chunks start on even offsets, so an odd size is followed by a pad byte: body 20 with
            // size 5 moves on to 26. Unknown chunks are skipped this way too.
            pos = body + (int)size + (int)(size & 1);
        }
        throw Bad(name, haveFormat ? "no sample data" : "no format chunk");
    }

    private static InvalidDataException Bad(string name, string why) => new($"WAV '{name}': {why}.");
}
