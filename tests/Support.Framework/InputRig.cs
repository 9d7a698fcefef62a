/*
 * Drives an input manager by hand, one engine frame at a time. The constructor builds the engine,
 * sizes its screen, creates the canvas and image, configures the manager on an inactive object and
 * creates the pointer last. Press, Move and Release tell the pointer first and then run one frame,
 * so the engine has stepped by the time they return, while Frames lets time pass without touching
 * the pointer.
 */
using System.Numerics;
using Stoneleaf.Modules.Input;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Input;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;

namespace Stoneleaf.Testing;

/// <summary>A headless engine with a full-screen input image, an <see cref="MInput"/> listening to it and a scripted pointer.</summary>
public sealed class InputRig : IDisposable
{
    private readonly LogCapture _capture;

    public const double Frame = 1 / 60.0;

    public InputRig(int width = 1080, int height = 1920, Action<MInput, Transform>? author = null)
    {
        _capture = new LogCapture();
        Engine = new Engine();
        Screen.For(Engine).SetSize(width, height);
        var canvas = InputCanvas.Create(out var image);
        Image = image;

        var managerObject = new SceneObject("MInput");
        // Inactive until InputImage and the changes from author are in place, so activation finds
        // a configured manager.
        managerObject.SetActive(false);
        Input = managerObject.AddComponent<MInput>();
        Input.InputImage = Image;
        author?.Invoke(Input, canvas.Transform);
        managerObject.SetActive(true);
        Pointer = new ScriptedPointer(Engine);
    }

    public Engine Engine { get; }

    public RecordingLogSink Log => _capture.Log;

    public Image Image { get; }

    public MInput Input { get; }

    public ScriptedPointer Pointer { get; }

    public void Press(float x, float y, double frame = Frame)
    {
        Pointer.Press(new Vector2(x, y));
        Engine.RunFrame(frame);
    }

    public void Move(float x, float y, double frame = Frame)
    {
        Pointer.Move(new Vector2(x, y));
        Engine.RunFrame(frame);
    }

    public void Release(double frame = Frame)
    {
        Pointer.Release();
        Engine.RunFrame(frame);
    }

    public void Frames(int count, double frame = Frame) => Engine.Frames(count, frame);

    public void Dispose()
    {
        // The engine goes first, while the capture still records what teardown logs.
        Engine.Dispose();
        _capture.Dispose();
    }
}
