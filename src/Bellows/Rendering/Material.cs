using System.Numerics;

namespace Bellows.Rendering;

/// <summary>
/// How a surface is drawn: a shader by name, a main colour and texture, and named properties.
/// Shaders the desktop knows: "Lit", "Unlit" and "Scroll" (lit, its uv sliding by the vector "speed"
/// per second, which is how a belt moves). The names "_Color" and "_MainTex" reach the main colour
/// and texture, so code written against the usual property names works.
/// </summary>
public class Material : Asset, ICloneableAsset
{
    public const string Lit = "Lit";
    public const string Unlit = "Unlit";
    public const string Scroll = "Scroll";

    private const string ColorName = "_Color";
    private const string MainTexName = "_MainTex";

    public string shader = Lit;
    public Color color = Color.white;
    public Texture? mainTexture;
    public Vector2 mainTextureOffset;
    public Vector2 mainTextureScale = Vector2.One;
    public Dictionary<string, float> floats = new();
    public Dictionary<string, Vector4> vectors = new();
    public Dictionary<string, Color> colors = new();
    public Dictionary<string, Texture> textures = new();

    public Material() { }

    public Material(string shader) => this.shader = shader;

    /// <summary>A copy of another material: its shader, colour, texture and every property.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        CopyFrom(source);
    }

    public static Material CreateDefault() => new(Lit) { name = "Default", color = new Color(0.8f, 0.8f, 0.8f) };

    // ---- properties --------------------------------------------------------------------------

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetInt(string name, int value) => floats[name] = value;

    public int GetInt(string name) => (int)GetFloat(name);

    public void SetVector(string name, Vector4 value) => vectors[name] = value;

    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public void SetColor(string name, Color value)
    {
        if (name == ColorName) color = value;
        else colors[name] = value;
    }

    public Color GetColor(string name)
    {
        if (name == ColorName) return color;
        return colors.TryGetValue(name, out var v) ? v : Color.clear;
    }

    public void SetTexture(string name, Texture? value)
    {
        if (name == MainTexName) { mainTexture = value; return; }
        if (value is null) textures.Remove(name);
        else textures[name] = value;
    }

    public Texture? GetTexture(string name)
    {
        if (name == MainTexName) return mainTexture;
        return textures.TryGetValue(name, out var v) ? v : null;
    }

    /// <summary>True for the main colour and texture, for the properties the shader reads, and for any set property.</summary>
    public bool HasProperty(string name)
    {
        if (name is ColorName or MainTexName) return true;
        if (shader == Scroll && name == "speed") return true;
        return floats.ContainsKey(name) || vectors.ContainsKey(name) || colors.ContainsKey(name) || textures.ContainsKey(name);
    }

    public void CopyPropertiesFromMaterial(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        CopyFrom(source);
    }

    public Asset CloneAsset() => new Material(this) { name = name + " (Instance)" };

    private void CopyFrom(Material source)
    {
        shader = source.shader;
        color = source.color;
        mainTexture = source.mainTexture;
        mainTextureOffset = source.mainTextureOffset;
        mainTextureScale = source.mainTextureScale;
        floats = new Dictionary<string, float>(source.floats);
        vectors = new Dictionary<string, Vector4>(source.vectors);
        colors = new Dictionary<string, Color>(source.colors);
        textures = new Dictionary<string, Texture>(source.textures);
    }
}
