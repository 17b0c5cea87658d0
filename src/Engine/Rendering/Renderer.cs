namespace Ondravel.Engine.Rendering;

/// <summary>
/// Something drawn in the world. Renderers are drawn back to front by sorting layer (<see cref="SortingLayers"/>),
/// then by <see cref="SortingOrder"/>, then farther z first, then in the order they were enabled.
/// Disabling the component hides it (it keeps its place and settings).
/// </summary>
public abstract class Renderer : Component
{
    private string _sortingLayerName = SortingLayers.DefaultName;
    private int _sortingLayerIndex;
    private int _sortingVersion = -1;
    private Material? _sharedMaterial;
    private Material? _ownMaterial;
    private MaterialPropertyBlock? _block;

    internal int RegistryIndex = -1;
    internal long Sequence;

    /// <summary>Its place in the last drawn camera's back-to-front order, and that drawing's stamp (the drawing's own).</summary>
    internal int DrawHint;
    internal int DrawStamp;

    public string SortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            _sortingLayerName = string.IsNullOrEmpty(value) ? SortingLayers.DefaultName : value;
            _sortingVersion = -1;
        }
    }

    /// <summary>The layer's place from the back; an unknown layer name counts as "Default" (0).</summary>
    public int SortingLayerIndex
    {
        get
        {
            if (_sortingVersion != SortingLayers.Version)
            {
                _sortingLayerIndex = Math.Max(0, SortingLayers.IndexOf(_sortingLayerName));
                _sortingVersion = SortingLayers.Version;
            }
            return _sortingLayerIndex;
        }
    }

    /// <summary>Higher draws later (on top) within a sorting layer.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The material, shared with other renderers; setting it drops this renderer's own copy.</summary>
    public Material SharedMaterial
    {
        get => _ownMaterial ?? _sharedMaterial ?? DefaultMaterial;
        set
        {
            _sharedMaterial = value;
            _ownMaterial = null;
        }
    }

    /// <summary>This renderer's own copy of its material, made on first use, so changes touch only this renderer.</summary>
    public Material Material
    {
        get => _ownMaterial ??= new Material(SharedMaterial);
        set => SharedMaterial = value;
    }

    /// <summary>The box around what is drawn, in world space.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Values that override the material's for this renderer only, or null.</summary>
    internal ShaderProperties? PropertyBlock => _block is { IsEmpty: false } ? _block : null;

    protected virtual Material DefaultMaterial => Material.DefaultSprite;

    /// <summary>Copies the block's values in (null or an empty block removes the override).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null || block.IsEmpty)
        {
            _block?.Clear();
            return;
        }
        (_block ??= new MaterialPropertyBlock()).CopyFrom(block);
    }

    /// <summary>Fills <paramref name="destination"/> with this renderer's override values.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (_block is null)
            destination.Clear();
        else
            destination.CopyFrom(_block);
    }

    public bool HasPropertyBlock => _block is { IsEmpty: false };

    protected override void OnEnable() => RenderRegistry.Add(this);

    internal override void EntityLayerChanged() => RenderRegistry.LayerChanged(this);

    protected override void OnDisable() => RenderRegistry.Remove(this);
}
