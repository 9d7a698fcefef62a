using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Platform.Physics;

/// <summary>
/// A capsule mover for characters: <see cref="Move"/> displaces the object, sliding along solid colliders instead of entering
/// them, and reports whether it stands on ground and how fast it actually moved. The capsule stands upright along world Y at
/// the object's position plus <see cref="Center"/>; the object's rotation and scale do not change it. It is also a collider,
/// so triggers see it (as a mover); other movers do not block it.
/// </summary>
public sealed class CharacterController : Collider
{
    private const int MaxSubsteps = 256;
    private const int ResolveIterations = 4;

    // Room for the solids around the character from the start: growing at its first move would allocate in a running frame.
    private readonly List<Collider> _solids = new(32);
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private Vector3 _a;
    private Vector3 _b;
    private bool _warnedDisabled;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeChanged();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(0.01f, value);
            MarkShapeChanged();
        }
    }

    /// <summary>Full height including both caps.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = MathF.Max(0f, value);
            MarkShapeChanged();
        }
    }

    /// <summary>Gap within which a surface still counts as touched (keeps the grounded flag steady on flat ground).</summary>
    public float SkinWidth { get; set; } = 0.08f;

    /// <summary>Highest ledge the controller climbs while walking.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>Steepest ground, in degrees, that still counts as ground below rather than a wall.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>True when ground lay below within the skin width at the end of the last <see cref="Move"/>.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Actual displacement of the last <see cref="Move"/> divided by that frame's duration.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The sides touched during the last <see cref="Move"/>.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>Character controllers are never triggers; asking for one logs an error.</summary>
    public override bool IsTrigger
    {
        get => false;
        set
        {
            if (value)
            {
                EngineLog.Error("a character controller cannot be a trigger", this);
            }
        }
    }

    internal override float SweepSpacing => _radius;

    private float HalfAxis => MathF.Max(0f, (_height * 0.5f) - _radius);

    /// <summary>
    /// Moves by <paramref name="displacement"/> in substeps of at most half the radius, pushing out of solids after each one so
    /// that the capsule neither tunnels nor sticks: the part of the motion into a surface is removed, the rest slides on.
    /// </summary>
    public CollisionFlags Move(Vector3 displacement)
    {
        if (!IsActiveAndEnabled || World is not { } world)
        {
            if (!_warnedDisabled)
            {
                _warnedDisabled = true;
                EngineLog.Warning($"Move was called on the disabled character controller of {Name}; it does not move", this);
            }

            return CollisionFlags.None;
        }

        if (!float.IsFinite(displacement.X) || !float.IsFinite(displacement.Y) || !float.IsFinite(displacement.Z))
        {
            EngineLog.Error($"character controller of {Name}: the displacement {displacement} is not a number; it does not move", this);
            return CollisionFlags.None;
        }

        world.SyncAll();
        var transform = Transform;
        var start = transform.Position;
        var up = new Vector3(0f, HalfAxis, 0f);
        var localA = _center - up;
        var localB = _center + up;
        var reach = _radius + MathF.Max(SkinWidth, 0.001f);
        var startBox = Geometry.CapsuleBounds(start + localA, start + localB, reach);
        var box = startBox.Union(startBox.Translated(displacement)).Expanded(StepOffset);
        world.QuerySolids(box, _solids, transform);

        var probe = new CapsuleProbe
        {
            Radius = _radius,
            Reach = reach,
            CosSlopeLimit = MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * (MathF.PI / 180f)),
        };
        var length = displacement.Length();
        var substeps = Math.Clamp((int)MathF.Ceiling(length / (_radius * 0.5f)), 1, MaxSubsteps);
        var step = displacement / substeps;
        var position = start;
        var pushed = CollisionFlags.None;
        var touched = CollisionFlags.None;
        for (var i = 0; i < substeps; i++)
        {
            var before = position;
            position += step;
            touched = Resolve(ref position, localA, localB, ref probe, out var pushedNow);
            pushed |= pushedNow;
            if ((pushedNow & CollisionFlags.Sides) != 0 && StepOffset > 0f && step.Y <= 0f)
            {
                TryStepUp(before, step, ref position, localA, localB, ref probe, ref touched);
            }
        }

        transform.Position = position;
        IsGrounded = (touched & CollisionFlags.Below) != 0;
        CollisionFlags = pushed | touched;
        var dt = SceneObject.Engine.Time.DeltaTime;
        Velocity = dt > 0f ? (position - start) / dt : Vector3.Zero;
        return CollisionFlags;
    }

    private CollisionFlags Resolve(ref Vector3 position, Vector3 localA, Vector3 localB, ref CapsuleProbe probe, out CollisionFlags pushed)
    {
        probe.A = position + localA;
        probe.B = position + localB;
        probe.Offset = Vector3.Zero;
        probe.Touched = CollisionFlags.None;
        probe.Pushed = CollisionFlags.None;
        for (var iteration = 0; iteration < ResolveIterations; iteration++)
        {
            probe.Moved = false;
            for (var i = 0; i < _solids.Count; i++)
            {
                _solids[i].ResolveCapsule(ref probe);
            }

            if (!probe.Moved)
            {
                break;
            }
        }

        position += probe.Offset;
        pushed = probe.Pushed;
        return probe.Touched;
    }

    /// <summary>
    /// Retries a blocked horizontal substep raised by the step offset and then lowered back onto what is below; kept only when
    /// it gets further and ends on ground, so walls stay walls and low ledges are climbed.
    /// </summary>
    private void TryStepUp(Vector3 before, Vector3 step, ref Vector3 position, Vector3 localA, Vector3 localB, ref CapsuleProbe probe, ref CollisionFlags touched)
    {
        var horizontal = new Vector3(step.X, 0f, step.Z);
        if (horizontal.LengthSquared() < 1e-10f)
        {
            return;
        }

        var raised = before + new Vector3(0f, StepOffset, 0f);
        Resolve(ref raised, localA, localB, ref probe, out var pushedUp);
        if ((pushedUp & CollisionFlags.Above) != 0)
        {
            return;
        }

        raised += horizontal;
        Resolve(ref raised, localA, localB, ref probe, out _);
        var down = StepOffset + MathF.Max(0f, -step.Y);
        var drops = Math.Max(1, (int)MathF.Ceiling(down / (_radius * 0.5f)));
        var stepTouched = CollisionFlags.None;
        for (var i = 0; i < drops && (stepTouched & CollisionFlags.Below) == 0; i++)
        {
            raised.Y -= down / drops;
            stepTouched = Resolve(ref raised, localA, localB, ref probe, out _);
        }

        var gainedStepped = Vector3.Dot(raised - before, horizontal);
        var gainedBlocked = Vector3.Dot(position - before, horizontal);
        if ((stepTouched & CollisionFlags.Below) != 0 && gainedStepped > gainedBlocked + 1e-4f && raised.Y - before.Y <= StepOffset + 1e-3f)
        {
            position = raised;
            touched = stepTouched;
        }
    }

    private protected override Aabb RefreshShape(Transform transform)
    {
        var p = transform.Position + _center;
        var up = new Vector3(0f, HalfAxis, 0f);
        _a = p - up;
        _b = p + up;
        return Geometry.CapsuleBounds(_a, _b, _radius);
    }

    private protected override Vector3 ClosestPointCore(Vector3 point) => Geometry.ClosestOnCapsule(_a, _b, _radius, point);

    private protected override bool RaycastCore(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal) =>
        Geometry.RayCapsule(_a, _b, _radius, origin, direction, maxDistance, out distance, out normal);

    internal override ConvexShape Shape => ConvexShape.Capsule(_a, _b, _radius);
}
