using Stoneleaf.Platform.Rendering;

namespace Stoneleaf.Platform.UI.Drawing;

/// <summary>
/// The flat list of what the UI draws this frame, in drawing order, built by <see cref="UISystem"/> without
/// allocating once its buffer has grown; backends draw it, tests and benchmarks read it.
/// </summary>
public sealed class UIDrawList
{
    private UIDrawCommand[] _commands;
    private int _count;

    public UIDrawList(int capacity = 64)
    {
        _commands = new UIDrawCommand[Math.Max(capacity, 4)];
    }

    public int Count => _count;

    /// <summary>Bumped by every <see cref="Clear"/>: a command's place in the list holds only within one build.</summary>
    internal int Generation { get; private set; }

    public ReadOnlySpan<UIDrawCommand> Commands => _commands.AsSpan(0, _count);

    public ref readonly UIDrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }

            return ref _commands[index];
        }
    }

    public void Clear()
    {
        // Drop references to texts and sprites so a shrinking UI does not keep them alive.
        Array.Clear(_commands, 0, _count);
        _count = 0;
        Generation++;
    }

    /// <summary>Puts <paramref name="command"/> in place of the one at <paramref name="index"/> (patching one graphic's commands).</summary>
    internal void Overwrite(int index, in UIDrawCommand command) => _commands[index] = command;

    /// <summary>Appends a command placed by <paramref name="geometry"/>; fill in the kind's own fields through the returned reference.</summary>
    public ref UIDrawCommand Add(UIDrawKind kind, in UIGeometry geometry, Color color, Material? material = null)
    {
        if (_count == _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
        }

        ref var c = ref _commands[_count++];
        c.Kind = kind;
        c.Center = geometry.Center;
        c.Size = geometry.Size;
        c.RotationDegrees = geometry.RotationDegrees;
        c.Clipped = geometry.Clipped;
        c.Clip = geometry.Clip;
        c.Color = color;
        c.Material = material;
        return ref c;
    }
}
