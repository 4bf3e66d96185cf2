using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>A fly-through camera for looking around a scene: mouse look, WASD with R/F for up and down, wheel for speed.</summary>
public sealed class FlyCam : Component
{
    public float speed = 1f;
    public float sensitivity = 100f;
    public bool inverted;
    public float acceleration = 0.1f;
    /// <summary>Current speed factor, 0 to 1: the camera eases in and out of motion.</summary>
    public float actSpeed;
    public Vector3 lastDir;

    protected override void OnStart() => Input.CursorVisible = false;

    protected override void OnFrame()
    {
        Look();
        speed += Input.GetAxis("Mouse ScrollWheel");

        var d = Vector3.Zero;
        if (Input.GetKey(Key.W)) d.Z += 1f;
        if (Input.GetKey(Key.S)) d.Z -= 1f;
        if (Input.GetKey(Key.D)) d.X += 1f;
        if (Input.GetKey(Key.A)) d.X -= 1f;
        if (Input.GetKey(Key.R)) d.Y += 0.5f;
        if (Input.GetKey(Key.F)) d.Y -= 0.5f;
        if (d != Vector3.Zero) d = Vector3.Normalize(d);

        float dt = Time.DeltaTime;
        if (d.Length() > 0.001f)
        {
            if (actSpeed < 1f) actSpeed += acceleration * dt * 40f;
            else actSpeed = 1f;
            lastDir = d;
        }
        else if (actSpeed > 0f) actSpeed -= acceleration * dt * 20f;
        else actSpeed = 0f;

        Transform.Translate(lastDir * actSpeed * speed * dt);
    }

    /// <summary>The pointer's offset from the screen centre, squared with its sign, turns the view toward it.</summary>
    void Look()
    {
        float w = MathF.Max(Input.ScreenWidth, 1), h = MathF.Max(Input.ScreenHeight, 1);
        var m = new Vector2(Input.MousePosition.X / w - 0.5f, Input.MousePosition.Y / h - 0.5f);
        m = new Vector2(m.X * MathF.Abs(m.X), m.Y * MathF.Abs(m.Y));
        if (!inverted) m.Y = -m.Y;
        m *= sensitivity;
        m.Y *= 0.5f;
        var e = Transform.EulerAngles;
        var target = MathEx.Euler(e.X + m.Y, e.Y + m.X, 0f);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, target, 0.1f);
    }
}
