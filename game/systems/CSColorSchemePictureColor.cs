using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.Components;
using Corvale.Quenchway.Configs;
using R3;
using Stoneleaf.Core.ECS;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Reactive;

namespace Corvale.Quenchway.Systems;

/// <summary>Gives every enabled <see cref="CColorSchemePictureColor"/> the tint colour of the current colour scheme, now and at every change.</summary>
/// <remarks>
/// Each picture's subscription belongs to its component, so it ends when the component is disabled, not when the
/// system is. Without a colour-scheme manager (its wait ran out) pictures keep the look they were authored with.
/// </remarks>
public sealed class CSColorSchemePictureColor : OnComponentSystem<CColorSchemePictureColor>
{
    public const string LogTag = "[CSColorSchemePictureColor]:";
    public const string MissingEntryMessage = " {0} doesn't have color entry for '{1}' color scheme.";
    public const string NoManagerMessage = " no colour-scheme manager, so pictures keep their authored colors.";

    private MColorSchemes? _mColorSchemes;

    protected override async Task OnSystemEnable()
    {
        _mColorSchemes = await Managers.ResolveAsync<MColorSchemes>();
        if (_mColorSchemes is null)
        {
            EngineLog.Error(LogTag + NoManagerMessage, SceneObject);
        }
    }

    protected override void OnComponentRegistered(CColorSchemePictureColor component)
    {
        if (_mColorSchemes is null)
        {
            return;
        }

        _mColorSchemes.CurrentColorScheme
            .Subscribe(component, static (scheme, picture) => Apply(picture, scheme))
            .AddTo(component.LifetimeDisposables);
    }

    private static void Apply(CColorSchemePictureColor picture, ColorSchemes scheme)
    {
        if (!picture.SchemesColors.TryGetValue(scheme, out var value))
        {
            EngineLog.Error(LogTag + string.Format(MissingEntryMessage, picture.SceneObject.Name, scheme), picture.SceneObject);
            return;
        }

        if (picture.ImageVariant)
        {
            picture.TargetImage!.Color = value;
        }

        if (picture.SpriteRendererVariant)
        {
            picture.TargetSpriteRenderer!.Color = value;
        }
    }
}
