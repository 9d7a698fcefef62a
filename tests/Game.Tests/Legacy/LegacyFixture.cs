using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Input;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;
using Stoneleaf.Platform.UI.Events;

namespace Corvale.Quenchway.Tests.Legacy;

/// <summary>Builds legacy UI trees inactive (so fields are authored before the creation hooks run) and drives frames and the pointer.</summary>
internal static class LegacyFixture
{
    public const double Dt = 1 / 60.0;

    public static Canvas ScreenCanvas(Engine engine)
    {
        Screen.For(engine).SetSize(1080, 1920);
        var root = UIObject.Create("Canvas");
        return root.AddComponent<Canvas>();
    }

    /// <summary>An inactive UI object under <paramref name="parent"/>, to be authored and then activated.</summary>
    public static SceneObject Inactive(string name, Transform? parent = null)
    {
        var o = UIObject.Create(name, parent);
        o.SetActive(false);
        return o;
    }

    public static SceneObject Child(string name, Transform parent) => UIObject.Create(name, parent);

    /// <summary>Advances whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public static void Frames(Engine engine, int count) => engine.Frames(count, Dt);

    public static void Seconds(Engine engine, double seconds) => Frames(engine, (int)Math.Ceiling((seconds / Dt) - 1e-6));

    public static void Pointer(Engine engine, Vector2 position, bool down)
    {
        EventSystem.For(engine);
        PointerState.For(engine).Set(position, down);
        engine.RunFrame(Dt);
    }
}
