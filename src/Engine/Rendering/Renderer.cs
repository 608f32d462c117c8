namespace Vellowick.Engine;

/// <summary>Something drawn with a material. Reading <see cref="Material"/> gives this renderer its own copy.</summary>
public abstract class Renderer : Component
{
    private Material? _shared;
    private Material? _instance;

    public Material? SharedMaterial
    {
        get => _instance ?? _shared;
        set
        {
            _shared = value;
            _instance = null;
        }
    }

    /// <summary>This renderer's own material instance, made from the shared one on first use.</summary>
    public Material Material
    {
        get
        {
            if (_instance is null)
            {
                _instance = _shared is null ? new Material("Default", Color.White) : new Material(_shared);
                _instance.Name = (_shared?.Name ?? "Default") + " (Instance)";
            }
            return _instance;
        }
        set
        {
            _shared = value;
            _instance = null;
        }
    }

    public bool CastShadows { get; set; } = true;

    public bool ReceiveShadows { get; set; } = true;

    // The draw plan's memory of this renderer as a shadow caster.
    internal ShadowTracking ShadowTracking;

    /// <summary>Only renderers on layers a camera's mask includes are drawn by it.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    protected internal override void OnCloned(Component original)
    {
        // A copy shares the template's shared material but never its instance.
        var source = (Renderer)original;
        _shared = source._instance ?? source._shared;
        _instance = source._instance is null ? null : new Material(source._instance);
        ShadowTracking = default;
    }
}

/// <summary>Draws a mesh at its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }
}

/// <summary>Factory for primitive objects.</summary>
public static class Primitives
{
    /// <summary>A child (or root) object drawing a primitive in one colour.</summary>
    public static SceneObject Create(PrimitiveShape shape, string name, Color color, SceneObject? parent = null, ShaderKind shader = ShaderKind.Lit)
    {
        var obj = parent is null ? new SceneObject(name) : parent.CreateChild(name);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Primitive(shape);
        r.SharedMaterial = new Material(name, color, shader);
        return obj;
    }
}
