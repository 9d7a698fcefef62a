/*
 * Loads clips from real files in a temporary content folder and checks the length read from a wave
 * header and the handling of unusable files. The constructor creates a uniquely named folder for
 * each test, the tests write into its sounds subfolder, and Dispose deletes it all.
 */
using System.Buffers.Binary;
using Stoneleaf.Platform.Audio;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Platform.Tests.Audio;

public sealed class AudioClipTests : IDisposable
{
    /// <summary>
    /// The random part keeps test runs that share the temp folder from touching each other's files.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "clip-tests-" + Guid.NewGuid().ToString("N"));

    public AudioClipTests() => Directory.CreateDirectory(Path.Combine(_content, AudioClip.SoundsFolder));

    public void Dispose() => Directory.Delete(_content, recursive: true);

    [Fact]
    public void WavFile_LengthComesFromItsHeader()
    {
        WriteWav("click.wav", sampleRate: 8000, channels: 2, frames: 4000);

        var clip = AudioClip.Load(_content, "click.wav")!;

        Assert.Equal("click", clip.Name);
        // 4000 frames at 8000 per second are 0.5 s. A frame holds one sample per channel, so the
        // second channel must not double the length.
        Assert.Equal(0.5, clip.Length, 6);
        Assert.Equal(2, clip.Channels);
        Assert.False(clip.IsGenerated);
    }

    [Theory]
    [InlineData("missing.wav", null)]
    [InlineData("broken.wav", "not a wave file at all")]
    [InlineData("notes.txt", "text")]
    public void BadFiles_LogOneErrorAndGiveNoClip(string name, string? contents)
    {
        // Null contents mean the file is never written, which gives the missing-file case.
        if (contents is not null)
        {
            File.WriteAllText(Path.Combine(_content, AudioClip.SoundsFolder, name), contents);
        }

        var log = new RecordingLogSink();
        using var _ = EngineLog.AddSink(log);

        Assert.Null(AudioClip.Load(_content, name));
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// Writes a minimal PCM wave file: a 44-byte header followed by 16-bit samples, left at zero.
    /// Multi-byte numbers are little-endian, as the format demands.
    /// </summary>
    private void WriteWav(string name, int sampleRate, int channels, int frames)
    {
        // Two bytes per sample: 4000 frames of 2 channels give 16000 bytes.
        var data = frames * channels * 2;
        var bytes = new byte[44 + data];
        "RIFF"u8.CopyTo(bytes);
        // The RIFF size leaves out its own 8 leading bytes, so it is the 44-byte header minus 8,
        // plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 36 + data);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), sampleRate);
        // Bytes per second, here 8000 * 2 * 2 = 32000. The block size written next is the bytes of
        // one frame, here 4.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), data);
        File.WriteAllBytes(Path.Combine(_content, AudioClip.SoundsFolder, name), bytes);
    }
}
