/*
 * Turns the bytes of a WAV file into a description of the sound plus a delegate that produces its
 * samples as floats. Decode walks the chunks, remembers the format fields and hands the first data
 * chunk to Layout, which checks that the format is playable. No sample is converted until the
 * caller runs the returned delegate. Failures come back as null with a reason in the error text,
 * which is empty on success.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>Reads the RIFF/WAVE container: the "fmt " chunk for the layout and the "data" chunk for the samples.</summary>
internal static class WavDecoder
{
    /// <summary>
    /// The target needs room for at least frames * channels floats; stereo samples stay
    /// interleaved, left then right.
    /// </summary>
    internal delegate void Fill(float[] target);

    internal readonly record struct Wav(int frames, int channels, int frequency, Fill decode);

    private const int Pcm = 1, IeeeFloat = 3, Extensible = 0xFFFE;

    public static Wav? Decode(ReadOnlySpan<byte> bytes, out string error)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            error = "no RIFF/WAVE header";
            return null;
        }
        int format = 0, channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        int pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4, 4));
            int body = pos + 8;
            // Some writers leave the data size at 0 or too large when they could not seek back; take what is there.
            int avail = (int)Math.Min(size, bytes.Length - body);
            if (id.SequenceEqual("fmt "u8))
            {
                if (avail < 16)
                {
                    error = "format chunk too short";
                    return null;
                }
                var f = bytes.Slice(body, avail);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                // Capped so that a huge unsigned rate cannot turn negative in the cast; Layout
                // then rejects it as out of range.
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(f[4..]), int.MaxValue);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                // The extensible format keeps its real code in the first two bytes of the
                // sub-format at offset 24. In a shorter chunk the code stays 0xFFFE, which Layout
                // refuses.
                if (format == Extensible && avail >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    error = "samples before the format chunk";
                    return null;
                }
                // Copied to an array because the delegate outlives this call and a lambda cannot
                // capture a span.
                return Layout(bytes.Slice(body, avail).ToArray(), format, channels, rate, bits, out error);
            }
            if (size > bytes.Length) break;
            // Chunks are padded to an even length: a size of 5 moves on by 6.
            pos = body + (int)size + (int)(size & 1);
        }
        error = haveFormat ? "no data chunk" : "no format chunk";
        return null;
    }

    private static Wav? Layout(byte[] data, int format, int channels, int rate, int bits, out string error)
    {
        if (channels is not (1 or 2))
        {
            error = $"{channels} channels (only mono and stereo are played)";
            return null;
        }
        if (rate is < 1000 or > 384000)
        {
            error = $"sample rate {rate} Hz";
            return null;
        }
        bool ok = format == Pcm ? bits is 8 or 16 or 24 or 32 : format == IeeeFloat && bits == 32;
        if (!ok)
        {
            error = $"sample format {format} with {bits} bits";
            return null;
        }
        int bytesPerSample = bits / 8;
        // Whole frames only: 10 bytes of 16-bit stereo give 2 frames, and the last 2 bytes are
        // dropped.
        int frames = data.Length / (bytesPerSample * channels);
        int count = frames * channels;
        error = "";
        return new Wav(frames, channels, rate, target =>
        {
            for (int i = 0; i < count; i++)
            {
                int o = i * bytesPerSample;
                // Integers are divided by half their range, so the lowest value becomes -1. Bytes
                // 00 00 80 in 24 bits give -8388608, as the sbyte cast carries the sign.
                target[i] = (format, bits) switch
                {
                    (IeeeFloat, _) => Math.Clamp(BitConverter.ToSingle(data, o), -1f, 1f),
                    (_, 8) => (data[o] - 128) / 128f,
                    (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(o)) / 32768f,
                    (_, 24) => ((data[o] | data[o + 1] << 8 | (sbyte)data[o + 2] << 16)) / 8388608f,
                    _ => BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(o)) / 2147483648f,
                };
                // Clamp lets NaN through, so it is silenced here.
                if (float.IsNaN(target[i])) target[i] = 0f;
            }
        });
    }
}
