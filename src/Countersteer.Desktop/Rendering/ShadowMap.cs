using System.Numerics;
using Raylib_cs;

namespace Countersteer.Desktop.Rendering;

/// <summary>
/// One depth map of the sun's view over a square around what the camera looks at; casters are drawn into it
/// and lit surfaces compare against it. Where the GL library lets us, the map compares and blends in its
/// sampler, so one texture read is a filtered shadow.
/// </summary>
public sealed class ShadowMap : IDisposable
{
    /// <summary>Texels each way at the high graphics level; medium uses half (a quarter of the pixels to fill).</summary>
    public const int HighSize = 2048, MediumSize = 1024;

    // Metres of ground, each way from the centre, that get shadows; beyond it the sun shines unshaded.
    public const float HalfExtent = 45f;
    const float DepthRange = 400f;

    RenderTexture2D _target;

    public bool Ready => _target.Id != 0;

    /// <summary>Texels each way of the map now loaded.</summary>
    public int Size { get; private set; }

    /// <summary>True when the map compares depth in its sampler (a <c>sampler2DShadow</c> reads it).</summary>
    public bool HardwareCompare { get; private set; }

    public Texture2D DepthTexture => _target.Depth;

    /// <summary>Loads the map at <paramref name="size"/> texels each way unless it already is that size.</summary>
    public void Load(int size)
    {
        if (Ready && Size == size) return;
        Dispose();
        Size = size;
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return;
        Rlgl.EnableFramebuffer(fbo);
        uint depth = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(depth);
            Size = 0;
            return;
        }
        var texture = new Texture2D { Id = depth, Width = Size, Height = Size, Mipmaps = 1, Format = (PixelFormat)19 };
        // Begin/EndTextureMode size the viewport from the colour texture, so it carries the map's size too.
        _target = new RenderTexture2D { Id = fbo, Texture = texture, Depth = texture };
        Rlgl.TextureParameters(depth, 0x2802 /* GL_TEXTURE_WRAP_S */, 0x812F /* GL_CLAMP_TO_EDGE */);
        Rlgl.TextureParameters(depth, 0x2803 /* GL_TEXTURE_WRAP_T */, 0x812F);
        HardwareCompare = NativeGl.CanSetTextureParameters;
        if (HardwareCompare)
        {
            Rlgl.TextureParameters(depth, 0x2800 /* GL_TEXTURE_MAG_FILTER */, 0x2601 /* GL_LINEAR */);
            Rlgl.TextureParameters(depth, 0x2801 /* GL_TEXTURE_MIN_FILTER */, 0x2601);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(depth);
            NativeGl.TexParameter(NativeGl.CompareMode, NativeGl.CompareRefToTexture);
            NativeGl.TexParameter(NativeGl.CompareFunc, NativeGl.LessOrEqual);
            Rlgl.DisableTexture();
        }
    }

    /// <summary>The sun's view and projection (row-vector form) for a map centred on <paramref name="focus"/>.</summary>
    public static (Matrix4x4 View, Matrix4x4 Projection) SunMatrices(Vector3 focus, Vector3 sunDirection, int size)
    {
        var dir = Vector3.Normalize(sunDirection);
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        // Snap the centre to whole map texels so the shadow edges stay still as the camera moves.
        var rotation = Engine.MathEx.LookRotation(dir, up);
        var toLight = Quaternion.Inverse(rotation);
        float texel = HalfExtent * 2f / size;
        var local = Vector3.Transform(focus, toLight);
        local = new Vector3(MathF.Round(local.X / texel) * texel, MathF.Round(local.Y / texel) * texel, local.Z);
        var centre = Vector3.Transform(local, rotation);
        var eye = centre - dir * (DepthRange * 0.5f);
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(eye);
        Matrix4x4.Invert(world, out var view);
        return (view, Orthographic(HalfExtent, 0.5f, DepthRange));
    }

    /// <summary>True when a sphere can throw a shadow into the map: it lies over the map's square as the sun sees it.</summary>
    public static bool Covers(Matrix4x4 lightView, Vector3 centre, float radius)
    {
        var p = Vector3.Transform(centre, lightView);
        float reach = HalfExtent + radius;
        return MathF.Abs(p.X) <= reach && MathF.Abs(p.Y) <= reach && p.Z + radius >= 0f && p.Z - radius <= DepthRange;
    }

    /// <summary>Orthographic projection of our left-handed view space (z forward) to OpenGL clip space.</summary>
    static Matrix4x4 Orthographic(float half, float near, float far)
        => new(
            1f / half, 0f, 0f, 0f,
            0f, 1f / half, 0f, 0f,
            0f, 0f, 2f / (far - near), 0f,
            0f, 0f, -(far + near) / (far - near), 1f);

    public void Begin()
    {
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Raylib_cs.Color.White);
    }

    public void End() => Raylib.EndTextureMode();

    public void Dispose()
    {
        if (_target.Id == 0) return;
        HardwareCompare = false;
        // Unloading the framebuffer deletes its depth texture with it.
        Rlgl.UnloadFramebuffer(_target.Id);
        _target = default;
    }
}
