/*
 * Spawns a hit number in a loaded world and reads its label's alphas as time passes, then spawns a
 * second one once the first has gone back to the pool.
 */
using System.Numerics;
using Stoneleaf.Platform.Rendering;

namespace Corvale.Quenchway.Tests.Level;

public sealed class HitNumberFadeTests
{
    [Fact]
    public void HitNumber_StaysOpaqueForHalfItsRise_ThenLosesItsOutlineAndFades_AndARespawnedOneStartsOpaque()
    {
        using var rig = new WorldRig();
        rig.Load();

        rig.World.SpawnHitNumberFx(20, "+", Vector3.Zero);
        var label = Assert.Single(rig.Pool.Spawned).GetComponent<TextMesh>()!;
        // The checks fall 0.15, 0.4 and 0.7 seconds after the spawn: opaque, fading, gone.
        rig.Seconds(0.15f);
        Assert.Equal(1f, label.Color.A);

        // Past the middle the outline has gone first and the face is fading.
        rig.Seconds(0.25f);
        Assert.InRange(label.Color.A, 0.01f, 0.99f);
        Assert.Equal(0f, label.OutlineColor.A);

        rig.Seconds(0.3f);
        Assert.Empty(rig.Pool.Spawned);
        rig.World.SpawnHitNumberFx(10, "-", Vector3.Zero);
        var again = Assert.Single(rig.Pool.Spawned).GetComponent<TextMesh>()!;
        // A new label would be opaque anyway; only a reused one shows that both alphas are reset.
        Assert.Same(label, again);
        Assert.Equal(1f, again.Color.A);
        Assert.Equal(1f, again.OutlineColor.A);
    }
}
