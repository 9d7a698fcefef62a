/*
 * Turns the bytes of a recorded run into per-frame input and feeds it to an engine. Parse first
 * walks the file's blocks, checking lengths and checksums and counting frames; ReadFrames then
 * expands the change-only frame records into full values in parallel arrays. Playback afterwards
 * is a plain lookup by frame number. Attach has to come before the first RunPhase, since it fills
 * the engine references RunPhase uses. NextFrameTime and RunPhase both count frames from 1, so a
 * frame's time and its input come from the same array index. Damage found by the checks is
 * reported as a ReplayException with a byte offset.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using System.Numerics;
using System.Text.Json;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Input;
using Stoneleaf.Platform.Rendering;

namespace Stoneleaf.Platform.Replay;

/// <summary>A recording read back (<c>--replay FILE</c>): its header and frames, and the phase handler that plays them.</summary>
/// <remarks>
/// The whole file is read and checked before the run starts, so a damaged recording is refused up front. While it
/// plays, the host takes each frame's time from <see cref="NextFrameTime"/> and the replay puts the recorded pointer
/// and screen size in place as the frame's input phase begins; the device's pointer is not read.
/// </remarks>
public sealed class InputReplay : IFramePhaseHandler
{
    /// <summary>
    /// One index across these six arrays is one frame, and index 0 is frame 1. Each entry holds the
    /// full value, even where the file only said "unchanged".
    /// </summary>
    private readonly double[] _frameTimes;
    private readonly Vector2[] _positions;
    private readonly byte[] _buttons;
    private readonly byte[] _devices;
    private readonly int[] _widths;
    private readonly int[] _heights;
    /// <summary>
    /// These four stay null until Attach.
    /// </summary>
    private Engine? _engine;
    private PointerState? _pointer;
    private DeviceInput? _deviceInput;
    private ScreenService? _screen;

    private InputReplay(ReplayHeader header, int frames)
    {
        Header = header;
        _frameTimes = new double[frames];
        _positions = new Vector2[frames];
        _buttons = new byte[frames];
        _devices = new byte[frames];
        _widths = new int[frames];
        _heights = new int[frames];
    }

    public ReplayHeader Header { get; }

    public int FrameCount => _frameTimes.Length;

    /// <summary>Reads and checks the recording at <paramref name="path"/>.</summary>
    /// <exception cref="ReplayException">It is not a recording, is of another format version, is truncated or damaged (the message says where).</exception>
    /// <exception cref="IOException">It cannot be read.</exception>
    public static InputReplay Load(string path) => Parse(File.ReadAllBytes(path));

    /// <inheritdoc cref="Load"/>
    public static InputReplay Parse(ReadOnlySpan<byte> data)
    {
        // Six bytes cover the mark and the version, so the version can be read next without
        // another length check.
        if (data.Length < 6 || !data[..4].SequenceEqual(ReplayFormat.Mark))
        {
            throw new ReplayException("not a recording: it does not begin with the mark QWRP", 0);
        }

        var version = BinaryPrimitives.ReadUInt16LittleEndian(data[4..]);
        if (version != ReplayFormat.Version)
        {
            throw new ReplayException($"recorded in format version {version}; this game reads version {ReplayFormat.Version}", 4);
        }

        var at = 6;
        Need(data, at, 4, "the header's length");
        var length = BinaryPrimitives.ReadInt32LittleEndian(data[at..]);
        if (length < 0)
        {
            throw new ReplayException("damaged: the header's length is negative", at);
        }

        at += 4;
        // The extra 4 bytes are the checksum that follows the JSON.
        Need(data, at, length + 4, "the header");
        var json = data.Slice(at, length);
        if (Crc32.HashToUInt32(json) != BinaryPrimitives.ReadUInt32LittleEndian(data[(at + length)..]))
        {
            throw new ReplayException("damaged: the header's checksum does not match", at);
        }

        ReplayHeader header;
        try
        {
            // The JSON literal null deserializes to a null header; throwing JsonException here
            // sends it through the same catch as malformed JSON.
            header = ReplayHeader.FromUtf8(json) ?? throw new JsonException("no header");
            // Deserializing can leave a non-nullable reference property null when the JSON lacks
            // it or says null, so each is tested here. Seed is an int and has no null to test.
            if (header.Content is null || header.Setup is null || header.Store is null || header.GameVersion is null)
            {
                throw new JsonException("a part of the header is missing");
            }
        }
        catch (JsonException e)
        {
            throw new ReplayException($"damaged: the header cannot be read ({e.Message})", at);
        }

        at += length + 4;

        // Frame counts first, so the frames are read into arrays of the right size.
        var frames = 0;
        // Start is the offset of a block's payload, past its head, and Length leaves out the
        // checksum.
        var blocks = new List<(int Start, int Frames, int Length)>();
        while (true)
        {
            var blockStart = at;
            Need(data, at, ReplayFormat.BlockHead, $"frame block {blocks.Count + 1}");
            var count = BinaryPrimitives.ReadUInt16LittleEndian(data[at..]);
            var payload = BinaryPrimitives.ReadInt32LittleEndian(data[(at + 2)..]);
            // A frame takes at least one byte and at most MaxFrameBytes (26), so 3 frames need 3
            // to 78 bytes. A count of 0 allows only an empty payload, and a negative payload fails
            // the payload < count test.
            if (count > ReplayFormat.BlockFrames || payload < count || payload > count * ReplayFormat.MaxFrameBytes)
            {
                throw new ReplayException($"damaged: frame block {blocks.Count + 1} claims {count} frames in {payload} bytes", blockStart);
            }

            at += ReplayFormat.BlockHead;
            Need(data, at, payload + 4, $"frame block {blocks.Count + 1}");
            if (Crc32.HashToUInt32(data.Slice(at, payload)) != BinaryPrimitives.ReadUInt32LittleEndian(data[(at + payload)..]))
            {
                throw new ReplayException($"damaged: the checksum of frame block {blocks.Count + 1} (frames {frames + 1} to {frames + count}) does not match", blockStart);
            }

            // Only the empty block ends the loop, after passing the same length and checksum
            // checks as the others. A file cut off cleanly between two blocks therefore still
            // fails as truncated, at the next Need.
            if (count == 0)
            {
                at += payload + 4;
                break;
            }

            blocks.Add((at, count, payload));
            frames += count;
            at += payload + 4;
        }

        if (at != data.Length)
        {
            throw new ReplayException($"damaged: {data.Length - at} bytes follow the end of the recording", at);
        }

        var replay = new InputReplay(header, frames);
        replay.ReadFrames(data, blocks);
        return replay;
    }

    /// <summary>The real seconds of frame <paramref name="frame"/> (the first is 1), or null past the recording's end.</summary>
    public double? NextFrameTime(long frame) => frame >= 1 && frame <= _frameTimes.Length ? _frameTimes[frame - 1] : null;

    /// <summary>Plays the recording into <paramref name="engine"/>: its pointer follows the recording from the next frame on.</summary>
    public void Attach(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
        _pointer = PointerState.For(engine);
        _pointer.ScriptDriven = true;
        _deviceInput = DeviceInput.For(engine);
        _screen = Screen.For(engine);
        // Registered last, once the references RunPhase dereferences are set.
        engine.AddPhaseHandlerFirst(FramePhase.Input, this);
    }

    void IFramePhaseHandler.RunPhase(FramePhase phase)
    {
        // Outside the recording nothing is touched, so after the last frame this handler leaves
        // the pointer, device and screen state as it last set them.
        var index = _engine!.Time.FrameCount - 1;
        if (index < 0 || index >= _frameTimes.Length)
        {
            return;
        }

        var buttons = _buttons[index];
        _screen!.SetSize(_widths[index], _heights[index]);
        _pointer!.Restore(_positions[index], (buttons & ReplayFormat.Down) != 0, (buttons & ReplayFormat.WentDown) != 0, (buttons & ReplayFormat.WentUp) != 0);
        var devices = _devices[index];
        // Unfocused is the one flag passed inverted: a frame with no device byte is stored as 0
        // and so counts as focused. A byte of 9 (Submit and FocusLost) gives true, false, true,
        // true.
        _deviceInput!.Restore((devices & ReplayFormat.Submit) != 0, (devices & ReplayFormat.Back) != 0, (devices & ReplayFormat.Unfocused) == 0, (devices & ReplayFormat.FocusLost) != 0);
    }

    private static void Need(ReadOnlySpan<byte> data, int at, int bytes, string what)
    {
        // The sum is taken as a long so that a large claimed size cannot wrap past int.MaxValue
        // and seem to fit.
        if ((long)at + bytes > data.Length)
        {
            throw new ReplayException($"truncated: the file ends in {what}", data.Length);
        }
    }

    private void ReadFrames(ReadOnlySpan<byte> data, List<(int Start, int Frames, int Length)> blocks)
    {
        var frame = 0;
        // These values carry over from frame to frame and across block borders, so the blocks must
        // be read in file order. The flags and device bytes do not carry over.
        var frameTime = 0.0;
        var position = Vector2.Zero;
        int width = 0, height = 0;
        foreach (var (start, count, length) in blocks)
        {
            var at = start;
            var end = start + length;
            for (var i = 0; i < count; i++, frame++)
            {
                var frameStart = at;
                // If earlier frames used up the payload, this reads the first checksum byte, which
                // is still inside the data. Then at is past end, and the check below refuses the
                // frame even when its size is 0.
                var flags = data[at++];
                byte devices = 0;
                if ((flags & ReplayFormat.DeviceFlags) != 0)
                {
                    // A missing device byte is replaced by a value that the check below refuses,
                    // the same as a real byte with any of its upper four bits set.
                    devices = at < end ? data[at++] : ReplayFormat.UnknownDevice;
                }

                var size = 0;
                if ((flags & ReplayFormat.NewFrameTime) != 0)
                {
                    // DoubleFrameTime counts only together with NewFrameTime; alone it adds no
                    // bytes.
                    size += (flags & ReplayFormat.DoubleFrameTime) != 0 ? 8 : 4;
                }

                size += (flags & ReplayFormat.NewPosition) != 0 ? 8 : 0;
                size += (flags & ReplayFormat.NewScreen) != 0 ? 8 : 0;
                var first = frame == 0;
                // The first frame has no predecessor to inherit from, so it must carry time,
                // position and screen size. With a float time its flags include 8 + 16 + 64 = 88,
                // and 4 + 8 + 8 = 20 bytes follow the flags.
                var complete = (flags & (ReplayFormat.NewFrameTime | ReplayFormat.NewPosition | ReplayFormat.NewScreen)) == (ReplayFormat.NewFrameTime | ReplayFormat.NewPosition | ReplayFormat.NewScreen);
                if ((devices & ReplayFormat.UnknownDevice) != 0 || at + size > end || (first && !complete))
                {
                    throw new ReplayException($"damaged: frame {frame + 1} cannot be read", frameStart);
                }

                if ((flags & ReplayFormat.NewFrameTime) != 0)
                {
                    var isDouble = (flags & ReplayFormat.DoubleFrameTime) != 0;
                    frameTime = isDouble ? BinaryPrimitives.ReadDoubleLittleEndian(data[at..]) : BinaryPrimitives.ReadSingleLittleEndian(data[at..]);
                    at += isDouble ? 8 : 4;
                }

                if ((flags & ReplayFormat.NewPosition) != 0)
                {
                    position = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(data[at..]), BinaryPrimitives.ReadSingleLittleEndian(data[(at + 4)..]));
                    at += 8;
                }

                if ((flags & ReplayFormat.NewScreen) != 0)
                {
                    width = BinaryPrimitives.ReadInt32LittleEndian(data[at..]);
                    height = BinaryPrimitives.ReadInt32LittleEndian(data[(at + 4)..]);
                    at += 8;
                }

                // A frame time of 0 is accepted, but both screen sizes must be at least 1.
                if (!double.IsFinite(frameTime) || frameTime < 0 || !float.IsFinite(position.X) || !float.IsFinite(position.Y) || width <= 0 || height <= 0)
                {
                    throw new ReplayException($"damaged: frame {frame + 1} holds impossible values", frameStart);
                }

                _frameTimes[frame] = frameTime;
                _positions[frame] = position;
                // Only the three button bits are kept, as the others describe the file's layout:
                // flags of 11 (Down, WentDown, NewPosition) are stored as 3.
                _buttons[frame] = (byte)(flags & (ReplayFormat.Down | ReplayFormat.WentDown | ReplayFormat.WentUp));
                _devices[frame] = devices;
                _widths[frame] = width;
                _heights[frame] = height;
            }

            // The per-frame check keeps at from passing end, so a mismatch here means the payload
            // is longer than its frames.
            if (at != end)
            {
                throw new ReplayException($"damaged: frame block ending at frame {frame} has {end - at} bytes left over", at);
            }
        }
    }
}

/// <summary>A recording that cannot be replayed; <see cref="Offset"/> is the byte where the problem was found.</summary>
public sealed class ReplayException(string message, long offset) : Exception(message)
{
    public long Offset { get; } = offset;
}
