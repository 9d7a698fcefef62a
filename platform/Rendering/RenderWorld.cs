using Stoneleaf.Platform.Core;

namespace Stoneleaf.Platform.Rendering;

/// <summary>
/// Everything an engine draws: the enabled renderers, lights, cameras, labels, particle systems and screen effects,
/// kept in lists a backend can walk without allocating, plus the render settings and the backend itself.
/// One per engine, created on first use; it runs the backend in the render phase.
/// </summary>
public sealed class RenderWorld : IFramePhaseHandler
{
    private readonly SlotList<MeshRenderer> _renderers = new();
    private readonly SlotList<SpriteRenderer> _sprites = new();
    private readonly SlotList<TextMesh> _labels = new();
    private readonly SlotList<ParticleSystem> _particles = new();
    private readonly SlotList<Light> _lights = new();
    private readonly SlotList<Camera> _cameras = new();
    private readonly SlotList<ScreenBlur> _blurs = new();
    private IRenderBackend _backend = new NullRenderBackend();

    private RenderWorld(Engine engine)
    {
        Engine = engine;
    }

    public Engine Engine { get; }

    public RenderSettings Settings { get; } = new();

    /// <summary>Draws the world in the render phase; a <see cref="NullRenderBackend"/> until a host installs its own.</summary>
    public IRenderBackend Backend
    {
        get => _backend;
        set => _backend = value ?? throw new ArgumentNullException(nameof(value));
    }

    public IReadOnlyList<MeshRenderer> Renderers => _renderers.Items;

    public IReadOnlyList<SpriteRenderer> Sprites => _sprites.Items;

    public IReadOnlyList<TextMesh> Labels => _labels.Items;

    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles.Items;

    public IReadOnlyList<Light> Lights => _lights.Items;

    public IReadOnlyList<Camera> Cameras => _cameras.Items;

    public IReadOnlyList<ScreenBlur> Blurs => _blurs.Items;

    /// <summary>The first enabled camera tagged "MainCamera"; otherwise the screen camera with the lowest depth.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            for (var i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (c.SceneObject.CompareTag(Camera.MainCameraTag))
                {
                    return c;
                }

                if (c.TargetTexture is null && (best is null || c.Depth < best.Depth))
                {
                    best = c;
                }
            }

            return best;
        }
    }

    /// <summary>The strongest enabled light, or null for the backend's default light.</summary>
    public Light? MainLight
    {
        get
        {
            Light? best = null;
            for (var i = 0; i < _lights.Count; i++)
            {
                if (best is null || _lights[i].Intensity > best.Intensity)
                {
                    best = _lights[i];
                }
            }

            return best;
        }
    }

    /// <summary>The strength of the blur over the 3D view: the largest "_Size" among enabled screen blurs, 0 for none.</summary>
    public float BlurStrength
    {
        get
        {
            var s = 0f;
            for (var i = 0; i < _blurs.Count; i++)
            {
                s = MathF.Max(s, _blurs[i].Strength);
            }

            return s;
        }
    }

    public static RenderWorld For(Engine engine)
    {
        var world = engine.GetService<RenderWorld>();
        if (world is null)
        {
            world = new RenderWorld(engine);
            engine.SetService(world);
            engine.AddPhaseHandler(FramePhase.Render, world);
        }

        return world;
    }

    public static RenderWorld Current => For(Engine.Current);

    void IFramePhaseHandler.RunPhase(FramePhase phase) => _backend.Render(this);

    internal void AddRenderer(MeshRenderer r) => _renderers.Add(r);

    internal void RemoveRenderer(MeshRenderer r) => _renderers.Remove(r);

    internal void AddSprite(SpriteRenderer r) => _sprites.Add(r);

    internal void RemoveSprite(SpriteRenderer r) => _sprites.Remove(r);

    internal void AddLabel(TextMesh t) => _labels.Add(t);

    internal void RemoveLabel(TextMesh t) => _labels.Remove(t);

    internal void AddParticleSystem(ParticleSystem p) => _particles.Add(p);

    internal void RemoveParticleSystem(ParticleSystem p) => _particles.Remove(p);

    internal void AddLight(Light l) => _lights.Add(l);

    internal void RemoveLight(Light l) => _lights.Remove(l);

    internal void AddCamera(Camera c) => _cameras.Add(c);

    internal void RemoveCamera(Camera c) => _cameras.Remove(c);

    internal void AddBlur(ScreenBlur b) => _blurs.Add(b);

    internal void RemoveBlur(ScreenBlur b) => _blurs.Remove(b);
}
