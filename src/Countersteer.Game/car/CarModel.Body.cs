using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The measurements of one body, worked out from the car's data and its style: heights of the arches, nose,
/// waist and tail, and where the glasshouse starts and ends. Every piece of the model reads its places from here.
/// Heights are above the ground with the car at rest (the template's origin), z runs rear to front.
/// </summary>
internal sealed class BodyShape
{
    public required float Length, HalfWidth, Height, WheelRadius, TyreWidth, Clearance;
    public required float ArchTop, Nose, NoseTip, Belt, Tail;
    public required float ZWindscreen, ZRoofFront, ZRoofRear, ZRearWindow;
    public required float CabinHalfBottom, CabinHalfTop;
    public required float FrontAxle, RearAxle, TrackHalf;
    public required BodyStyle Style;

    public float Front => Length * 0.5f;
    public float Rear => -Length * 0.5f;

    /// <summary>Where the bonnet starts falling to the nose: just ahead of the front arch.</summary>
    public float NoseStart => MathF.Min(FrontAxle + WheelRadius * 0.72f + 0.05f, Front - 0.12f);

    /// <summary>Roof spoilers on hatches and wagons, boot-lid wings on the rest.</summary>
    public bool RoofSpoiler => Style is BodyStyle.Hatchback or BodyStyle.Wagon;

    public static BodyShape For(CarSpec data)
    {
        float hw = data.Width * 0.5f, r = data.WheelRadius, l = data.Length;
        float archTop = 2f * r + 0.05f;
        // Nose above the arch, waist above the nose, tail; then where the windscreen and rear window meet the waist
        // and how far each runs before meeting the roof.
        var (nose, belt, tail, ws, wsRun, rw, rwRun) = data.Style switch
        {
            BodyStyle.Hatchback => (0.10f, 0.15f, -0.02f, 0.17f * l, 0.7f, -l * 0.5f + 0.1f, 0.2f),
            BodyStyle.Wagon => (0.10f, 0.14f, -0.02f, 0.18f * l, 0.7f, -l * 0.5f + 0.1f, 0.12f),
            BodyStyle.Sedan => (0.08f, 0.13f, -0.03f, 0.16f * l, 0.6f, -l * 0.5f + 0.95f, 0.42f),
            BodyStyle.Muscle => (0.13f, 0.08f, 0.0f, 0.05f * l, 0.55f, -l * 0.5f + 1.05f, 0.45f),
            _ => (0.06f, 0.11f, -0.02f, 0.12f * l, 0.62f, -l * 0.5f + 0.55f, 0.75f),
        };
        float noseY = archTop + nose, beltY = noseY + belt;
        // Past the front arch the bonnet may dip below the arch line: a wedge nose on the coupes, blunt on the muscle car.
        float dip = data.Style switch { BodyStyle.Coupe => 0.16f, BodyStyle.Muscle => 0f, BodyStyle.Sedan => 0.06f, _ => 0.05f };
        return new BodyShape
        {
            Length = l, HalfWidth = hw, Height = data.Height, WheelRadius = r,
            TyreWidth = MathF.Min(0.28f, 0.13f + r * 0.3f),
            Clearance = data.Style == BodyStyle.Sedan && data.DriveTrain is > 0f and < 1f ? 0.2f : 0.16f,
            ArchTop = archTop, Nose = noseY, NoseTip = noseY - dip, Belt = beltY, Tail = beltY + tail,
            ZWindscreen = ws, ZRoofFront = ws - wsRun, ZRoofRear = rw + rwRun, ZRearWindow = rw,
            CabinHalfBottom = hw - 0.07f, CabinHalfTop = hw * 0.74f,
            FrontAxle = data.WheelBase * 0.5f, RearAxle = -data.WheelBase * 0.5f, TrackHalf = data.TrackWidth * 0.5f,
            Style = data.Style,
        };
    }

