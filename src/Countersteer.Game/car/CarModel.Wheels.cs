using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

public static partial class CarModel
{
    /// <summary>How many rim styles every wheel carries; the wheel shop sells them by index.</summary>
    public const int RimStyles = 7;

    /// <summary>Rest point of the springs along their travel; the wheel mounts sit this far up the travel.</summary>
    internal const float SpringRest = 0.5f;

    internal const float SuspensionTravel = 0.3f;

    static readonly string[] WheelNames = ["FL", "FR", "RL", "RR"];

    static void AddWheels(SceneObject root, CarSpec data, BodyShape s, CarMaterials m, List<MeshRenderer> rims)
    {
        var tyre = TyreMesh(s);
        var styles = Enumerable.Range(0, RimStyles).Select(i => RimMesh(i, s)).ToArray();
        foreach (var name in WheelNames)
        {
            bool left = name[1] == 'L', front = name[0] == 'F';
            float x = (left ? -1f : 1f) * s.TrackHalf, z = front ? s.FrontAxle : s.RearAxle;
            var corner = root.AddChild(name);

            // The mount sits where the spring's top is, so a car at rest stands on its tyres at the template's y = 0.
            var mount = corner.AddChild("Collider");
            mount.Transform.LocalPosition = new Vector3(x, data.WheelRadius + SuspensionTravel * SpringRest, z);
            var wc = mount.AddComponent<WheelCollider>();
            wc.Radius = data.WheelRadius;
            // The engine and gearbox turn with the driven wheels; to the wheel's spin they are extra mass at the
            // rim, which is what keeps a keyboard's on-off throttle from flicking the rear between grip and smoke.
            float driven = front ? 1f - data.DriveTrain : data.DriveTrain;
            wc.Mass = data.WheelMass + driven * 2f * data.DrivelineInertia / (data.WheelRadius * data.WheelRadius);
            wc.SuspensionDistance = SuspensionTravel;
            wc.RollingResistance = data.RollingResistance;
            wc.SuspensionSpring = new SuspensionSpring(data.SuspensionSpring, data.SuspensionDamper, SpringRest);
            var t = front ? data.Tyres : data.RearTyres ?? data.Tyres;
            wc.ForwardFriction = new WheelFrictionCurve(t.ForwardExtremumSlip, t.ForwardExtremumValue, t.ForwardAsymptoteSlip, t.ForwardAsymptoteValue, 1f);
            wc.SidewaysFriction = new WheelFrictionCurve(t.SideExtremumSlip, t.SideExtremumValue, t.SideAsymptoteSlip, t.SideAsymptoteValue, 1f);

            var visual = corner.AddChild("Wheel");
            visual.Transform.LocalPosition = new Vector3(x, data.WheelRadius, z);
            // The meshes face +x; the left wheels turn round so their rims face out too.
            var wheel = visual.AddChild("WHEEL");
            if (left) wheel.Transform.LocalRotation = MathEx.Euler(0f, 180f, 0f);
            wheel.AddChild("Tyre").AddComponent<MeshRenderer>().Set(tyre, m.Tyre, m.Disc);
            var rimSet = wheel.AddChild("Rims").AddChild("Rims");
            for (int i = 0; i < RimStyles; i++)
            {
                var style = rimSet.AddChild("Rim" + i);
                var r = style.AddComponent<MeshRenderer>().Set(styles[i], m.Rims);
                rims.Add(r);
                if (i != 0) style.SetActive(false);
            }
        }
    }

    static Mesh TyreMesh(BodyShape s)
    {
        float r = s.WheelRadius, w = s.TyreWidth;
        var kit = new ShapeKit();
        kit.Tube(r, r * 0.72f, w, 28, Vector3.Zero, 0);
        // Rounded shoulders: a slightly smaller band either side.
        kit.Tube(r - 0.02f, r * 0.72f, w + 0.03f, 28, Vector3.Zero, 0);
        var tyre = kit.Build("Tyre", 50f);
        var disc = MeshBuilder.Cylinder(r * 0.55f, 0.03f, 20, Axis.X);
        var caliper = MeshBuilder.Box(0.05f, r * 0.35f, r * 0.25f);
        return MeshBuilder.Merge("Tyre",
            new MeshPart(tyre, Color.White),
            MeshPart.At(disc, new Vector3(-w * 0.1f, 0f, 0f), Color.White, 1),
            MeshPart.At(MeshBuilder.Cylinder(r * 0.7f, 0.02f, 24, Axis.X), new Vector3(-w * 0.35f, 0f, 0f), new Color(0.15f, 0.15f, 0.15f), 0),
            MeshPart.At(caliper, new Vector3(-w * 0.02f, r * 0.38f, 0f), new Color(0.8f, 0.1f, 0.08f), 1));
    }

