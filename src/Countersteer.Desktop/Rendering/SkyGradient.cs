using System.Numerics;
using Raylib_cs;
using EngineColor = Countersteer.Engine.Color;

namespace Countersteer.Desktop.Rendering;

/// <summary>
/// The sky as a grid of coloured quads over the view: each corner's colour comes from the direction it looks in
/// (horizon colour at and below the horizon, blending to the top colour above), and the GPU only interpolates.
/// A per-pixel sky would work out the same direction for every one of a million pixels.
/// </summary>
public static class SkyGradient
{
    // Rows are dense because the blend is steep just above the horizon; columns only follow a tilted camera.
    const int Columns = 6, Rows = 40;
    const int Quads = 0x0007;

    /// <summary>
    /// Draws over the whole target at the far plane, so with the depth test on it shows only where nothing was
    /// drawn. Leaves identity matrices set; the caller puts its own back.
    /// </summary>
    public static void Draw(Matrix4x4 inverseViewProjection, EngineColor top, EngineColor horizon)
    {
        Span<Color> colors = stackalloc Color[(Columns + 1) * (Rows + 1)];
        for (int row = 0; row <= Rows; row++)
            for (int col = 0; col <= Columns; col++)
            {
                var ndc = new Vector2(col / (float)Columns * 2f - 1f, 1f - row / (float)Rows * 2f);
                colors[row * (Columns + 1) + col] = SceneRenderer.ToRl(ColorToward(inverseViewProjection, ndc, top, horizon));
            }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(Quads);
        for (int row = 0; row < Rows; row++)
        {
            float y0 = 1f - row / (float)Rows * 2f, y1 = 1f - (row + 1) / (float)Rows * 2f;
            for (int col = 0; col < Columns; col++)
            {
                float x0 = col / (float)Columns * 2f - 1f, x1 = (col + 1) / (float)Columns * 2f - 1f;
                int i = row * (Columns + 1) + col;
                Corner(x0, y0, colors[i]);
                Corner(x0, y1, colors[i + Columns + 1]);
                Corner(x1, y1, colors[i + Columns + 2]);
                Corner(x1, y0, colors[i + 1]);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();

        static void Corner(float x, float y, Color c)
        {
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(0f, 0f);
            Rlgl.Vertex3f(x, y, 1f);
        }
    }

    /// <summary>The sky's colour in the direction through a point of the view (OpenGL device coordinates).</summary>
    public static EngineColor ColorToward(Matrix4x4 inverseViewProjection, Vector2 ndc, EngineColor top, EngineColor horizon)
    {
        var near = Vector4.Transform(new Vector4(ndc, -1f, 1f), inverseViewProjection);
        var far = Vector4.Transform(new Vector4(ndc, 1f, 1f), inverseViewProjection);
        var dir = Vector3.Normalize(new Vector3(far.X, far.Y, far.Z) / far.W - new Vector3(near.X, near.Y, near.Z) / near.W);
        float up = Math.Clamp(dir.Y, 0f, 1f);
        float t = MathF.Pow(up, 0.55f);
        return new EngineColor(horizon.R + (top.R - horizon.R) * t, horizon.G + (top.G - horizon.G) * t, horizon.B + (top.B - horizon.B) * t, 1f);
    }
}
