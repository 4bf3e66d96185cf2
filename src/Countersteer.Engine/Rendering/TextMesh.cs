using System.Numerics;

namespace Countersteer.Engine;

/// <summary>
/// Text that stands in the world at its object's position, as tall as <see cref="CharacterSize"/> metres, always
/// facing the viewer; drawn over the 3D view with the UI, smaller with distance, outlined so it reads on any ground.
/// </summary>
public sealed class TextMesh : Component
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;

    /// <summary>Height of a line, metres.</summary>
    public float CharacterSize { get; set; } = 0.5f;

    /// <summary>Where its line goes on a screen seen through <paramref name="camera"/>: centre top-left origin, font size; null when behind or too small.</summary>
    public (Vector2 Centre, float FontSize)? Project(Camera camera, int screenWidth, int screenHeight)
    {
        var p = camera.WorldToScreenPoint(Transform.Position, screenWidth, screenHeight);
        if (p.Z <= camera.NearClip) return null;
        float pixelsPerMetre = screenHeight / (2f * p.Z * MathF.Tan(camera.FieldOfView * MathEx.Deg2Rad * 0.5f));
        float size = MathF.Min(CharacterSize * pixelsPerMetre, 48f);
        if (size < 9f) return null;
        return (new Vector2(p.X, screenHeight - p.Y), size);
    }
}
