using System.Numerics;

namespace Countersteer.Engine;

/// <summary>
/// A view into the scene from its object's pose, looking along the object's forward (+z) with +y up. The host
/// draws the main camera's view.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    float _fieldOfView = 60f;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = MathEx.Clamp(value, 1f, 179f);
    }

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 1000f;

    /// <summary>Solid background; null draws the sky gradient of the render settings.</summary>
    public Color? ClearColor { get; set; }

    /// <summary>Order among cameras: the lower is drawn first.</summary>
    public float Depth { get; set; }

    /// <summary>The enabled camera on the object tagged "MainCamera", else the first enabled camera; null if none.</summary>
    public static Camera? Main(Runtime runtime)
    {
        foreach (var tagged in runtime.FindAllWithTag(MainCameraTag))
            foreach (var c in tagged.GetComponents<Camera>())
                if (c.IsActiveAndEnabled) return c;
        return runtime.FindObjectOfType<Camera>();
    }

    /// <summary>World to view: x right, y up, z forward from the camera, in row-vector form (v × M).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.DrawnRotation) * Matrix4x4.CreateTranslation(Transform.DrawnPosition);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>
    /// View to clip for our left-handed view space (z into the screen), with depth −1 at the near plane and +1 at
    /// the far one as OpenGL expects; no mirroring is needed afterwards.
    /// </summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float f = 1f / MathF.Tan(FieldOfView * MathEx.Deg2Rad * 0.5f);
        float n = NearClip, far = FarClip;
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + n) / (far - n), 1f,
            0f, 0f, -2f * far * n / (far - n), 0f);
    }

    /// <summary>Pixel position (origin bottom-left) of a world point and its depth along the view; z ≤ 0 is behind.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int screenWidth, int screenHeight)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(v, 1f), ProjectionMatrix(screenWidth / (float)Math.Max(1, screenHeight)));
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(0f, 0f, v.Z);
        return new Vector3((clip.X / clip.W * 0.5f + 0.5f) * screenWidth, (clip.Y / clip.W * 0.5f + 0.5f) * screenHeight, v.Z);
    }

    /// <summary>The world ray through a pixel (origin bottom-left).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel, int screenWidth, int screenHeight)
    {
        float aspect = screenWidth / (float)Math.Max(1, screenHeight);
        float t = MathF.Tan(FieldOfView * MathEx.Deg2Rad * 0.5f);
        float x = (pixel.X / screenWidth * 2f - 1f) * t * aspect;
        float y = (pixel.Y / screenHeight * 2f - 1f) * t;
        var dir = Vector3.Normalize(Transform.TransformDirection(new Vector3(x, y, 1f)));
        return (Transform.Position, dir);
    }
}
