using System.Buffers.Binary;
using System.IO.Hashing;
using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Input;
using Stoneleaf.Platform.Rendering;

namespace Stoneleaf.Platform.Replay;

/// <summary>
/// Records what a run needs to be replayed (<c>--record FILE</c>): the header when it starts, then each frame's time,
/// pointer and screen size as the frame's input phase begins, in the compact form of <see cref="ReplayFormat"/>.
/// </summary>
/// <remarks>
/// Frames are gathered in a block made once and written every <see cref="ReplayFormat.BlockFrames"/> frames, so a
/// frame allocates nothing and does no I/O. A write that fails is logged once and ends the recording (see
/// <see cref="Failure"/>); the run goes on.
/// </remarks>
public sealed class InputRecorder : IFramePhaseHandler, IDisposable
{
    private readonly Engine _engine;
    private readonly PointerState _pointer;
    private readonly DeviceInput _devices;
    private readonly ScreenService _screen;
    private readonly string _path;
    private readonly byte[] _block = new byte[ReplayFormat.BlockHead + (ReplayFormat.BlockFrames * ReplayFormat.MaxFrameBytes) + 4];
    private FileStream? _file;
    private int _length = ReplayFormat.BlockHead;
    private int _blockFrames;
    private bool _first = true;
    private double _frameTime;
    private Vector2 _position;
    private int _width;
    private int _height;

    private InputRecorder(Engine engine, string path, FileStream file)
    {
        _engine = engine;
        _path = path;
        _file = file;
        _pointer = PointerState.For(engine);
        _devices = DeviceInput.For(engine);
        _screen = Screen.For(engine);
    }

    /// <summary>Frames recorded so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Why the recording stopped early, or null while it is sound.</summary>
    public string? Failure { get; private set; }

    /// <summary>Creates <paramref name="path"/>, writes the header and records every frame of <paramref name="engine"/> from the next one on.</summary>
    /// <exception cref="IOException">The file cannot be created or written.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be written.</exception>
    public static InputRecorder Start(Engine engine, string path, ReplayHeader header)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(header);
        var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        try
        {
            var json = header.ToUtf8();
            Span<byte> head = stackalloc byte[4 + 2 + 4];
            ReplayFormat.Mark.CopyTo(head);
            BinaryPrimitives.WriteUInt16LittleEndian(head[4..], ReplayFormat.Version);
            BinaryPrimitives.WriteInt32LittleEndian(head[6..], json.Length);
            file.Write(head);
            file.Write(json);
            Span<byte> crc = stackalloc byte[4];
            BinaryPrimitives.WriteUInt32LittleEndian(crc, Crc32.HashToUInt32(json));
            file.Write(crc);
            file.Flush();
        }
        catch
        {
            file.Dispose();
            throw;
        }

        var recorder = new InputRecorder(engine, path, file);
        engine.AddPhaseHandlerFirst(FramePhase.Input, recorder);
        return recorder;
    }

    void IFramePhaseHandler.RunPhase(FramePhase phase)
    {
        if (_file is null)
        {
            return;
        }

        var frame = _block.AsSpan(_length);
        var flags = (byte)((_pointer.IsDown ? ReplayFormat.Down : 0) | (_pointer.WentDown ? ReplayFormat.WentDown : 0) | (_pointer.WentUp ? ReplayFormat.WentUp : 0));
        var devices = (byte)((_devices.SubmitPressed ? ReplayFormat.Submit : 0) | (_devices.BackPressed ? ReplayFormat.Back : 0)
            | (_devices.Focused ? 0 : ReplayFormat.Unfocused) | (_devices.FocusLost ? ReplayFormat.FocusLost : 0));
        var at = 1;
        if (devices != 0)
        {
            flags |= ReplayFormat.DeviceFlags;
            frame[at++] = devices;
        }

        var frameTime = _engine.Time.RealDelta;
        if (_first || BitConverter.DoubleToInt64Bits(frameTime) != BitConverter.DoubleToInt64Bits(_frameTime))
        {
            flags |= ReplayFormat.NewFrameTime;
            if ((double)(float)frameTime == frameTime)
            {
                BinaryPrimitives.WriteSingleLittleEndian(frame[at..], (float)frameTime);
                at += 4;
            }
            else
            {
                flags |= ReplayFormat.DoubleFrameTime;
                BinaryPrimitives.WriteDoubleLittleEndian(frame[at..], frameTime);
                at += 8;
            }

            _frameTime = frameTime;
        }

        var position = _pointer.Position;
        if (_first || position != _position)
        {
            flags |= ReplayFormat.NewPosition;
            BinaryPrimitives.WriteSingleLittleEndian(frame[at..], position.X);
            BinaryPrimitives.WriteSingleLittleEndian(frame[(at + 4)..], position.Y);
            at += 8;
            _position = position;
        }

        if (_first || _screen.Width != _width || _screen.Height != _height)
        {
            flags |= ReplayFormat.NewScreen;
            BinaryPrimitives.WriteInt32LittleEndian(frame[at..], _screen.Width);
            BinaryPrimitives.WriteInt32LittleEndian(frame[(at + 4)..], _screen.Height);
            at += 8;
            _width = _screen.Width;
            _height = _screen.Height;
        }

        frame[0] = flags;
        _first = false;
        _length += at;
        _blockFrames++;
        Frames++;
        if (_blockFrames == ReplayFormat.BlockFrames)
        {
            WriteBlock();
        }
    }

    /// <summary>Writes the last frames and the end of the recording; the recording stops.</summary>
    public void Dispose()
    {
        if (_file is null)
        {
            return;
        }

        _engine.RemovePhaseHandler(FramePhase.Input, this);
        if (_blockFrames > 0)
        {
            WriteBlock();
        }

        // The end: a block of no frames.
        WriteBlock();
        try
        {
            _file?.Dispose();
        }
        catch (IOException e)
        {
            Fail(e);
        }

        _file = null;
    }

    private void WriteBlock()
    {
        var payload = _length - ReplayFormat.BlockHead;
        BinaryPrimitives.WriteUInt16LittleEndian(_block, (ushort)_blockFrames);
        BinaryPrimitives.WriteInt32LittleEndian(_block.AsSpan(2), payload);
        BinaryPrimitives.WriteUInt32LittleEndian(_block.AsSpan(_length), Crc32.HashToUInt32(_block.AsSpan(ReplayFormat.BlockHead, payload)));
        try
        {
            _file?.Write(_block, 0, _length + 4);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }

        _length = ReplayFormat.BlockHead;
        _blockFrames = 0;
    }

    private void Fail(Exception e)
    {
        Failure ??= $"could not write {_path} after {Frames} frames: {e.Message}";
        EngineLog.Error("the recording stopped: " + Failure);
        try
        {
            _file?.Dispose();
        }
        catch (IOException)
        {
            // Already reported: the recording is over either way.
        }

        _file = null;
    }
}
