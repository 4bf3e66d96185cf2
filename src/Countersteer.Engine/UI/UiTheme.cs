/*
 * Holds the colours, corner radii and text sizes that screens such as the ad video overlay pass to
 * the UI builder, so they share one look.
 */
namespace Countersteer.Engine;

/// <summary>The game's UI look: dark glassy panels, one hot accent, large readable type.</summary>
public static class UiTheme
{
    public static readonly Color Accent = Color.FromHex("#FF5A1F");
    public static readonly Color AccentSoft = Color.FromHex("#FF8A4C");
    /// <summary>
    /// The last component is alpha: 0.82 lets about 18% of the background show through.
    /// </summary>
    public static readonly Color Panel = new(0.05f, 0.06f, 0.08f, 0.82f);
    public static readonly Color PanelLight = new(0.13f, 0.15f, 0.19f, 0.92f);
    public static readonly Color Secondary = Color.FromHex("#2B313C");
    public static readonly Color Track = Color.FromHex("#1A1E26");
    public static readonly Color TextColor = Color.FromHex("#F3F5F8");
    public static readonly Color TextDim = Color.FromHex("#9AA3B2");
    public static readonly Color Money = Color.FromHex("#7CE38B");
    public static readonly Color Danger = Color.FromHex("#E5484D");
    public static readonly Color Outline = new(0f, 0f, 0f, 0.85f);

    /// <summary>
    /// Constants are copied into the assemblies that use them at compile time, so rebuild those
    /// after a change.
    /// </summary>
    public const float PanelRadius = 14f;
    public const float ButtonRadius = 10f;

    public const float TitleSize = 46f;
    public const float HeadingSize = 32f;
    public const float BodySize = 24f;
    public const float SmallSize = 18f;
}
