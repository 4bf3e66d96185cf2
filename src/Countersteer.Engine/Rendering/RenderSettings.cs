namespace Countersteer.Engine;

/// <summary>A runtime's look of the world: ambient light, fog and sky. Scenes set what they want when they build.</summary>
public sealed class RenderSettings
{
    /// <summary>Light from the sky on surfaces facing up; surfaces facing down get <see cref="GroundAmbientColor"/>.</summary>
    public Color AmbientColor { get; set; } = new(0.55f, 0.6f, 0.7f);

    public Color GroundAmbientColor { get; set; } = new(0.3f, 0.28f, 0.25f);

    public bool Fog { get; set; } = true;

    public Color FogColor { get; set; } = new(0.72f, 0.78f, 0.85f);

    /// <summary>Fog begins at this distance from the camera and is complete at <see cref="FogEnd"/> (linear).</summary>
    public float FogStart { get; set; } = 80f;

    public float FogEnd { get; set; } = 380f;

    public Color SkyTop { get; set; } = new(0.28f, 0.48f, 0.78f);

    public Color SkyHorizon { get; set; } = new(0.72f, 0.8f, 0.88f);

    /// <summary>Global graphics quality (the settings menu writes it).</summary>
    public QualitySettings Quality { get; } = new();
}

/// <summary>Graphics quality that holds for the whole application until changed.</summary>
public sealed class QualitySettings
{
    int _level = 2;
    int _textureLimit;
    float _resolutionScale = 1f;

    /// <summary>0 low, 1 medium, 2 high; switches shadows (off at 0). Anti-aliasing and textures are set on their own.</summary>
    public int Level
    {
        get => _level;
        set
        {
            _level = MathEx.Clamp(value, 0, 2);
            Shadows = _level > 0;
        }
    }

    /// <summary>Multisample count: 0 off, 2, 4 or 8.</summary>
    public int AntiAliasing { get; set; }

    /// <summary>0 full texture resolution, 1 half, 2 a quarter.</summary>
    public int TextureLimit
    {
        get => _textureLimit;
        set => _textureLimit = MathEx.Clamp(value, 0, 3);
    }

    /// <summary>Fraction of the window's pixels the 3D view is drawn at, scaled up after.</summary>
    public float ResolutionScale
    {
        get => _resolutionScale;
        set => _resolutionScale = MathEx.Clamp(value, 0.25f, 1f);
    }

    public bool Shadows { get; set; } = true;

    /// <summary>Objects farther than this from the camera are not drawn, whatever the far clip plane.</summary>
    public float DrawDistance { get; set; } = 2000f;
}
