/*
 * Works out a sound file's sample rate, channel count and frames per channel without decoding any
 * audio. TryRead picks a parser by file extension, and I/O or access failures come back as an
 * error text instead of an exception. The WAV parser walks the chunks until it reaches the data
 * and divides its size by the block size; the Ogg parser takes the format from the first page and
 * the length from the last. Both report bad content through Fail.
 */
using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;

namespace Stoneleaf.Platform.Audio;

/// <summary>The format and length of a sound file, read from its headers so that any backend (the silent one too) knows how long a clip is.</summary>
public readonly record struct AudioFileInfo(int SampleRate, int Channels, long Frames)
{
    // The last Ogg page lies within this many bytes of the end (a page is at most about 64 KiB).
    private const int OggTailBytes = 70_000;

    /// <summary>Reads a PCM WAV or an Ogg Vorbis file's format and length.</summary>
    public static bool TryRead(string path, out AudioFileInfo info, [NotNullWhen(false)] out string? error)
    {
        // Assigned before the try, so the catch blocks can return with info set.
        info = default;
        try
        {
            using var stream = File.OpenRead(path);
            var extension = Path.GetExtension(path).ToLowerInvariant();
            return extension switch
            {
                ".wav" => TryReadWav(stream, out info, out error),
                ".ogg" => TryReadOgg(stream, out info, out error),
                _ => Fail($"unsupported sound file type \"{extension}\" (use .wav or .ogg)", out error),
            };
        }
        catch (IOException e)
        {
            // Also covers a file that ends too early for ReadExactly, since EndOfStreamException
            // is an IOException.
            error = e.Message;
            return false;
        }
        catch (UnauthorizedAccessException e)
        {
            error = e.Message;
            return false;
        }
    }

    private static bool TryReadWav(Stream stream, out AudioFileInfo info, [NotNullWhen(false)] out string? error)
    {
        info = default;
        Span<byte> header = stackalloc byte[12];
        if (stream.ReadAtLeast(header, 12, throwOnEndOfStream: false) < 12
            || !header[..4].SequenceEqual("RIFF"u8) || !header[8..12].SequenceEqual("WAVE"u8))
        {
            return Fail("not a RIFF/WAVE file", out error);
        }

        int channels = 0, sampleRate = 0, blockAlign = 0;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        while (stream.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) == 8)
        {
            // The size counts the chunk's content only, not these 8 header bytes.
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || stream.ReadAtLeast(fmt, 16, throwOnEndOfStream: false) < 16)
                {
                    return Fail("broken format chunk", out error);
                }

                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                sampleRate = (int)BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                // Skips what is left of the chunk plus the pad byte that follows an odd size. A
                // size of 18 skips 2 more bytes; a size of 17 skips 1 and the pad.
                stream.Seek(size - 16 + (size & 1), SeekOrigin.Current);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                // The block size is the divisor below, so a zero must be refused here, as must
                // data with no format chunk before it.
                if (channels <= 0 || sampleRate <= 0 || blockAlign <= 0)
                {
                    return Fail("the data comes before a valid format chunk", out error);
                }

                // Writers that stream leave the size at its maximum; the rest of the file is then the data.
                var available = stream.Length - stream.Position;
                var bytes = Math.Min(size, available);
                // A block holds one sample for each channel, so the quotient is samples per
                // channel: 176,400 bytes in blocks of 4 give 44,100 frames. A partial last block
                // is dropped.
                info = new AudioFileInfo(sampleRate, channels, bytes / blockAlign);
                error = null;
                return true;
            }
            else
            {
                stream.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }

        return Fail("no data chunk", out error);
    }

    private static bool TryReadOgg(Stream stream, out AudioFileInfo info, [NotNullWhen(false)] out string? error)
    {
        info = default;
        var head = new byte[64];
        var read = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);

        // First page: 27-byte header, segment table, then the Vorbis identification packet.
        if (read < 28 || !head.AsSpan(0, 4).SequenceEqual("OggS"u8))
        {
            return Fail("not an Ogg file", out error);
        }

        // Byte 26 is the number of segments, with one table byte for each. With one segment the
        // packet starts at 28, and the check below needs 44 bytes read.
        var packet = 27 + head[26];
        if (read < packet + 16 || head[packet] != 1 || !head.AsSpan(packet + 1, 6).SequenceEqual("vorbis"u8))
        {
            return Fail("not an Ogg Vorbis file", out error);
        }

        // The packet's type byte, its "vorbis" mark and a 4-byte version fill offsets 0 to 10, so
        // channels are at 11 and the rate at 12.
        int channels = head[packet + 11];
        var sampleRate = (int)BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(packet + 12));
        if (channels <= 0 || sampleRate <= 0)
        {
            return Fail("invalid Vorbis header", out error);
        }

        // A file shorter than the tail is read whole; seeking further back than its start would
        // throw.
        var tailLength = (int)Math.Min(stream.Length, OggTailBytes);
        var tail = new byte[tailLength];
        stream.Seek(-tailLength, SeekOrigin.End);
        stream.ReadExactly(tail);
        var last = tail.AsSpan().LastIndexOf("OggS"u8);
        // The granule position takes 8 bytes from offset 6 of the page header, so 14 bytes must
        // remain after the match starts.
        if (last < 0 || last + 14 > tail.Length)
        {
            return Fail("no final Ogg page", out error);
        }

        // For Vorbis this is the count of samples per channel up to the end of the page, so the
        // last page gives the whole length. A negative value becomes 0 frames.
        var granule = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(last + 6));
        info = new AudioFileInfo(sampleRate, channels, Math.Max(0, granule));
        error = null;
        return true;
    }

    private static bool Fail(string message, out string error)
    {
        error = message;
        return false;
    }

    public override string ToString() => $"{SampleRate} Hz, {Channels} ch, {Frames} frames";
}
