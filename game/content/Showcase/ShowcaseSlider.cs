/*
 * Glides the controller along X each frame, turning back beyond Reach, while gravity builds up in
 * _fall. The trigger callbacks only recolour the sphere and do not affect its movement.
 */
using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Physics;
using Stoneleaf.Platform.Rendering;

namespace Corvale.Quenchway.Content.Showcase;

/// <summary>Moves the showcase's character controller back and forth through the gate trigger, tinting itself on entry and exit.</summary>
public sealed class ShowcaseSlider : Behaviour
{
    private const float Speed = 2f;
    private const float Reach = 3f;
    private const float Gravity = -9.81f;

    private CharacterController? _controller;
    private MeshRenderer? _renderer;
    private float _direction = 1f;
    private float _fall;

    protected override void OnCreate()
    {
        _controller = GetComponent<CharacterController>();
        _renderer = GetComponent<MeshRenderer>();
    }

    protected override void OnFrame()
    {
        if (_controller is null)
        {
            return;
        }

        var dt = SceneObject.Engine.Time.DeltaTime;
        // Takes the direction from the side it is on instead of flipping it: at x = 3.03 it
        // becomes -1 and stays -1 on later frames still beyond 3, so it cannot jitter at the edge.
        if (MathF.Abs(Transform.Position.X) > Reach)
        {
            _direction = -MathF.Sign(Transform.Position.X);
        }

        // _fall is a speed, so dt is applied again in Move; standing on ground resets it, so no
        // speed is saved up for the next drop.
        _fall = _controller.IsGrounded ? 0f : _fall + (Gravity * dt);
        _controller.Move(new Vector3(_direction * Speed * dt, _fall * dt, 0f));
    }

    protected override void OnTriggerEntered(Collider other) => Tint(ShowcaseScene.Lime);

    protected override void OnTriggerExited(Collider other) => Tint(ShowcaseScene.Soda);

    private void Tint(Color color)
    {
        // Does nothing without a renderer or material.
        if (_renderer?.SharedMaterial is { } m)
        {
            m.Color = color;
        }
    }
}
