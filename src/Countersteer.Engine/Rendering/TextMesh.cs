using System.Numerics;

namespace Countersteer.Engine;

/// <summary>
/// Text that stands in the world at its object's position, as tall as <see cref="CharacterSize"/> metres, always
/// facing the viewer; drawn over the 3D view with the UI, smaller with distance, outlined so it reads on any ground.
/// A name over a car, an amount over a pickup.
/// </summary>
public sealed class TextMesh : Component
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;

    /// <summary>Height of a line, metres.</summary>
    public float CharacterSize { get; set; } = 0.5f;

    /// <summary>Largest size on screen, pixels: a label right by the camera stays a label.</summary>
    public float MaxPixelSize { get; set; } = 48f;

    public bool Bold { get; set; } = true;

    /// <summary>The outline; its alpha fades with the text's.</summary>
    public Color? OutlineColor { get; set; } = new Color(0f, 0f, 0f, 0.85f);

    /// <summary>Where its line goes on a screen seen through <paramref name="camera"/>: centre top-left origin, font size; null when behind the camera.</summary>
    public (Vector2 Centre, float FontSize)? Project(Camera camera, int screenWidth, int screenHeight)
    {
        // Drawn between steps like the camera and the cars, so a label carried by either does not judder.
        var p = camera.WorldToScreenPoint(Transform.DrawnPosition, screenWidth, screenHeight);
        if (p.Z <= camera.NearClip) return null;
        float pixelsPerMetre = screenHeight / (2f * p.Z * MathF.Tan(camera.FieldOfView * MathEx.Deg2Rad * 0.5f));
        float size = MathF.Min(CharacterSize * pixelsPerMetre, MaxPixelSize);
        if (size < 9f) return null;
        return (new Vector2(p.X, screenHeight - p.Y), size);
    }
}
