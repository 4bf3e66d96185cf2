namespace Countersteer.Engine;

/// <summary>
/// How a surface is shaded. The drawn colour is vertex colour × <see cref="Color"/> × 2 × <see cref="TintColor"/>
/// (rgb), alpha Color.A × TintColor.A, so the default grey tint changes nothing and a tint's alpha fades the surface.
/// </summary>
public sealed class Material
{
    public static readonly Color NeutralTint = new(0.5f, 0.5f, 0.5f, 1f);

    public Material(string name = "Material") => Name = name;

    public Material(string name, Color color) : this(name) => Color = color;

    public string Name { get; set; }

    /// <summary>The main colour.</summary>
    public Color Color { get; set; } = Color.White;

    public Color TintColor { get; set; } = NeutralTint;

    public Texture2D? Texture { get; set; }

    /// <summary>Light the surface gives off on its own (lamps, brake lights, neon), added after lighting.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Drawn at its colour with no sun or shade (skies, decals, glowing signs).</summary>
    public bool Unlit { get; set; }

    /// <summary>Blended over what is behind it and drawn after the opaque surfaces.</summary>
    public bool Transparent { get; set; }

    /// <summary>Sun highlight strength, 0 for matte; paint is glossy, tarmac is not.</summary>
    public float Glossiness { get; set; } = 0.3f;

    /// <summary>The colour the shader receives: main colour times the doubled tint.</summary>
    public Color EffectiveColor => new(
        Color.R * TintColor.R * 2f, Color.G * TintColor.G * 2f, Color.B * TintColor.B * 2f, Color.A * TintColor.A);

    /// <summary>Drawn in the blended pass: marked transparent or faded by its colours.</summary>
    public bool IsBlended => Transparent || EffectiveColor.A < 0.999f;

    /// <summary>A copy to colour on its own, as a car takes its own paint.</summary>
    public Material Clone() => (Material)MemberwiseClone();

    public override string ToString() => $"Material({Name})";
}
