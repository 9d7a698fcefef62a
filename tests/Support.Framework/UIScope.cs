using Stoneleaf.Core.UI;
using Stoneleaf.Core.UI.Manager;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;

namespace Stoneleaf.Testing;

/// <summary>A fresh engine with a recording log, a UI template catalogue and a portrait screen, for the UI manager tests.</summary>
public sealed class UIScope : IDisposable
{
    private readonly LogCapture _capture;

    public const double Dt = 1 / 60.0;

    public UIScope()
    {
        _capture = new LogCapture();
        Engine = new Engine();
        Screen.For(Engine).SetSize(1080, 1920);
        Catalog = UITemplateCatalog.For(Engine);
    }

    public Engine Engine { get; }

    public RecordingLogSink Log => _capture.Log;

    public UITemplateCatalog Catalog { get; }

    /// <summary>Registers a template named after <typeparamref name="T"/> (unless named) whose root carries a <typeparamref name="T"/>.</summary>
    public UIEntityData Entry<T>(bool loadAtStartUp = true, string? name = null, Action<SceneObject>? build = null)
        where T : UIEntity, new()
    {
        var template = new ObjectTemplate(name ?? typeof(T).Name, root =>
        {
            root.AddComponent<T>();
            build?.Invoke(root);
        }, typeof(T));
        Catalog.Add(template);
        return new UIEntityData { Prefab = template.Name, LoadAtStartUp = loadAtStartUp };
    }

    /// <summary>The UI manager on a screen canvas, with its fields authored before its hooks run.</summary>
    public UIManager Manager(IEnumerable<UIEntityData> entries, bool startFaded = false, Color? startFadeColor = null) =>
        Manager(new UIConfig { UIEntities = [.. entries] }, startFaded, startFadeColor);

    public UIManager Manager(UIConfig? config, bool startFaded = false, Color? startFadeColor = null)
    {
        var root = UIObject.Create("Canvas");
        root.SetActive(false);
        root.AddComponent<CanvasScaler>();
        root.AddComponent<Canvas>();
        var manager = root.AddComponent<UIManager>();
        manager._uiConfig = config;
        manager._startFaded = startFaded;
        manager._startFadeColor = startFadeColor ?? Color.White;
        root.SetActive(true);
        return manager;
    }

    public void Frames(int count) => Engine.Frames(count, Dt);

    public void Dispose()
    {
        Engine.Dispose();
        _capture.Dispose();
    }
}
