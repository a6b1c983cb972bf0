/*
 * Turns the bytes of a RIFF/WAVE file into mono float samples. Read walks the chunks in file
 * order, remembers what 'fmt ' says and, at the first 'data' chunk, passes its bytes to Decode and
 * returns, so 'fmt ' has to come first and later chunks are not looked at. Input rejected by the
 * checks raises a FormatException that starts with the clip name.
 */
using System.Buffers.Binary;

namespace Korvane.Engine.Audio;

/// <summary>Reads RIFF/WAVE files (PCM 8/16/24/32-bit or 32-bit float, any channel count) into a mono <see cref="AudioClip"/>.</summary>
public static class WavReader
{
    public static AudioClip Read(byte[] data, string name)
    {
        ReadOnlySpan<byte> d = data;
        if (d.Length < 12 || !d[..4].SequenceEqual("RIFF"u8) || !d.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new FormatException($"{name}: not a RIFF/WAVE file.");
        }
        int format = 0, channels = 0, rate = 0, bits = 0;
        var pos = 12;
        while (pos + 8 <= d.Length)
        {
            var id = d.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(pos + 4, 4));
            var body = pos + 8;
            // A size of 0xFFFFFFFF reads as -1 and becomes the bytes left in the file, so such a
            // data chunk is decoded up to the end.
            if (size < 0 || body + size > d.Length)
            {
                size = d.Length - body;
            }
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 14, 2));
                // Format 0xFFFE holds the actual format code at offset 24, so the chunk needs at
                // least 26 bytes.
                if (format == 0xFFFE && size >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 24, 2));
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels <= 0 || rate <= 0)
                {
                    throw new FormatException($"{name}: 'data' chunk before a valid 'fmt ' chunk.");
                }
                return new AudioClip(name, Decode(d.Slice(body, size), format, channels, bits, name), rate);
            }
            // Chunks are padded to an even length: a size of 5 moves on by 6.
            pos = body + size + (size & 1);
        }
        throw new FormatException($"{name}: no 'data' chunk.");
    }

    private static float[] Decode(ReadOnlySpan<byte> pcm, int format, int channels, int bits, string name)
    {
        var bytesPer = bits / 8;
        if ((format != 1 && format != 3) || bytesPer < 1 || bytesPer > 4 || (format == 3 && bits != 32))
        {
            throw new FormatException($"{name}: unsupported WAV encoding (format {format}, {bits} bits).");
        }
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo give 2
        // frames.
        var frames = pcm.Length / (bytesPer * channels);
        var result = new float[frames];
        for (var f = 0; f < frames; f++)
        {
            var sum = 0f;
            for (var c = 0; c < channels; c++)
            {
                var s = pcm.Slice(((f * channels) + c) * bytesPer, bytesPer);
                // 8-bit samples are unsigned around 128, so 0 gives -1. 24-bit samples go into the
                // top three bytes of an int, which puts their sign in bit 31 and makes 2^31 the
                // divisor.
                sum += format == 3
                    ? BinaryPrimitives.ReadSingleLittleEndian(s)
                    : bytesPer switch
                    {
                        1 => (s[0] - 128) / 128f,
                        2 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                        3 => ((s[0] << 8) | (s[1] << 16) | (s[2] << 24)) / 2147483648f,
                        _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                    };
            }
            result[f] = sum / channels;
        }
        return result;
    }
}
