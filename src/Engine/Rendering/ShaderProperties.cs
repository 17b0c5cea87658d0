/*
 * Keeps values in one table per type under integer ids; the name overloads get the id from
 * Shader.PropertyToId and call the id versions. Each change recounts the entries, so a renderer
 * can test for an empty override without touching the tables. The main and overlay colours live
 * both in the colour table and in fields, and setting, copying and clearing must keep the two in
 * step.
 */
using System.Numerics;

namespace Ondravel.Engine.Rendering;

/// <summary>Float, colour, vector and texture values by property id: what a material and a property block both hold.</summary>
public class ShaderProperties
{
    private readonly Dictionary<int, float> _floats = new();
    private readonly Dictionary<int, Color> _colors = new();
    private readonly Dictionary<int, Vector4> _vectors = new();
    private readonly Dictionary<int, Texture?> _textures = new();

    // The two colours every sprite reads every frame (its main colour and its overlay), kept beside the table as
    // well, so the drawing asks no table for them.
    private Color _mainColor, _overlayColor;
    /// <summary>
    /// The flags tell a colour that was never set from one set to the default value.
    /// </summary>
    private bool _hasMainColor, _hasOverlayColor;
    private int _entries;

    public bool IsEmpty => _entries == 0;

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToId(name), value);

    public void SetFloat(int id, float value)
    {
        _floats[id] = value;
        Counted();
    }

    public float GetFloat(string name) => GetFloat(Shader.PropertyToId(name));

    public float GetFloat(int id) => _floats.TryGetValue(id, out float v) ? v : 0f;

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToId(name), value);

    public void SetColor(int id, Color value)
    {
        _colors[id] = value;
        Held(id, value);
        Counted();
    }

    public Color GetColor(string name) => GetColor(Shader.PropertyToId(name));

    /// <summary>
    /// An unset colour reads as Color.Clear here, while Material.Color goes through TryGetColor and
    /// falls back to white.
    /// </summary>
    public Color GetColor(int id) => _colors.TryGetValue(id, out Color v) ? v : Color.Clear;

    public bool TryGetColor(int id, out Color value)
    {
        // These two ids are answered from the fields alone, so a write to the table that skips
        // Held would go unseen here.
        if (id == Shader.OverlayColorId)
        {
            value = _overlayColor;
            return _hasOverlayColor;
        }
        if (id == Shader.ColorId)
        {
            value = _mainColor;
            return _hasMainColor;
        }
        return _colors.TryGetValue(id, out value);
    }

    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToId(name), value);

    public void SetVector(int id, Vector4 value)
    {
        _vectors[id] = value;
        Counted();
    }

    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToId(name));

    public Vector4 GetVector(int id) => _vectors.TryGetValue(id, out Vector4 v) ? v : Vector4.Zero;

    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToId(name), value);

    public void SetTexture(int id, Texture? value)
    {
        // Null is stored as an entry, not a removal: GetTexture then returns null as for an unset
        // id, but HasProperty is true and IsEmpty false.
        _textures[id] = value;
        Counted();
    }

    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToId(name));

    public Texture? GetTexture(int id) => _textures.TryGetValue(id, out Texture? v) ? v : null;

    public bool HasProperty(string name) => HasProperty(Shader.PropertyToId(name));

    public bool HasProperty(int id) =>
        _floats.ContainsKey(id) || _colors.ContainsKey(id) || _vectors.ContainsKey(id) || _textures.ContainsKey(id);

    public void Clear()
    {
        _floats.Clear();
        _colors.Clear();
        _vectors.Clear();
        _textures.Clear();
        // Without this, TryGetColor would go on returning the old colours after the tables were
        // emptied.
        _hasMainColor = _hasOverlayColor = false;
        _mainColor = _overlayColor = default;
        _entries = 0;
    }

    /// <summary>Replaces every value here with those of <paramref name="source"/>.</summary>
    public void CopyFrom(ShaderProperties source)
    {
        // Ids that the source lacks must not survive the copy.
        Clear();
        foreach (KeyValuePair<int, float> p in source._floats)
            _floats[p.Key] = p.Value;
        foreach (KeyValuePair<int, Color> p in source._colors)
        {
            _colors[p.Key] = p.Value;
            // The copy bypasses SetColor, so the fields are filled here; one recount after the
            // loops covers all four tables.
            Held(p.Key, p.Value);
        }
        foreach (KeyValuePair<int, Vector4> p in source._vectors)
            _vectors[p.Key] = p.Value;
        foreach (KeyValuePair<int, Texture?> p in source._textures)
            _textures[p.Key] = p.Value;
        Counted();
    }

    private void Held(int id, Color value)
    {
        if (id == Shader.OverlayColorId)
            (_overlayColor, _hasOverlayColor) = (value, true);
        else if (id == Shader.ColorId)
            (_mainColor, _hasMainColor) = (value, true);
    }

    /// <summary>
    /// Summing the tables rather than adding one per set keeps overwrites from counting twice:
    /// setting the same float twice gives 1, while one id set as float and as colour gives 2.
    /// </summary>
    private void Counted() => _entries = _floats.Count + _colors.Count + _vectors.Count + _textures.Count;
}
