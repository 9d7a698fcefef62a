using Corvale.Quenchway.Content;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;

namespace Corvale.Quenchway.AppManagers;

/// <summary>Shows the shared sky and water materials as the scene's sky gradient, fog and background, so that colour schemes reach them.</summary>
/// <remarks>The scene's look is copied only when one of the three materials has changed since the last copy.</remarks>
public sealed class SkyFromMaterials : Behaviour
{
    private Material _skyTop = null!;
    private Material _skyHorizon = null!;
    private Material _water = null!;
    private RenderSettings _settings = null!;
    private int _seenVersions = -1;

    protected override void OnCreate()
    {
        _skyTop = SchemeMaterials.Get(SchemeMaterials.SkyTop);
        _skyHorizon = SchemeMaterials.Get(SchemeMaterials.SkyHorizon);
        _water = SchemeMaterials.Get(SchemeMaterials.Water);
        _settings = RenderWorld.For(Engine.Current).Settings;
    }

    protected override void OnEnabled() => Copy();

    protected override void OnLateFrame() => Copy();

    private void Copy()
    {
        // Versions only grow, so their sum changes whenever any of the three materials does.
        var versions = _skyTop.Version + _skyHorizon.Version + _water.Version;
        if (versions == _seenVersions)
        {
            return;
        }

        _seenVersions = versions;
        _settings.SkyTopColor = _skyTop.Color;
        _settings.SkyBottomColor = _skyHorizon.Color;
        _settings.FogColor = _skyHorizon.Color;
        _settings.BackgroundColor = _water.Color;
    }
}
