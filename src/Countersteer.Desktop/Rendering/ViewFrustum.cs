using System.Numerics;

namespace Countersteer.Desktop.Rendering;

/// <summary>
/// The six planes of a view-projection (row-vector form, OpenGL clip space), for throwing out what the camera
/// cannot see before it costs a draw call and a vertex pass.
/// </summary>
public readonly struct ViewFrustum
{
    readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    public ViewFrustum(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        // Inside is -w <= x, y, z <= w; each plane keeps its inside positive.
        _left = Normalise(w + x); _right = Normalise(w - x);
        _bottom = Normalise(w + y); _top = Normalise(w - y);
        _near = Normalise(w + z); _far = Normalise(w - z);
    }

    /// <summary>False only when the sphere lies wholly outside one plane; a sphere across a corner counts as seen.</summary>
    public bool Sees(Vector3 centre, float radius)
    {
        var p = new Vector4(centre, 1f);
        return Vector4.Dot(_left, p) >= -radius && Vector4.Dot(_right, p) >= -radius
            && Vector4.Dot(_bottom, p) >= -radius && Vector4.Dot(_top, p) >= -radius
            && Vector4.Dot(_near, p) >= -radius && Vector4.Dot(_far, p) >= -radius;
    }

    static Vector4 Normalise(Vector4 plane)
    {
        float length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 0f ? plane / length : plane;
    }
}
