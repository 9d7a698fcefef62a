using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.Components;
using Corvale.Quenchway.Configs;
using R3;
using Stoneleaf.Core.ECS;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Reactive;

namespace Corvale.Quenchway.Systems;

/// <summary>Gives every enabled <see cref="CColorSchemePictureSprite"/> the sprite of the current colour scheme, now and at every change.</summary>
/// <remarks>
/// Each picture's subscription belongs to its component, so it ends when the component is disabled, not when the
/// system is. Without a colour-scheme manager (its wait ran out) pictures keep the look they were authored with.
/// </remarks>
public sealed class CSColorSchemePictureSprite : OnComponentSystem<CColorSchemePictureSprite>
{
    public const string LogTag = "[CSColorSchemePictureSprite]:";
    public const string MissingEntryMessage = " {0} doesn't have sprite entry for '{1}' color scheme.";
    public const string NoManagerMessage = " no colour-scheme manager, so pictures keep their authored sprites.";

    private MColorSchemes? _mColorSchemes;

    protected override async Task OnSystemEnable()
    {
        _mColorSchemes = await Managers.ResolveAsync<MColorSchemes>();
        if (_mColorSchemes is null)
        {
            EngineLog.Error(LogTag + NoManagerMessage, SceneObject);
        }
    }

    protected override void OnComponentRegistered(CColorSchemePictureSprite component)
    {
        if (_mColorSchemes is null)
        {
            return;
        }

        _mColorSchemes.CurrentColorScheme
            .Subscribe(component, static (scheme, picture) => Apply(picture, scheme))
            .AddTo(component.LifetimeDisposables);
    }

    private static void Apply(CColorSchemePictureSprite picture, ColorSchemes scheme)
    {
        if (!picture.SchemesSprites.TryGetValue(scheme, out var value))
        {
            EngineLog.Error(LogTag + string.Format(MissingEntryMessage, picture.SceneObject.Name, scheme), picture.SceneObject);
            return;
        }

        if (picture.ImageVariant)
        {
            picture.TargetImage!.Sprite = value;
        }

        if (picture.SpriteRendererVariant)
        {
            picture.TargetSpriteRenderer!.Sprite = value;
        }
    }
}
