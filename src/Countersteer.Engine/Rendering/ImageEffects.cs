namespace Countersteer.Engine;

/// <summary>Full-screen effects of the camera on the same object, applied after the 3D view is drawn.</summary>
public sealed class ImageEffects : Component
{
    /// <summary>A filmic curve that rolls highlights off and deepens colour.</summary>
    public bool ToneMapping { get; set; }

    /// <summary>Brightness before the tone curve.</summary>
    public float Exposure { get; set; } = 1f;

    /// <summary>A colour laid over the whole view, stronger toward the edges.</summary>
    public bool ScreenOverlay { get; set; }

    public Color OverlayColor { get; set; } = new(0f, 0f, 0f, 0.45f);
}
