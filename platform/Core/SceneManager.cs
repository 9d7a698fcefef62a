using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Platform.Core;

/// <summary>
/// Knows the scenes by name and loads them. A load replaces the current scene at the end of the frame it was asked in:
/// every root not marked to survive is destroyed (with its hooks), the new scene is built, and all its creation and
/// enable hooks run before its first frame. The returned task completes when the new scene is in place.
/// </summary>
public sealed class SceneManager
{
    private const int MaxUnloadPasses = 8;

    private readonly Engine _engine;
    private readonly Dictionary<string, SceneDefinition> _scenes = new(StringComparer.Ordinal);

    internal SceneManager(Engine engine)
    {
        _engine = engine;
    }

    /// <summary>Fires with the scene's name after a scene was built and its hooks ran.</summary>
    public event Action<string>? SceneLoaded;

    public void Register(SceneDefinition scene) => _scenes[scene.Name] = scene;

    public bool Has(string name) => _scenes.ContainsKey(name);

    public Task LoadSceneAsync(string name)
    {
        if (!_scenes.TryGetValue(name, out var scene))
        {
            var message = $"there is no scene named \"{name}\"";
            EngineLog.Error(message);
            return Task.FromException(new InvalidOperationException(message));
        }

        var done = new TaskCompletionSource();
        _engine.QueueSceneSwap(() =>
        {
            try
            {
                Swap(scene);
                done.TrySetResult();
            }
            catch (Exception e)
            {
                done.TrySetException(e);
                throw;
            }
        });
        return done.Task;
    }

    /// <summary>Replaces the scene at once (hosts use it for the first scene, before the first frame).</summary>
    public void LoadScene(string name)
    {
        if (!_scenes.TryGetValue(name, out var scene))
        {
            throw new InvalidOperationException($"there is no scene named \"{name}\"");
        }

        Swap(scene);
    }

    private void Swap(SceneDefinition scene)
    {
        var world = _engine.World;
        DestroyUnloadedRoots(world);

        world.ActiveSceneName = scene.Name;
        _engine.Lifecycle.BeginBuild();
        try
        {
            scene.Build(_engine);
        }
        finally
        {
            _engine.Lifecycle.EndBuild();
        }

        SceneLoaded?.Invoke(scene.Name);
    }

    /// <summary>
    /// Destroys every root not marked to survive. The hooks that run meanwhile may create objects or detach children to
    /// the root; those belong to the scene being unloaded too, so the sweep repeats until none is left.
    /// </summary>
    private void DestroyUnloadedRoots(SceneWorld world)
    {
        for (var pass = 0; ; pass++)
        {
            var doomed = world.Roots.Where(r => !r.SurvivesSceneLoad).ToArray();
            if (doomed.Length == 0)
            {
                return;
            }

            if (pass == MaxUnloadPasses)
            {
                EngineLog.Error($"unloading the scene \"{world.ActiveSceneName}\": its hooks keep creating objects; {doomed.Length} of them stay");
                return;
            }

            foreach (var root in doomed)
            {
                _engine.Lifecycle.DestroyImmediate(root);
            }
        }
    }
}
