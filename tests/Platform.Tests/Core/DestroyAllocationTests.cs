/*
 * Checks that destroying a typical game object, with a trigger, a child renderer and a running
 * routine, puts nothing on the managed heap. All objects are built first, a few are destroyed as a
 * warm-up, and the rest are destroyed one per frame between two readings of the thread's
 * allocation counter.
 */
using System.Collections;
using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Physics;
using Stoneleaf.Platform.Rendering;

namespace Stoneleaf.Platform.Tests.Core;

public sealed class DestroyAllocationTests
{
    private const double Dt = 1 / 60.0;

    [Fact]
    public void DestroyingAPickupWithATriggerARendererARoutineAndAChild_AllocatesNothing()
    {
        using var engine = new Engine();
        var mesh = Mesh.Box();
        var material = new Material("Drink", MaterialShader.Lit, Color.White);
        const int Count = 40;
        var pickups = new List<SceneObject>();
        // Five extra objects are used up by the warm-up, which leaves 40 for the measurement.
        for (var i = 0; i < Count + 5; i++)
        {
            pickups.Add(Pickup(i, mesh, material));
        }

        // The routine starts in a behaviour's first frame, so without this frame the first object
        // would be destroyed with no routine running.
        engine.RunFrame(Dt);

        // Warm-up: the first destroys size the engine's working lists.
        for (var i = 0; i < 5; i++)
        {
            SceneObject.Destroy(pickups[i]);
            engine.RunFrame(Dt);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 5; i < pickups.Count; i++)
        {
            SceneObject.Destroy(pickups[i]);
            // The frame is measured together with the Destroy call, so clean-up that the engine
            // leaves until the frame runs is counted too.
            engine.RunFrame(Dt);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Guards against a hollow pass: zero bytes would mean little if the objects were still
        // alive or still listed as roots.
        Assert.All(pickups, p => Assert.False(p.IsAlive));
        Assert.Empty(engine.World.Roots);
    }

    /// <summary>
    /// Builds a root with the trigger and the behaviour, and a child that holds the renderer. The
    /// mesh and material are shared by all pickups, so destroying one must leave them usable for
    /// the rest.
    /// </summary>
    private static SceneObject Pickup(int index, Mesh mesh, Material material)
    {
        var root = new SceneObject($"Pickup{index}");
        root.Transform.Position = new Vector3(0f, 0f, index * 3f);
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        root.AddComponent<Bobber>();
        var model = new SceneObject("Model");
        model.Transform.SetParent(root.Transform, keepWorldPose: false);
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return root;
    }

    private sealed class Bobber : Behaviour
    {
        protected internal override void OnFirstFrame() => StartRoutine(Bob());

        protected internal override void OnFrame() => Transform.Rotate(new Vector3(0f, 1f, 0f));

        /// <summary>
        /// Never ends by itself, so the routine is still active when its object is destroyed and
        /// has to be stopped as part of that.
        /// </summary>
        private static IEnumerator Bob()
        {
            while (true)
            {
                yield return null;
            }
        }
    }
}
