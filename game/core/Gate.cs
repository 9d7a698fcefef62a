using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Physics;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Utilities;

namespace Corvale.Quenchway.Core;

/// <summary>One gate of a gate pair: a coloured panel labelled with its percentage and a trigger the character passes through.</summary>
public sealed class Gate : MBWithLog
{
    public const string TextFormat = "{0} -{1}%";

    internal TextMesh? _infoText;
    internal BoxCollider? _triggerCol;
    internal Transform? _fxContainer;
    private MeshRenderer[] _meshRenderers = [];

    public BoxCollider? TriggerCol => _triggerCol;

    public TextMesh? InfoText => _infoText;

    public IReadOnlyList<MeshRenderer> MeshRenderers => _meshRenderers;

    /// <summary>Dresses the gate: its own copy of <paramref name="colorMat"/> on every part, the label, and the effect.</summary>
    public void Init(string tName, int percent, Material colorMat, ObjectTemplate? fxPrefab)
    {
        ArgumentNullException.ThrowIfNull(colorMat);
        _infoText?.SceneObject.SetActive(false);

        // One copy per gate, shared by all its parts, so that each gate can be tinted on its own.
        var material = new Material(colorMat);
        foreach (var meshRenderer in _meshRenderers)
        {
            meshRenderer.SharedMaterial = material;
        }

        if (_infoText is not null)
        {
            _infoText.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, TextFormat, tName, percent);
            _infoText.SceneObject.SetActive(true);
        }

        if (fxPrefab is not null && _fxContainer is not null)
        {
            var fx = fxPrefab.Instantiate(_fxContainer.Position, Quaternion.Identity, _fxContainer);
            fx.Transform.LocalPosition = Vector3.Zero;
            fx.Transform.LocalRotation = Quaternion.Identity;
            fx.GetComponent<ParticleSystem>()?.Play();
        }
    }

    protected override void OnCreate() => _meshRenderers = [.. GetComponentsInChildren<MeshRenderer>(includeInactive: true)];
}