    /// <summary>Height of the body's top (bonnet, waist, boot) at z, outside the glasshouse.</summary>
    public float TopAt(float z)
    {
        Span<(float Z, float Y)> p =
        [
            (Rear, Tail - 0.05f), (Rear + 0.08f, Tail), (ZRearWindow, Belt), (ZWindscreen, Belt),
            (NoseStart, Nose), (Front - 0.08f, NoseTip), (Front, NoseTip - 0.05f),
        ];
        if (z <= p[0].Z) return p[0].Y;
        for (int i = 1; i < p.Length; i++)
            if (z <= p[i].Z) return MathEx.Lerp(p[i - 1].Y, p[i].Y, MathEx.InverseLerp(p[i - 1].Z, p[i].Z, z));
        return p[^1].Y;
    }

    /// <summary>Where a rear spoiler sits: the roof's trailing edge or the boot lid's.</summary>
    public Vector3 SpoilerAnchor => RoofSpoiler ? new Vector3(0f, Height - 0.02f, ZRoofRear - 0.02f) : new Vector3(0f, TopAt(Rear + 0.2f), Rear + 0.2f);
}

public static partial class CarModel
{
    // Sub-meshes of every body-like renderer; the materials come in this order.
    internal const int Paint = 0, Trim = 1, Chrome = 2, Glass = 3, Lamp = 4, TailLamp = 5;

    /// <summary>The painted shell: lower body with its wheel arches, and the glasshouse on top.</summary>
    static IEnumerable<MeshPart> BodyMesh(BodyShape s)
    {
        var kit = new ShapeKit();
        LowerBody(kit, s);
        Glasshouse(kit, s);
        return kit.Parts("Body");
    }

    static void LowerBody(ShapeKit kit, BodyShape s)
    {
        float archLow = s.WheelRadius + 0.1f, archHigh = s.WheelRadius * 0.72f;
        var stations = new SortedSet<float> { s.Rear, s.Rear + 0.08f, s.ZRearWindow, s.ZWindscreen, s.NoseStart, s.Front - 0.08f, s.Front };
        // A trapezoid arch over each axle: wide at the sill, narrowing to the arch's top over the tyre.
        foreach (float axle in new[] { s.RearAxle, s.FrontAxle })
            foreach (float d in new[] { -archLow, -archHigh, archHigh, archLow }) stations.Add(axle + d);
        float Bottom(float z)
        {
            float end = MathF.Min(z - s.Rear, s.Front - z);
            float y = end < 0.08f ? MathEx.Lerp(s.Clearance + 0.1f, s.Clearance + 0.03f, end / 0.08f) : s.Clearance;
            foreach (float axle in new[] { s.RearAxle, s.FrontAxle })
            {
                float d = MathF.Abs(z - axle);
                if (d < archLow - 1e-4f) y = MathF.Max(y, MathEx.Lerp(s.ArchTop, s.Clearance, (d - archHigh) / (archLow - archHigh)));
            }
            return y;
        }
        var rings = new List<Vector3[]>();
        foreach (float z in stations)
        {
            float bottom = Bottom(z);
            if (z < s.Rear - 1e-4f || z > s.Front + 1e-4f) continue;
            float end = MathF.Min(z - s.Rear, s.Front - z);
            float hw = s.HalfWidth * (end < 0.35f ? MathEx.Lerp(0.9f, 1f, end / 0.35f) : 1f);
            rings.Add(LowerRing(z, bottom, s.TopAt(z), hw));
        }
        // Segment 9 is the underside (dark inside the arches); the rest is paint.
        kit.Loft(rings, (_, j) => j == 9 ? Trim : Paint, Paint, Paint);
    }

    static Vector3[] LowerRing(float z, float yb, float yt, float hw)
    {
        float h = yt - yb;
        float shoulder = MathF.Min(0.1f, h * 0.35f), bevel = MathF.Min(0.05f, h * 0.2f);
        return
        [
            new(-hw + 0.04f, yb, z), new(-hw, yb + bevel, z), new(-hw, yt - shoulder, z), new(-hw + 0.06f, yt - 0.015f, z),
            new(-hw + 0.2f, yt, z), new(hw - 0.2f, yt, z), new(hw - 0.06f, yt - 0.015f, z), new(hw, yt - shoulder, z),
            new(hw, yb + bevel, z), new(hw - 0.04f, yb, z),
        ];
    }

