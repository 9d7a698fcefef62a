/*
 * Tests how the scheme manager picks a colour scheme and recolours materials, without a real
 * level. The constructor records the authored colours, adds the managers and optionally the two
 * picture systems, then runs three frames. Tests provoke changes with ReloadLevel and FinishRound,
 * which fire the signals of the world and game managers directly. They then compare Road and Sky
 * with SchemeColors or AuthoredColor.
 */
using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.Configs;
using Corvale.Quenchway.Content;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Testing;

namespace Corvale.Quenchway.Testing;

/// <summary>An engine with the managers the colour schemes depend on, and a scheme manager over two shared level materials.</summary>
public sealed class SchemesFixture : IDisposable
{
    private readonly LogCapture _capture;

    /// <summary>The colour of <see cref="SchemeMaterials.RoadTop"/> and <see cref="SchemeMaterials.SkyTop"/> in each scheme.</summary>
    public static readonly (Color Road, Color Sky)[] SchemeColors =
    [
        (Color.FromHex("#101010"), Color.FromHex("#202020")),
        (Color.FromHex("#303030"), Color.FromHex("#404040")),
        (Color.FromHex("#505050"), Color.FromHex("#606060")),
    ];

    private readonly Dictionary<string, Color> _authored = [];

    public SchemesFixture(ColorSchemesConfig? config, int storedLevel = 0, bool withSystems = false)
    {
        _capture = new LogCapture();
        Engine = new Engine(new EngineOptions { DevelopmentBuild = true });

        // The engine's own materials, as authored (each engine has its own, so nothing needs putting back).
        foreach (var name in SchemeMaterials.Names)
        {
            // Read before the scheme manager exists, since it may recolour these materials as soon
            // as it starts.
            _authored[name] = SchemeMaterials.Get(name).Color;
        }

        // Must precede MData and the scheme manager, so that the stored level is there when they
        // start.
        Engine.Store.SetInt("Level", storedLevel);
        Data = new SceneObject("MData").AddComponent<MData>();
        new SceneObject("MConfig").AddComponent(new MConfig(new DevConfig(), new CoreConfig(), new LevelsConfig()));
        World = new SceneObject("MWorld").AddComponent<MWorld>();
        Game = new SceneObject("MGame").AddComponent<MGame>();
        Schemes = new SceneObject("MColorSchemes").AddComponent(new MColorSchemes(config));
        if (withSystems)
        {
            var systems = new SceneObject("Systems");
            systems.AddComponent<Corvale.Quenchway.Systems.CSColorSchemePictureColor>();
            systems.AddComponent<Corvale.Quenchway.Systems.CSColorSchemePictureSprite>();
        }

        Step(3);
    }

    public Engine Engine { get; }

    public RecordingLogSink Log => _capture.Log;

    public MData Data { get; }

    public MWorld World { get; }

    public MGame Game { get; }

    public MColorSchemes Schemes { get; }

    public ColorSchemes Current => Schemes.CurrentColorScheme.Value;

    /// <summary>
    /// Looked up on each call instead of cached, because materials belong to an engine and a cached
    /// one would outlive its fixture.
    /// </summary>
    public static Material Road => SchemeMaterials.Get(SchemeMaterials.RoadTop);

    public static Material Sky => SchemeMaterials.Get(SchemeMaterials.SkyTop);

    public static bool Registered<T>()
        where T : Manager => Managers.Resolve<T>() is not null;

    /// <summary>A configuration whose three schemes recolour the road top and the sky top to <see cref="SchemeColors"/>.</summary>
    public static ColorSchemesConfig Config(ColorSchemeChangeLogic logic, int interval = 1, ColorSchemes? forced = null)
    {
        // Leaving forced null turns forcing off; ForcedScheme then still holds ColorScheme1, but
        // only as a filler value.
        var config = new ColorSchemesConfig
        {
            ChangeLogic = logic,
            Interval = interval,
            ForceSpecificScheme = forced.HasValue,
            ForcedScheme = forced ?? ColorSchemes.ColorScheme1,
        };
        foreach (var scheme in Enum.GetValues<ColorSchemes>())
        {
            // The enum's number is the row in SchemeColors, so the two must stay aligned: value 1
            // takes #303030 for the road and #404040 for the sky. A scheme numbered past the last
            // row would throw here.
            var (road, sky) = SchemeColors[(int)scheme];
            config.MaterialsSchemes.Set(scheme, new ColorScheme
            {
                ColoredMaterialsList = [SchemeMaterials.RoadTop, SchemeMaterials.SkyTop],
                SchemeColors = [Entry(SchemeMaterials.RoadTop, road), Entry(SchemeMaterials.SkyTop, sky)],
            });
        }

        return config;
    }

    public static MaterialColor Entry(string material, Color color)
    {
        // The colour is stored twice, as hex text and as the ready value in SchemeColorValue, and
        // both must describe the same colour.
        var entry = new MaterialColor { TargetMaterial = material, MaterialName = material, ShemeColor = color.ToHex() };
        entry.SchemeColorValue.Value = color;
        return entry;
    }

    /// <summary>
    /// Knows only the names in SchemeMaterials.Names; another name throws KeyNotFoundException.
    /// </summary>
    public Color AuthoredColor(string material) => _authored[material];

    /// <summary>Fires the level world's reload signal, as a level load does between clearing and building.</summary>
    public void ReloadLevel() => World.LevelReloading.Fire();

    /// <summary>
    /// Fires the signal alone: no round is played, and victory is passed on to the subscribers as
    /// it is.
    /// </summary>
    public void FinishRound(bool victory) => Game.OnRoundFinished.Fire(victory);

    public void Step(int frames = 1) => Engine.Frames(frames);

    public void Dispose()
    {
        Engine.Dispose();
        _capture.Dispose();
    }
}
