using System.Buffers.Binary;

namespace Platform.Audio;

/// <summary>
/// The format of a RIFF/WAVE file (PCM or float samples), read from its header so every backend refuses the same bad files
/// with the same message and knows a clip's length without decoding it.
/// </summary>
public sealed record WaveInfo(int Channels, int SampleRate, int BitsPerSample, long FrameCount)
{
    public double DurationSeconds => (double)FrameCount / SampleRate;

    /// <summary>Reads the header; throws <see cref="InvalidDataException"/> naming what is wrong.</summary>
    public static WaveInfo Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a WAV file (no RIFF/WAVE header)");

        int channels = 0, rate = 0, bits = 0, blockAlign = 0;
        bool haveFormat = false;
        int pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4, 4));
            int body = pos + 8;
            // A writer that could not seek back leaves the size unset or too large; take what is there.
            int available = (int)Math.Min(size, bytes.Length - body);
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16) throw new InvalidDataException("WAV format block is too short");
                var fmt = bytes.Slice(body, available);
                int tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (tag == 0xFFFE && available >= 26) tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                bool pcm = tag == 1 && bits is 8 or 16 or 24 or 32;
                bool ieee = tag == 3 && bits is 32 or 64;
                if (!pcm && !ieee) throw new InvalidDataException($"unsupported WAV sample format (tag {tag}, {bits} bits)");
                if (channels is < 1 or > 8) throw new InvalidDataException($"unsupported WAV channel count {channels}");
                if (rate is < 1000 or > 384000) throw new InvalidDataException($"unsupported WAV sample rate {rate}");
                if (blockAlign != channels * bits / 8) throw new InvalidDataException("WAV block size does not match its format");
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException("WAV data comes before its format block");
                long frames = available / blockAlign;
                if (frames == 0) throw new InvalidDataException("WAV file has no samples");
                return new WaveInfo(channels, rate, bits, frames);
            }
            pos = body + (int)Math.Min(size + (size & 1), bytes.Length - body);
        }
        throw new InvalidDataException(haveFormat ? "WAV file has no sample data" : "WAV file has no format block");
    }
}