    static void Glasshouse(ShapeKit kit, BodyShape s)
    {
        float roofLen = s.ZRoofFront - s.ZRoofRear;
        float pillarB = s.ZRoofRear + roofLen * 0.5f;
        // Windscreen base, roof front, B pillar (two stations), roof rear, rear window base.
        (float Z, float Y, float Inset)[] st =
        [
            (s.ZWindscreen, s.Belt + 0.02f, 0.05f), (s.ZRoofFront, s.Height, 0f), (pillarB + 0.06f, s.Height, 0f),
            (pillarB - 0.06f, s.Height, 0f), (s.ZRoofRear, s.Height, 0f), (s.ZRearWindow, s.Belt + 0.02f, 0.05f),
        ];
        var rings = st.Select(p => CabinRing(p.Z, s.Belt - 0.01f, p.Y, s.CabinHalfBottom - p.Inset,
            MathEx.Lerp(s.CabinHalfBottom, s.CabinHalfTop, (p.Y - s.Belt) / MathF.Max(0.01f, s.Height - s.Belt)) - p.Inset)).ToList();
        // Bands: 0 windscreen, 1 front side windows, 2 B pillar, 3 rear side windows, 4 rear window.
        // Segments: 0 and 4 the sides, 1 and 3 the roof rails (pillars), 2 the roof, 5 the hidden bottom.
        kit.Loft(rings, (band, seg) => seg switch
        {
            5 => -1,
            2 => band is 0 or 4 ? Glass : Paint,
            0 or 4 => band is 1 or 3 ? Glass : Paint,
            _ => Paint,
        }, Paint, Paint);
    }

    static Vector3[] CabinRing(float z, float yb, float yt, float hwb, float hwt)
    {
        float rail = MathF.Min(0.06f, (yt - yb) * 0.3f);
        return
        [
            new(-hwb, yb, z), new(-hwt, yt - rail, z), new(-hwt + 0.1f, yt, z),
            new(hwt - 0.1f, yt, z), new(hwt, yt - rail, z), new(hwb, yb, z),
        ];
    }