    /// <summary>
    /// One rim style: lip, face and hub in one material (the player's rim colour), darker vertex colour for holes
    /// and bolts so the design reads whatever the paint.
    /// </summary>
    static Mesh RimMesh(int style, BodyShape s)
    {
        float r = s.WheelRadius * 0.71f, face = s.TyreWidth * 0.28f;
        var parts = new List<MeshPart>();
        var lip = new ShapeKit();
        lip.Tube(r, r * 0.9f, s.TyreWidth * 0.85f, 28, Vector3.Zero, 0);
        var white = Color.White;
        var dark = new Color(0.18f, 0.18f, 0.2f);
        parts.Add(new MeshPart(lip.Build("Lip", 40f), white));
        parts.Add(MeshPart.At(MeshBuilder.Cylinder(r * 0.2f, 0.06f, 14, Axis.X), new Vector3(face, 0f, 0f), white));
        parts.Add(MeshPart.At(MeshBuilder.Cylinder(r * 0.09f, 0.07f, 10, Axis.X), new Vector3(face + 0.005f, 0f, 0f), dark));
        // Back wall so no rim is see-through to the brake's hollow.
        parts.Add(MeshPart.At(MeshBuilder.Cylinder(r * 0.92f, 0.01f, 24, Axis.X), new Vector3(-s.TyreWidth * 0.3f, 0f, 0f), dark));

        void Spoke(float angleDeg, float from, float to, float width, float thick, float twist = 0f, Color? c = null)
        {
            float len = (to - from) * r;
            var m = Matrix4x4.CreateRotationY(twist * MathEx.Deg2Rad)
                    * Matrix4x4.CreateTranslation(0f, (from * r + len * 0.5f), 0f)
                    * Matrix4x4.CreateRotationX(angleDeg * MathEx.Deg2Rad)
                    * Matrix4x4.CreateTranslation(face, 0f, 0f);
            parts.Add(new MeshPart(MeshBuilder.Box(thick, len, width), m, c ?? white));
        }
        void Bolts(int n, float at)
        {
            for (int i = 0; i < n; i++)
            {
                float a = i * MathF.PI * 2f / n;
                parts.Add(MeshPart.At(MeshBuilder.Cylinder(0.012f, 0.08f, 6, Axis.X), new Vector3(face + 0.01f, MathF.Cos(a) * at * r, MathF.Sin(a) * at * r), dark));
            }
        }

        switch (style)
        {
            case 0: // five broad spokes
                for (int i = 0; i < 5; i++) Spoke(i * 72f, 0.15f, 0.92f, r * 0.28f, 0.035f);
                Bolts(5, 0.14f);
                break;
            case 1: // ten fine spokes
                for (int i = 0; i < 10; i++) Spoke(i * 36f, 0.15f, 0.92f, r * 0.09f, 0.03f);
                Bolts(4, 0.14f);
                break;
            case 2: // cross-laced mesh with an inner ring
                for (int i = 0; i < 10; i++) Spoke(i * 36f + 12f, 0.18f, 0.92f, r * 0.05f, 0.025f, 0f);
                for (int i = 0; i < 10; i++) Spoke(i * 36f - 12f, 0.18f, 0.92f, r * 0.05f, 0.025f, 0f);
                var ring = new ShapeKit();
                ring.Tube(r * 0.62f, r * 0.55f, 0.03f, 24, new Vector3(face, 0f, 0f), 0);
                parts.Add(new MeshPart(ring.Build("Ring"), white));
                Bolts(5, 0.14f);
                break;
            case 3: // deep dish with a lip of polished metal and six holes
                parts.Add(MeshPart.At(MeshBuilder.Cylinder(r * 0.9f, 0.02f, 28, Axis.X), new Vector3(face - 0.02f, 0f, 0f), white));
                for (int i = 0; i < 6; i++)
                {
                    float a = i * MathF.PI / 3f;
                    parts.Add(MeshPart.At(MeshBuilder.Cylinder(r * 0.13f, 0.025f, 10, Axis.X), new Vector3(face - 0.015f, MathF.Cos(a) * r * 0.55f, MathF.Sin(a) * r * 0.55f), dark));
                }
                Bolts(5, 0.3f);
                break;
            case 4: // turbofan: many twisted blades
                for (int i = 0; i < 14; i++) Spoke(i * (360f / 14f), 0.2f, 0.9f, r * 0.16f, 0.02f, 35f);
                Bolts(4, 0.14f);
                break;
            case 5: // six split spokes in pairs
                for (int i = 0; i < 6; i++)
                {
                    Spoke(i * 60f - 6f, 0.16f, 0.92f, r * 0.08f, 0.03f);
                    Spoke(i * 60f + 6f, 0.16f, 0.92f, r * 0.08f, 0.03f);
                }
                Bolts(6, 0.14f);
                break;
            default: // pressed steel with round windows
                parts.Add(MeshPart.At(MeshBuilder.Cylinder(r * 0.9f, 0.02f, 28, Axis.X), new Vector3(face - 0.01f, 0f, 0f), new Color(0.85f, 0.85f, 0.85f)));
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4f;
                    parts.Add(MeshPart.At(MeshBuilder.Cylinder(r * 0.1f, 0.025f, 10, Axis.X), new Vector3(face - 0.005f, MathF.Cos(a) * r * 0.62f, MathF.Sin(a) * r * 0.62f), dark));
                }
                Bolts(4, 0.28f);
                break;
        }
        return MeshBuilder.Merge("Rim" + style, parts.ToArray());
    }
}
