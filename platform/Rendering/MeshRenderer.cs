using Stoneleaf.Platform.Core;

namespace Stoneleaf.Platform.Rendering;

/// <summary>Draws a mesh at its object's transform with a material that is usually shared with other renderers.</summary>
public sealed class MeshRenderer : Behaviour
{
    private Material? _instance;

    public Mesh? Mesh { get; set; }

    /// <summary>The material as shared with other renderers: changing it changes all of them.</summary>
    public Material? SharedMaterial { get; set; }

    /// <summary>This renderer's own copy of the shared material, made on first access; changes affect this renderer only.</summary>
    public Material? Material
    {
        get
        {
            if (SharedMaterial is null)
            {
                return null;
            }

            if (!ReferenceEquals(_instance, SharedMaterial))
            {
                _instance = new Material(SharedMaterial) { Name = SharedMaterial.Name + " (Instance)" };
                SharedMaterial = _instance;
            }

            return _instance;
        }
        set
        {
            SharedMaterial = value;
            _instance = value;
        }
    }

    /// <summary>Whether the backend may draw a shadow for it (blob shadows are separate sprites).</summary>
    public bool CastShadow { get; set; } = true;

    protected internal override void OnEnabled() => RenderWorld.For(SceneObject.Engine).AddRenderer(this);

    protected internal override void OnDisabled() => RenderWorld.For(SceneObject.Engine).RemoveRenderer(this);
}
