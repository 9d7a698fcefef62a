using Stoneleaf.Platform.Core;

namespace Stoneleaf.Platform.UI;

/// <summary>Fades, disables or lets the pointer through a whole subtree at once; nested groups multiply their alpha.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set
        {
            var alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (alpha != _alpha)
            {
                _alpha = alpha;
                UISystem.ChangedOn(this);
            }
        }
    }

    /// <summary>False makes every button below ignore the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets pointer events pass through the subtree to whatever lies below it.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    internal override void EnabledFlagChanged() => UISystem.ChangedOn(this);

    /// <summary>Whether every enabled group from <paramref name="transform"/> up allows interaction.</summary>
    public static bool AllowsInteraction(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g is { Enabled: true, Interactable: false })
            {
                return false;
            }
        }

        return true;
    }
}
