using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.Components;
using Corvale.Quenchway.Configs;
using R3;
using Stoneleaf.Core.ECS;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Reactive;

namespace Corvale.Quenchway.Systems;

/// <summary>The shared part of the systems that give every enabled picture of <typeparamref name="TPicture"/> the value of the current colour scheme, now and at every change.</summary>
/// <remarks>
/// Each picture's subscription belongs to its component, so it ends when the component is disabled, not when the
/// system is. Without a colour-scheme manager (its wait ran out) pictures keep the look they were authored with.
/// </remarks>
public abstract class CSColorSchemePicture<TPicture, TValue> : OnComponentSystem<TPicture>
    where TPicture : CColorSchemePicture<TPicture, TValue>
{
    private MColorSchemes? _mColorSchemes;

    /// <summary>The tag that starts this system's error lines.</summary>
    protected abstract string ErrorTag { get; }

    /// <summary>The format of the line for a picture without an entry: {0} is its scene object, {1} the scheme.</summary>
    protected abstract string MissingEntryFormat { get; }

    /// <summary>The line logged when there is no colour-scheme manager.</summary>
    protected abstract string NoManagerLine { get; }

    protected sealed override async Task OnSystemEnable()
    {
        _mColorSchemes = await Managers.ResolveAsync<MColorSchemes>();
        if (_mColorSchemes is null)
        {
            EngineLog.Error(ErrorTag + NoManagerLine, SceneObject);
        }
    }

    protected sealed override void OnComponentRegistered(TPicture component)
    {
        if (_mColorSchemes is null)
        {
            return;
        }

        _mColorSchemes.CurrentColorScheme
            .Subscribe((System: this, Picture: component), static (scheme, state) => state.System.Apply(state.Picture, scheme))
            .AddTo(component.LifetimeDisposables);
    }

    private void Apply(TPicture picture, ColorSchemes scheme)
    {
        if (!picture.TryGetSchemeValue(scheme, out var value))
        {
            EngineLog.Error(ErrorTag + string.Format(MissingEntryFormat, picture.SceneObject.Name, scheme), picture.SceneObject);
            return;
        }

        picture.Show(value);
    }
}
