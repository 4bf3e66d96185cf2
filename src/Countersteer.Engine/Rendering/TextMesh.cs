using System.Numerics;

namespace Countersteer.Engine;

/// <summary>
/// Text that stands in the world at its object's position: a label over a pickup, a name over a car. It always
/// faces the viewer, and its size is given in metres, so it shrinks with distance like the things around it. The
/// UI's draw list paints it under every canvas.
/// </summary>
public sealed class TextMesh : Component
{
    public string Text { get; set; } = "";

    public Color Color { get; set; } = Color.White;

    /// <summary>Height of a line, metres.</summary>
    public float CharacterSize { get; set; } = 1f;

    public bool Bold { get; set; } = true;

    public Color? OutlineColor { get; set; } = new Color(0f, 0f, 0f, 0.85f);

    /// <summary>Not drawn when nearer than this to the camera (metres along the view), so a label parented to the camera still shows.</summary>
    public const float NearLimit = 0.05f;

    /// <summary>Screen-pixel font size and top-left of the text for a camera and screen; null when behind the camera or too small.</summary>
    internal (UiRect Rect, float FontSize)? Place(Camera camera, int screenWidth, int screenHeight, ITextMeasurer measurer)
    {
        var position = Transform.DrawnPosition;
        var screen = camera.WorldToScreenPoint(position, screenWidth, screenHeight);
        if (screen.Z <= NearLimit) return null;
        // Pixels per metre at that depth.
        float pixelsPerMetre = screenHeight / (2f * screen.Z * MathF.Tan(camera.FieldOfView * MathEx.Deg2Rad * 0.5f));
        float size = CharacterSize * pixelsPerMetre;
        if (size < 4f) return null;
        size = MathF.Min(size, 400f);
        float width = measurer.MeasureWidth(Text, size, Bold);
        // Screen y from the top; the text is centred on its point.
        var topLeft = new Vector2(screen.X - width * 0.5f, screenHeight - screen.Y - size * 0.5f);
        return (new UiRect(topLeft.X, topLeft.Y, width, size), size);
    }
}
