using System.Numerics;

namespace Countersteer.Engine;

/// <summary>The sun: parallel light shining along its object's forward direction.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.9f);

    public float Intensity { get; set; } = 1f;

    /// <summary>The way the light travels (from the sun toward the ground).</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>The first enabled light of the scene.</summary>
    public static Light? Sun(Runtime runtime) => runtime.FindObjectOfType<Light>();
}
