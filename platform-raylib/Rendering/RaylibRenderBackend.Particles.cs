/*
 * Draws the particle systems for one camera as part of DrawCamera, after the sprites and before
 * the labels. The quads only join the batch here and are flushed by the end of 3D mode, so they
 * rely on depth writes and backface culling staying off until then.
 */
using System.Numerics;
using Raylib_cs;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Rendering;
using Color = Stoneleaf.Platform.Rendering.Color;
using Mesh = Stoneleaf.Platform.Rendering.Mesh;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;
using RTexture = Stoneleaf.Platform.Rendering.Texture;

namespace Stoneleaf.Platform.Raylib.Rendering;

// Particles: every live particle of every system, as a camera-facing soft disc.
public sealed unsafe partial class RaylibRenderBackend
{
    /// <summary>
    /// Quads keep the order of the systems and of their Live particles; nothing is sorted by
    /// distance.
    /// </summary>
    private void DrawParticles(RenderWorld world, Camera camera)
    {
        var systems = world.ParticleSystems;
        var camRight = camera.Transform.Right;
        var camUp = camera.Transform.Up;
        for (var i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            var live = ps.Live;
            if (live.IsEmpty || !camera.DrawsLayer(ps.SceneObject.Layer))
            {
                continue;
            }

            var local = ps.SimulationSpace == ParticleSimulationSpace.Local;
            // World-space particles already hold final positions, so the matrix is used only for
            // local ones.
            var toWorld = local ? ps.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
            Rlgl.SetTexture(ps.Texture is null ? _softDisc.Id : TextureFor(ps.Texture).Id);
            for (var k = 0; k < live.Length; k++)
            {
                ref readonly var p = ref live[k];
                // Corners lie half a size from the centre: size 2 spans -1 to 1.
                var h = ps.SizeOf(p) * 0.5f;
                var pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                EmitQuad(pos, camRight, camUp, -h, -h, h, h, 0f, 0f, 1f, 1f, ToRaylib(ps.ColorOf(p)));
            }
        }

        Rlgl.SetTexture(0);
    }
}
