/*
 * Lays a 44-byte header and then the samples, little-endian, into a buffer the caller supplies;
 * size it with EncodedLength, because a shorter span makes the writes throw.
 */
using System.Buffers.Binary;

namespace Stoneleaf.Platform.Raylib.Audio;

/// <summary>Writes generated samples as a 16-bit PCM WAV image, the in-memory form the device's music streams read.</summary>
internal static class WaveEncoder
{
    public const int HeaderBytes = 44;

    /// <summary>
    /// Counts the values of all channels together, two bytes each: 100 values need 244 bytes.
    /// </summary>
    public static int EncodedLength(int sampleCount) => HeaderBytes + (sampleCount * 2);

    public static void Encode(ReadOnlySpan<float> samples, int sampleRate, int channels, Span<byte> target)
    {
        var dataBytes = samples.Length * 2;
        "RIFF"u8.CopyTo(target);
        // The RIFF size omits its own first 8 bytes, hence 44 - 8 = 36.
        BinaryPrimitives.WriteInt32LittleEndian(target[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(target[8..]);
        "fmt "u8.CopyTo(target[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(target[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(target[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(target[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(target[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(target[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(target[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(target[34..], 16);
        "data"u8.CopyTo(target[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(target[40..], dataBytes);
        var data = target[HeaderBytes..];
        for (var i = 0; i < samples.Length; i++)
        {
            // Clamp lets NaN through, so it is turned into silence first.
            var s = float.IsNaN(samples[i]) ? 0f : Math.Clamp(samples[i], -1f, 1f);
            // Scaling by 32767 keeps both extremes within 16 bits: -1 becomes -32767, not -32768.
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], (short)MathF.Round(s * short.MaxValue));
        }
    }
}
