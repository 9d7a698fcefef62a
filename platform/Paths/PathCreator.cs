using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Platform.Paths;

/// <summary>A scene component that turns a list of points into a smooth open path and serves it, sampled, in world space.</summary>
/// <remarks>
/// The curve is kept in the component's local space, so moving, turning or scaling the object (or a parent) moves the
/// path with it. <see cref="Path"/> is resampled lazily: only on the first read after the points, the sampling settings
/// or the transform's world pose changed, so reading it every frame costs a version check.
/// </remarks>
public sealed class PathCreator : Behaviour
{
    private readonly List<Vector3> _scratch = [];
    private BezierPath? _bezierPath;
    private VertexPath? _path;
    private int _builtTransformVersion = -1;
    private bool _dirty = true;
    private float _spacing = VertexPath.DefaultSpacing;
    private float _maxAngleError = VertexPath.DefaultMaxAngleError;

    /// <summary>The curve in the component's local space; null until points are given.</summary>
    public BezierPath? BezierPath
    {
        get => _bezierPath;
        set
        {
            _bezierPath = value;
            _dirty = true;
        }
    }

    public bool HasPath => _bezierPath is not null;

    /// <summary>Where the sampled path is kept between instances of one template (a level loaded again); none: sampled each time.</summary>
    public PathCache? Cache { get; set; }

    /// <summary>Distance between neighbouring vertices of <see cref="Path"/>, in world units.</summary>
    public float Spacing
    {
        get => _spacing;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _spacing = value;
            _dirty = true;
        }
    }

    /// <summary>Largest turn of the curve, in degrees, between neighbouring vertices of <see cref="Path"/>.</summary>
    public float MaxAngleError
    {
        get => _maxAngleError;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _maxAngleError = value;
            _dirty = true;
        }
    }

    /// <summary>The sampled path in world space, or null while there is no curve.</summary>
    public VertexPath? Path
    {
        get
        {
            if (_bezierPath is null)
            {
                return null;
            }

            if (_dirty || _path is null || _builtTransformVersion != Transform.Version)
            {
                Rebuild();
            }

            return _path;
        }
    }

    /// <summary>Builds the curve through <paramref name="points"/>, given in world space or in this object's local space.</summary>
    /// <returns>False (with an error logged, and the path cleared) for fewer than two points.</returns>
    public bool SetPoints(IReadOnlyList<Vector3> points, bool worldSpace = true)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count < 2)
        {
            EngineLog.Error($"path {SceneObject.Name}: {Paths.BezierPath.TooFewPointsMessage} Got {points.Count}.", this);
            BezierPath = null;
            return false;
        }

        _scratch.Clear();
        for (var i = 0; i < points.Count; i++)
        {
            _scratch.Add(worldSpace ? Transform.InverseTransformPoint(points[i]) : points[i]);
        }

        BezierPath = new BezierPath(_scratch);
        _scratch.Clear();
        return true;
    }

    /// <summary>Resamples <see cref="Path"/> now from the current curve and world pose.</summary>
    public void Rebuild()
    {
        _dirty = false;
        _builtTransformVersion = Transform.Version;
        if (_bezierPath is null)
        {
            _path = null;
            return;
        }

        var toWorld = Transform.LocalToWorldMatrix;
        var worldCurve = _bezierPath;
        if (!toWorld.IsIdentity)
        {
            _scratch.Clear();
            foreach (var anchor in _bezierPath.Anchors)
            {
                _scratch.Add(Vector3.Transform(anchor, toWorld));
            }

            worldCurve = new BezierPath(_scratch, Transform.TransformDirection(_bezierPath.Up));
            _scratch.Clear();
        }

        _path = Cache is { } cache ? cache.Get(worldCurve, _spacing, _maxAngleError) : new VertexPath(worldCurve, _spacing, _maxAngleError);
    }
}
