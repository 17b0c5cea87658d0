using System.Numerics;

namespace Ondravel.Engine.Rendering;

/// <summary>Float, colour, vector and texture values by property id: what a material and a property block both hold.</summary>
public class ShaderProperties
{
    private readonly Dictionary<int, float> _floats = new();
    private readonly Dictionary<int, Color> _colors = new();
    private readonly Dictionary<int, Vector4> _vectors = new();
    private readonly Dictionary<int, Texture?> _textures = new();

    public bool IsEmpty => _floats.Count == 0 && _colors.Count == 0 && _vectors.Count == 0 && _textures.Count == 0;

    public void SetFloat(string name, float value) => _floats[Shader.PropertyToId(name)] = value;

    public void SetFloat(int id, float value) => _floats[id] = value;

    public float GetFloat(string name) => GetFloat(Shader.PropertyToId(name));

    public float GetFloat(int id) => _floats.TryGetValue(id, out float v) ? v : 0f;

    public void SetColor(string name, Color value) => _colors[Shader.PropertyToId(name)] = value;

    public void SetColor(int id, Color value) => _colors[id] = value;

    public Color GetColor(string name) => GetColor(Shader.PropertyToId(name));

    public Color GetColor(int id) => _colors.TryGetValue(id, out Color v) ? v : Color.Clear;

    public bool TryGetColor(int id, out Color value) => _colors.TryGetValue(id, out value);

    public void SetVector(string name, Vector4 value) => _vectors[Shader.PropertyToId(name)] = value;

    public void SetVector(int id, Vector4 value) => _vectors[id] = value;

    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToId(name));

    public Vector4 GetVector(int id) => _vectors.TryGetValue(id, out Vector4 v) ? v : Vector4.Zero;

    public void SetTexture(string name, Texture? value) => _textures[Shader.PropertyToId(name)] = value;

    public void SetTexture(int id, Texture? value) => _textures[id] = value;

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
    }

    /// <summary>Replaces every value here with those of <paramref name="source"/>.</summary>
    public void CopyFrom(ShaderProperties source)
    {
        Clear();
        foreach (KeyValuePair<int, float> p in source._floats)
            _floats[p.Key] = p.Value;
        foreach (KeyValuePair<int, Color> p in source._colors)
            _colors[p.Key] = p.Value;
        foreach (KeyValuePair<int, Vector4> p in source._vectors)
            _vectors[p.Key] = p.Value;
        foreach (KeyValuePair<int, Texture?> p in source._textures)
            _textures[p.Key] = p.Value;
    }
}
