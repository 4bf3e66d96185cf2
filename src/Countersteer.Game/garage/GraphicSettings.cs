using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// On a scene's main camera: applies the saved graphics level before the first frame and whenever the settings
/// change it. Tone mapping only at high; the screen overlay is always off. Our renderer also scales the 3D view's
/// resolution, shadows and draw distance with the level.
/// </summary>
public sealed class GraphicSettings : Component
{
    /// <summary>The camera's effects for the tone curve and for the overlay (one component may carry both).</summary>
    public ImageEffects? tone, overlay;

    // Far clip plane and draw distance per level, metres. Low also draws the 3D view at three quarters of the
    // window's pixels, which is what keeps a weak laptop GPU at 60 frames a second.
    static readonly float[] FarClip = [300f, 400f, 400f];
    static readonly float[] DrawDistance = [180f, 400f, 2000f];
    static readonly float[] ResolutionScale = [0.75f, 1f, 1f];

    /// <summary>Puts the effects and this component on a scene's main camera.</summary>
    public static GraphicSettings AddTo(SceneObject camera)
    {
        var effects = camera.GetComponent<ImageEffects>() ?? camera.AddComponent<ImageEffects>();
        var graphics = camera.AddComponent<GraphicSettings>();
        graphics.tone = effects;
        graphics.overlay = effects;
        return graphics;
    }

    protected override void OnStart() => SetGraphics();

    public void SetGraphics()
    {
        int level = Prefs.GetInt(ProfileKeys.GraphicsLevel);
        // A value no button writes changes nothing.
        if (level < 0 || level > 2) return;

        if (tone is not null) tone.ToneMapping = level == 2;
        if (overlay is not null) overlay.ScreenOverlay = false;
        if (GetComponent<Camera>() is { } lens) lens.FarClip = FarClip[level];

        // Global until the next call, whichever scene is up.
        var quality = Runtime.Rendering.Quality;
        quality.Level = level;
        quality.AntiAliasing = level == 2 ? 2 : 0;
        quality.TextureLimit = level == 0 ? 1 : 0;
        quality.ResolutionScale = ResolutionScale[level];
        quality.DrawDistance = DrawDistance[level];
    }
}