    /// <summary>Lamps, grille, plates, mirrors, handles and the wheel-well core that the shell leaves open.</summary>
    static IEnumerable<MeshPart> BodyDetails(BodyShape s)
    {
        var white = Color.White;
        float hw = s.HalfWidth, front = s.Front, rear = s.Rear;
        float lampY = s.NoseTip - 0.09f;
        bool round = s.Style == BodyStyle.Muscle;
        foreach (float side in new[] { -1f, 1f })
        {
            float lx = side * (hw - 0.25f);
            if (round)
            {
                var lens = MeshBuilder.Cylinder(0.085f, 0.06f, 16, Axis.Z);
                yield return MeshPart.At(lens, new Vector3(lx, lampY, front - 0.01f), white, Lamp);
                yield return MeshPart.At(lens, new Vector3(lx - side * 0.2f, lampY, front - 0.01f), white, Lamp);
            }
            else
            {
                yield return MeshPart.At(MeshBuilder.RoundedBox(new Vector3(0.34f, 0.1f, 0.1f), 0.03f, 2), new Vector3(lx, lampY, front - 0.04f), white, Lamp);
            }
            // Tail lamps and the indicator corners.
            yield return MeshPart.At(MeshBuilder.RoundedBox(new Vector3(0.32f, 0.1f, 0.06f), 0.02f, 2), new Vector3(side * (hw - 0.22f), s.Tail - 0.1f, rear + 0.01f), white, TailLamp);
            yield return MeshPart.At(MeshBuilder.Box(0.1f, 0.05f, 0.05f), new Vector3(side * (hw - 0.1f), s.Clearance + 0.16f, front - 0.06f), new Color(1f, 0.6f, 0.1f), Lamp);
            // Mirrors at the foot of the A pillars, and door handles.
            float mz = s.ZWindscreen - 0.12f;
            yield return MeshPart.At(MeshBuilder.RoundedBox(new Vector3(0.16f, 0.1f, 0.08f), 0.03f, 2), new Vector3(side * (s.CabinHalfBottom + 0.09f), s.Belt + 0.1f, mz), white, Paint);
            yield return MeshPart.At(MeshBuilder.Box(0.05f, 0.03f, 0.05f), new Vector3(side * (s.CabinHalfBottom + 0.03f), s.Belt + 0.07f, mz + 0.02f), white, Trim);
            float handleZ = (s.ZRoofFront + s.ZRoofRear) * 0.5f;
            yield return MeshPart.At(MeshBuilder.Box(0.02f, 0.025f, 0.12f), new Vector3(side * (hw + 0.005f), s.Belt - 0.08f, handleZ), white, Chrome);
        }
        // Grille and lower intake, number plates.
        yield return MeshPart.At(MeshBuilder.Box(hw * 0.9f, 0.12f, 0.06f), new Vector3(0f, lampY - (round ? 0f : 0.06f), front - 0.01f), new Color(0.5f, 0.5f, 0.5f), Trim);
        yield return MeshPart.At(MeshBuilder.Box(hw * 1.1f, 0.09f, 0.05f), new Vector3(0f, s.Clearance + 0.14f, front - 0.02f), white, Trim);
        yield return MeshPart.At(MeshBuilder.Box(0.46f, 0.11f, 0.02f), new Vector3(0f, s.Clearance + 0.27f, front + 0.01f), white, Lamp);
        yield return MeshPart.At(MeshBuilder.Box(0.46f, 0.11f, 0.02f), new Vector3(0f, s.Tail - 0.2f, rear - 0.005f), white, Lamp);
        yield return MeshPart.At(MeshBuilder.Box(hw * 1.7f, 0.08f, 0.05f), new Vector3(0f, s.Clearance + 0.1f, rear + 0.01f), white, Trim);
        // The core between the wheels: dark wheel wells seen through the arches.
        float inner = s.TrackHalf - s.TyreWidth * 0.5f - 0.04f;
        // It spans only the arches, and stays under the arch line so a dipping nose never shows it.
        float coreFront = s.FrontAxle + s.WheelRadius + 0.08f, coreRear = s.RearAxle - s.WheelRadius - 0.08f, coreTop = s.ArchTop - 0.02f;
        yield return MeshPart.At(MeshBuilder.Box(inner * 2f, coreTop - s.Clearance, coreFront - coreRear),
            new Vector3(0f, (coreTop + s.Clearance) * 0.5f, (coreFront + coreRear) * 0.5f), white, Trim);
        // Silencer and its pipe under the back.
        yield return MeshPart.At(MeshBuilder.Box(0.5f, 0.16f, 0.3f), new Vector3(hw * 0.3f, s.Clearance + 0.05f, rear + 0.35f), white, Trim);
    }

    /// <summary>Seats and the dashboard, seen through the glass and from the in-car view.</summary>
    static IEnumerable<MeshPart> Cabin(BodyShape s, float driverX)
    {
        var seat = new Color(0.25f, 0.25f, 0.27f);
        float seatZ = (s.ZRoofFront + s.ZRoofRear) * 0.5f - 0.05f;
        foreach (float x in new[] { driverX, -driverX })
        {
            yield return MeshPart.At(MeshBuilder.RoundedBox(new Vector3(0.45f, 0.12f, 0.45f), 0.04f, 2), new Vector3(x, s.Belt - 0.25f, seatZ + 0.1f), seat, Trim);
            yield return MeshPart.At(MeshBuilder.RoundedBox(new Vector3(0.45f, 0.6f, 0.12f), 0.04f, 2), new Vector3(x, s.Belt + 0.02f, seatZ - 0.15f), new Vector3(-12f, 0f, 0f), seat, Trim);
        }
        float dashZ = s.ZWindscreen - 0.1f;
        yield return MeshPart.At(MeshBuilder.Box(s.CabinHalfBottom * 2f - 0.1f, 0.2f, 0.35f), new Vector3(0f, s.Belt - 0.05f, dashZ - 0.2f), new Color(0.3f, 0.3f, 0.3f), Trim);
    }
}
