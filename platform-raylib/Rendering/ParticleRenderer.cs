/*
 * Turns live particles into quads in Raylib's batch, system by system, without sorting them by
 * depth. Draw binds one texture per system, taken from the context's shared cache or from the disc
 * made in the constructor, then emits a quad per particle. The caller sets the depth and culling
 * state and must keep it until the batch is flushed.
 */
using System.Numerics;
using Raylib_cs;
using Stoneleaf.Platform.Rendering;
using RL = Raylib_cs.Raylib;
using RTexture = Stoneleaf.Platform.Rendering.Texture;

namespace Stoneleaf.Platform.Raylib.Rendering;

/// <summary>Draws every live particle of every system as a camera-facing quad: its own texture, or a soft disc.</summary>
internal sealed class ParticleRenderer : IDisposable
{
    private readonly RenderContext _context;
    private readonly Texture2D _softDisc;

    public ParticleRenderer(RenderContext context)
    {
        _context = context;
        // Uploaded outside the cache, so this class owns the disc and unloads it in Dispose.
        _softDisc = GpuResources.Upload(RTexture.SoftDisc()).Texture;
    }

    /// <summary>Emits the particles <paramref name="camera"/> sees into the batch (inside the scene's 3D mode).</summary>
    public void Draw(RenderWorld world, Camera camera)
    {
        var systems = world.ParticleSystems;
        var camRight = camera.Transform.Right;
        var camUp = camera.Transform.Up;
        for (var i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            var live = ps.Live;
            // Tested before TextureFor, so a skipped system causes no texture upload.
            if (live.IsEmpty || !camera.DrawsLayer(ps.SceneObject.Layer))
            {
                continue;
            }

            var local = ps.SimulationSpace == ParticleSimulationSpace.Local;
            var toWorld = local ? ps.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
            Rlgl.SetTexture(ps.Texture is null ? _softDisc.Id : _context.Resources.TextureFor(ps.Texture).Id);
            for (var k = 0; k < live.Length; k++)
            {
                ref readonly var p = ref live[k];
                var h = ps.SizeOf(p) * 0.5f;
                // Only the centre goes through the system's matrix: its rotation and scale move
                // local particles but don't tilt or resize their quads.
                var pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                BillboardQuad.Emit(pos, camRight, camUp, -h, -h, h, h, 0f, 0f, 1f, 1f, RaylibRenderBackend.ToRaylib(ps.ColorOf(p)));
            }
        }

        // Unbinds the last system's texture so that later batch drawing doesn't pick it up.
        Rlgl.SetTexture(0);
    }

    public void Dispose() => RL.UnloadTexture(_softDisc);
}
