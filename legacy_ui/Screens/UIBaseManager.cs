using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;

namespace Corvale.FrameworkUI;

/// <summary>The legacy manager: finds and initialises the screens and buttons below it.</summary>
public class UIBaseManager : Behaviour
{
    private UIBaseCanvas[] _screens = [];
    private UIBaseParticles? _particlesManager;

    /// <summary>The UI camera, set when authoring.</summary>
    public Camera? UICamera { get; set; }

    public IReadOnlyList<UIBaseCanvas> Screens => _screens;

    /// <summary>The particle behaviour on the manager's own object, if any.</summary>
    public UIBaseParticles? ParticlesManager => _particlesManager;

    /// <summary>The first screen, in hierarchy order, whose object is named exactly <paramref name="name"/>.</summary>
    public UIBaseCanvas? GetScreenByName(string name)
    {
        foreach (var screen in _screens)
        {
            if (screen.Name == name)
            {
                return screen;
            }
        }

        return null;
    }

    protected override void OnCreate()
    {
        _particlesManager = GetComponent<UIBaseParticles>();
        _screens = [.. SceneObject.GetComponentsInChildren<UIBaseCanvas>(includeInactive: true)];
        foreach (var screen in _screens)
        {
            screen.Initialize(this);
        }

        foreach (var button in SceneObject.GetComponentsInChildren<UIButton>(includeInactive: true))
        {
            button.Initialize();
        }
    }
}
