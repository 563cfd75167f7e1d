using Lanekeep.Engine.Mathematics;

namespace Lanekeep.Engine.Rendering;

/// <summary>
/// Named shader parameters. The sprite draw applies the flash parameters on the CPU: the colour moves toward
/// "_Color" by "_Lerp" and its alpha is multiplied by 1 − "_Fade". Other names are stored and otherwise ignored.
/// </summary>
public sealed class Material
{
    public const string ColorParameter = "_Color";
    public const string LerpParameter = "_Lerp";
    public const string FadeParameter = "_Fade";

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);

    // The flash parameters are read for every sprite every frame, so they live in fields.
    private Color flashColor = Color.White;
    private float lerp;
    private float fade;

    public Material(string shaderName = "Sprites/Default") => ShaderName = shaderName;

    public string ShaderName { get; }

    public void SetFloat(string name, float value)
    {
        if (name == LerpParameter) lerp = value;
        else if (name == FadeParameter) fade = value;
        else floats[name] = value;
    }

    /// <summary>0 for a name never set.</summary>
    public float GetFloat(string name)
    {
        if (name == LerpParameter) return lerp;
        if (name == FadeParameter) return fade;
        return floats.TryGetValue(name, out var v) ? v : 0f;
    }

    public void SetColor(string name, Color value)
    {
        if (name == ColorParameter) flashColor = value;
        else colors[name] = value;
    }

    /// <summary>White for "_Color" until set, clear for other names never set.</summary>
    public Color GetColor(string name)
    {
        if (name == ColorParameter) return flashColor;
        return colors.TryGetValue(name, out var v) ? v : Color.Clear;
    }

    public bool HasFloat(string name) => name == LerpParameter || name == FadeParameter || floats.ContainsKey(name);

    /// <summary>The colour a sprite of colour <paramref name="baseColor"/> is drawn with.</summary>
    public Color Apply(Color baseColor)
    {
        float t = Math.Clamp(lerp, 0f, 1f);
        float keep = 1f - Math.Clamp(fade, 0f, 1f);
        return new Color(
            baseColor.R + (flashColor.R - baseColor.R) * t,
            baseColor.G + (flashColor.G - baseColor.G) * t,
            baseColor.B + (flashColor.B - baseColor.B) * t,
            baseColor.A * keep);
    }
}
