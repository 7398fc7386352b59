/*
 * Turns a WAV stream into an AudioClip of float samples. Read checks the header, walks the chunks
 * to collect the format fields and raw data bytes, and converts only after the walk, so those two
 * chunks may come in either order. The stream must be seekable, since Length and Position steer
 * the walk, and it is closed along with the reader.
 */
using System.Buffers.Binary;

namespace Vexo.Engine.Audio;

/// <summary>Reads RIFF WAVE files: PCM 8/16/24/32-bit integer and 32-bit float, any channel count.</summary>
internal static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static AudioClip Read(Stream stream, string name, string? path)
    {
        string where = path ?? name;
        using var reader = new BinaryReader(stream);
        if (stream.Length < 12 || ReadTag(reader) != "RIFF")
        {
            throw new InvalidDataException($"{where}: not a WAV file (expected a RIFF header).");
        }

        reader.ReadUInt32();
        if (ReadTag(reader) != "WAVE")
        {
            throw new InvalidDataException($"{where}: not a WAV file (RIFF form is not WAVE).");
        }

        ushort format = 0;
        int channels = 0;
        int frequency = 0;
        int bits = 0;
        byte[]? data = null;
        while (stream.Position + 8 <= stream.Length)
        {
            string tag = ReadTag(reader);
            long size = reader.ReadUInt32();
            // Chunks are padded to an even length and size leaves the pad byte out: after a 5-byte
            // chunk the next one starts 6 bytes on.
            long next = stream.Position + size + (size & 1);
            if (stream.Position + size > stream.Length)
            {
                throw new InvalidDataException($"{where}: chunk '{tag}' runs past the end of the file.");
            }

            if (tag == "fmt ")
            {
                if (size < 16)
                {
                    throw new InvalidDataException($"{where}: the fmt chunk is {size} bytes (expected at least 16).");
                }

                format = reader.ReadUInt16();
                channels = reader.ReadUInt16();
                frequency = (int)reader.ReadUInt32();
                reader.ReadUInt32();
                reader.ReadUInt16();
                bits = reader.ReadUInt16();
                // The extensible form keeps the real format code in the first two bytes of its
                // sub-format GUID, behind the extension size, valid bits and channel mask skipped
                // here.
                if (format == FormatExtensible && size >= 40)
                {
                    reader.ReadUInt16();
                    reader.ReadUInt16();
                    reader.ReadUInt32();
                    format = reader.ReadUInt16();
                }
            }
            else if (tag == "data")
            {
                data = reader.ReadBytes((int)size);
            }

            // Skips whatever of the chunk was not read; the cap allows for a last odd chunk
            // without its pad byte.
            stream.Position = Math.Min(next, stream.Length);
        }

        if (channels < 1 || frequency < 1)
        {
            throw new InvalidDataException($"{where}: no usable fmt chunk (channels {channels}, rate {frequency}).");
        }

        if (data is null)
        {
            throw new InvalidDataException($"{where}: no data chunk.");
        }

        bool supported = (format == FormatPcm && bits is 8 or 16 or 24 or 32) || (format == FormatFloat && bits == 32);
        if (!supported)
        {
            throw new InvalidDataException($"{where}: format {format} with {bits} bits per sample is not supported (expected PCM 8/16/24/32 or float 32).");
        }

        int bytesPerSample = bits / 8;
        // Whole division drops a partial frame at the end, so the samples divide into channels as
        // AudioClip demands: 10 bytes of 16-bit stereo give 2 frames.
        int frames = data.Length / (bytesPerSample * channels);
        var samples = new float[frames * channels];
        var span = data.AsSpan();
        for (int i = 0; i < samples.Length; i++)
        {
            var s = span.Slice(i * bytesPerSample, bytesPerSample);
            // Integers are divided by the size of their lowest value, so 16-bit -32768 becomes -1;
            // 8-bit samples are unsigned with silence at 128. The 24-bit case shifts up and back
            // down to spread the sign bit: bytes FF FF FF give -1, not 16777215. Floats pass
            // through unclamped.
            samples[i] = (format, bits) switch
            {
                (FormatFloat, _) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (_, 8) => (s[0] - 128) / 128f,
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (_, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }

        return new AudioClip(name, samples, channels, frequency, path);
    }

    private static string ReadTag(BinaryReader reader)
    {
        Span<byte> tag = stackalloc byte[4];
        if (reader.Read(tag) != 4)
        {
            return string.Empty;
        }

        return System.Text.Encoding.ASCII.GetString(tag);
    }
}
