namespace Stoneleaf.Platform.Replay;

/// <summary>
/// The recording file (<c>.qwr</c>), little-endian throughout:
/// <list type="number">
/// <item>the mark "QWRP" and the format version (2 bytes);</item>
/// <item>the header: its length (4 bytes), the header as UTF-8 JSON (<see cref="ReplayHeader"/>), its CRC-32 (4 bytes);</item>
/// <item>blocks of up to <see cref="BlockFrames"/> frames: the frame count (2 bytes), the payload length (4 bytes), the
/// payload, its CRC-32 (4 bytes);</item>
/// <item>the end: a block of no frames and no payload.</item>
/// </list>
/// A frame is a flags byte, then what changed since the previous frame: the frame time (a float, or a double where
/// a float would not keep it exactly), the pointer position (two floats) and the screen size (two ints). A frame that
/// changed nothing but the pointer's button is one byte. A second flags byte follows when a key was pressed or the
/// window's focus is not the usual (the device flags).
/// </summary>
internal static class ReplayFormat
{
    public const ushort Version = 1;
    public const int BlockFrames = 1024;

    // The flags byte of a frame.
    public const byte Down = 1;
    public const byte WentDown = 2;
    public const byte WentUp = 4;
    public const byte NewPosition = 8;
    public const byte NewFrameTime = 16;
    public const byte DoubleFrameTime = 32;
    public const byte NewScreen = 64;
    public const byte DeviceFlags = 128;

    // The device flags byte.
    public const byte Submit = 1;
    public const byte Back = 2;
    public const byte Unfocused = 4;
    public const byte FocusLost = 8;
    public const byte UnknownDevice = 0xF0;

    // Both flags bytes, a double, two floats and two ints.
    public const int MaxFrameBytes = 2 + 8 + 8 + 8;
    public const int BlockHead = 2 + 4;

    public static ReadOnlySpan<byte> Mark => "QWRP"u8;
}
