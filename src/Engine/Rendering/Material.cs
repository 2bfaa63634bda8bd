namespace NineTrials.Engine.Rendering;

/// <summary>
/// Surface look: a colour ("_Color"), a texture ("_MainTex") and a few switches. Renderers share a
/// material until one asks for its own copy.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTexProperty = "_MainTex";

    readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    public string Name { get; set; }

    /// <summary>Drawn without lighting, in exactly its colour (lamps, screens, effects); emission is ignored.</summary>
    public bool Unlit { get; set; }

    /// <summary>Blended by alpha and drawn after opaque things.</summary>
    public bool Transparent { get; set; }

    /// <summary>Extra light a lit surface gives off, added after lighting.</summary>
    public Color Emission { get; set; } = Color.Black;

    public float Smoothness { get; set; } = 0.2f;

    public Material(string name, Color color)
    {
        Name = name;
        colors[ColorProperty] = color;
    }

    public Material(Material source)
    {
        Name = source.Name;
        Unlit = source.Unlit;
        Transparent = source.Transparent;
        Emission = source.Emission;
        Smoothness = source.Smoothness;
        foreach (var (k, v) in source.colors) colors[k] = v;
        foreach (var (k, v) in source.textures) textures[k] = v;
        foreach (var (k, v) in source.floats) floats[k] = v;
    }

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture2D? MainTexture
    {
        get => GetTexture(MainTexProperty);
        set => SetTexture(MainTexProperty, value);
    }

    public Color GetColor(string property) => colors.TryGetValue(property, out var c) ? c : Color.White;
    public void SetColor(string property, Color c) => colors[property] = c;
    public bool HasProperty(string property) => colors.ContainsKey(property) || textures.ContainsKey(property) || floats.ContainsKey(property);
    public Texture2D? GetTexture(string property) => textures.TryGetValue(property, out var t) ? t : null;
    public void SetTexture(string property, Texture2D? t) => textures[property] = t;
    public float GetFloat(string property) => floats.TryGetValue(property, out var f) ? f : 0f;
    public void SetFloat(string property, float v) => floats[property] = v;

    public override string ToString() => Name;
}
