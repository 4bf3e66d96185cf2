/*
 * Builds the tuning parts a car can wear as geometry measured from its BodyShape, so one variant
 * name fits every body style. AddParts walks the car's categories and variants, gets the loose
 * pieces of each from PartPieces, and merges them into one mesh per variant. The piece methods are
 * lazy iterators that share no state; they only place shapes and tag them with the sub-mesh
 * numbers (Paint, Trim, Chrome, Lamp) that pick a material from the shell's list. Results leave in
 * two ways: renderers with painted pieces are appended to the caller's list, and the exhaust flame
 * emitters are returned.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

public static partial class CarModel
{
    /// <summary>One child per parts category, named as the category; its children are the variants, stock first.</summary>
    static List<ParticleEmitter> AddParts(SceneObject root, CarSpec data, BodyShape s, CarMaterials m, List<MeshRenderer> paints)
    {
        // One emitter per Exhaust variant, in variant order, so the first belongs to the stock
        // pipe; empty when the car has no Exhaust category.
        var backfires = new List<ParticleEmitter>();
        foreach (var (category, variants) in data.Parts)
        {
            var group = root.AddChild(category);
            for (int i = 0; i < variants.Length; i++)
            {
                var variant = group.AddChild(variants[i]);
                // ToArray runs the iterator once; the length test, the merge and the paint check
                // below would otherwise each build the pieces again. A variant without pieces
                // keeps its empty child, so child index and variant index stay equal.
                var pieces = PartPieces(category, variants[i], s).ToArray();
                if (pieces.Length > 0)
                {
                    var r = variant.AddComponent<MeshRenderer>().Set(MeshBuilder.Merge(category + " " + variants[i], pieces), m.Shell);
                    // Only a renderer with a painted piece has to follow the body colour: a Lip is
                    // listed, a Wing, all Trim and Chrome, is not.
                    if (pieces.Any(p => p.SubMesh == Paint)) paints.Add(r);
                }
                // Flames leave from the first tip only, so a Quad fires from one of its four
                // mouths. The index 0 holds because every arm of ExhaustTips gives at least one
                // tip.
                if (category == "Exhaust") backfires.Add(AddExhaustPoint(variant, ExhaustTips(variants[i], s)[0]));
                // Index 0 is the variant left showing; the others are built in full but start
                // inactive.
                if (i != 0) variant.SetActive(false);
            }
        }
        return backfires;
    }

    /// <summary>
    /// Names are matched exactly. A category not listed here yields no pieces, yet AddParts still
    /// creates its group and variant children.
    /// </summary>
    static IEnumerable<MeshPart> PartPieces(string category, string variant, BodyShape s) => category switch
    {
        "Exhaust" => ExhaustPieces(variant, s),
        "Turbo" => TurboPieces(variant, s),
        "Misc" => WingPieces(variant, s),
        "Coilovers" => SpringPieces(variant, s),
        "Bumper" => BumperPieces(variant, s),
        _ => [],
    };

    // ---- exhausts ------------------------------------------------------------------------------

    /// <summary>Each tip's mouth and radius.</summary>
    static (Vector3 Mouth, float Radius)[] ExhaustTips(string variant, BodyShape s)
    {
        // Both the pipes and the flame point read these mouths, so moving one here moves the other
        // with it. With a clearance of 0.16 and a length of 4.4, y is 0.24 and z is -2.24, just
        // behind the body.
        float y = s.Clearance + 0.08f, z = s.Rear - 0.04f, hw = s.HalfWidth;
        // A name not listed, stock included, falls to the last arm and gets one thin pipe.
        return variant switch
        {
            "Twin" => [(new(hw * 0.5f, y, z), 0.042f), (new(hw * 0.64f, y, z), 0.042f)],
            "Quad" => [(new(hw * 0.5f, y, z), 0.04f), (new(hw * 0.62f, y, z), 0.04f), (new(-hw * 0.5f, y, z), 0.04f), (new(-hw * 0.62f, y, z), 0.04f)],
            "Cannon" => [(new(hw * 0.5f, y, z - 0.03f), 0.075f)],
            "Titanium" => [(new(hw * 0.12f, y + 0.02f, z), 0.055f), (new(-hw * 0.12f, y + 0.02f, z), 0.055f)],
            _ => [(new(hw * 0.55f, y, z + 0.02f), 0.032f)],
        };
    }

    static IEnumerable<MeshPart> ExhaustPieces(string variant, BodyShape s)
    {
        var metal = variant == "Titanium" ? new Color(0.55f, 0.45f, 0.85f) : Color.White;
        foreach (var (mouth, radius) in ExhaustTips(variant, s))
        {
            var tip = new ShapeKit();
            // In the matrix product below the turn comes first and the move second; swapped, the
            // turn would swing the mouth's own offset round the car's origin and put the tip out
            // at its side.
            tip.Tube(radius, radius * 0.78f, 0.2f, 14, Vector3.Zero, Chrome);
            // Tubes run along x; a quarter turn about y points them backwards.
            yield return new MeshPart(tip.Build("Tip"), Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(mouth + new Vector3(0f, 0f, 0.1f)), metal, Chrome);
            // A dark disc of the tube's inner radius, set forward of the mouth, closes the bore so
            // that the pipe looks hollow.
            yield return MeshPart.At(MeshBuilder.Cylinder(radius * 0.78f, 0.02f, 12, Axis.Z), mouth + new Vector3(0f, 0f, 0.12f), Color.White, Trim);
        }
    }

    /// <summary>The mouth the backfire flames leave from, pointing backwards, with a second emitter for the glow.</summary>
    static ParticleEmitter AddExhaustPoint(SceneObject variant, (Vector3 Mouth, float Radius) tip)
    {
        var point = variant.AddChild("exhaust point");
        point.Transform.LocalPosition = tip.Mouth;
        // The half turn about y points local forward at the car's rear; the glow, a child of this
        // point, inherits it.
        point.Transform.LocalRotation = MathEx.Euler(0f, 180f, 0f);
        var flame = point.AddComponent<ParticleEmitter>();
        flame.StartSpeed = 4f; flame.StartSpeedRandomness = 1.5f; flame.Spread = 8f; flame.Lifetime = 0.12f;
        // Sizes follow the bore: the stock radius of 0.032 gives flames growing from 0.08 to 0.16,
        // the Cannon's 0.075 from about 0.19 to 0.38.
        flame.StartSize = tip.Radius * 2.5f; flame.EndSize = tip.Radius * 5f; flame.Additive = true; flame.MaxParticles = 60;
        // The end colour has zero alpha, so a flame fades out instead of vanishing at full
        // strength.
        flame.StartColor = new Color(0.4f, 0.6f, 1f, 1f); flame.EndColor = new Color(1f, 0.45f, 0.1f, 0f);
        var glow = point.AddChild("glow").AddComponent<ParticleEmitter>();
        glow.StartSpeed = 1.5f; glow.Spread = 25f; glow.Lifetime = 0.2f; glow.StartSize = tip.Radius * 4f; glow.EndSize = tip.Radius * 7f;
        glow.Additive = true; glow.MaxParticles = 30;
        glow.StartColor = new Color(1f, 0.55f, 0.15f, 0.8f); glow.EndColor = new Color(1f, 0.2f, 0.05f, 0f);
        return flame;
    }

    // ---- turbos: intercooler behind the lower grille, scoops on the bonnet -------------------------

    static IEnumerable<MeshPart> TurboPieces(string variant, BodyShape s)
    {
        // The stage drives every size below; a name not listed is stage 0 and adds nothing.
        int stage = variant switch { "Street" => 1, "Sport" => 2, "Race" => 3, "Twin" => 4, _ => 0 };
        if (stage == 0) yield break;
        // Runs from 0.82 of the half width at stage 1 to 1.18 at stage 4.
        float width = s.HalfWidth * (0.7f + 0.12f * stage);
        var core = new Vector3(0f, s.Clearance + 0.15f, s.Front - 0.015f);
        yield return MeshPart.At(MeshBuilder.Box(width, 0.14f, 0.05f), core, Color.White, Chrome);
        // Six slats at heights -0.055 to 0.055 about the centre stay inside the core's 0.14, and
        // stand slightly proud of its front face.
        for (int i = 0; i < 6; i++)
            yield return MeshPart.At(MeshBuilder.Box(width - 0.02f, 0.008f, 0.02f), core + new Vector3(0f, -0.055f + i * 0.022f, 0.022f), Color.White, Trim);
        // Street ends here with the intercooler alone; scoops start at stage 2.
        if (stage < 2) yield break;
        float scoopZ = (s.ZWindscreen + s.FrontAxle) * 0.5f;
        float[] xs = stage == 4 ? [-0.28f, 0.28f] : [0f];
        foreach (float x in xs)
        {
            // Sport gives 0.41 by 0.09, Twin 0.57 by 0.14. At x = ±0.28 the Twin's two scoops just
            // meet on the centre line.
            float w = 0.25f + 0.08f * stage, h = 0.04f + 0.025f * stage;
            // Raising the centre by 0.4 of the height, not half, sinks the base a little into the
            // bonnet and leaves no gap under it.
            var at = new Vector3(x, s.TopAt(scoopZ) + h * 0.4f, scoopZ);
            yield return MeshPart.At(MeshBuilder.RoundedBox(new Vector3(w, h, 0.55f), 0.03f, 2), at, new Vector3(-3f, 0f, 0f), Color.White, Paint);
            yield return MeshPart.At(MeshBuilder.Box(w - 0.06f, h * 0.6f, 0.02f), at + new Vector3(0f, 0.005f, 0.27f), Color.White, Trim);
        }
    }

    // ---- wings and spoilers ------------------------------------------------------------------------

    static IEnumerable<MeshPart> WingPieces(string variant, BodyShape s)
    {
        // The roof's rear edge on hatches and wagons, the boot lid on the rest; each offset below
        // is relative to it.
        var a = s.SpoilerAnchor;
        float span = s.HalfWidth * 2f - 0.1f;
        switch (variant)
        {
            case "Lip":
                yield return MeshPart.At(MeshBuilder.RoundedBox(new Vector3(span * 0.9f, 0.04f, 0.16f), 0.015f, 2), a + new Vector3(0f, 0.02f, -0.06f), new Vector3(-12f, 0f, 0f), Color.White, Paint);
                break;
            case "Ducktail":
                yield return MeshPart.At(MeshBuilder.RoundedBox(new Vector3(span * 0.85f, 0.09f, 0.26f), 0.03f, 2), a + new Vector3(0f, 0.04f, -0.05f), new Vector3(-20f, 0f, 0f), Color.White, Paint);
                break;
            case "Wing":
            case "SwanNeck":
            case "RallyWing":
            {
                bool swan = variant == "SwanNeck", rally = variant == "RallyWing";
                float height = rally ? 0.34f : swan ? 0.28f : 0.2f;
                float chord = rally ? 0.36f : 0.28f;
                var blade = a + new Vector3(0f, height, rally ? -0.12f : -0.08f);
                // Only the rally blade is painted, which is what puts that variant among the
                // repainted renderers.
                yield return MeshPart.At(MeshBuilder.RoundedBox(new Vector3(span, 0.035f, chord), 0.015f, 2), blade, new Vector3(-8f, 0f, 0f), Color.White, rally ? Paint : Trim);
                foreach (float side in new[] { -1f, 1f })
                {
                    yield return MeshPart.At(MeshBuilder.Box(0.02f, 0.14f, chord + 0.06f), blade + new Vector3(side * span * 0.5f, 0.02f, 0f), Color.White, Trim);
                    // Swan necks hang the blade from above, the others stand it on posts.
                    var post = swan ? blade + new Vector3(side * span * 0.28f, -height * 0.45f + 0.06f, 0.1f) : a + new Vector3(side * span * 0.3f, height * 0.5f, -0.06f);
                    // A straight post is as long as the blade is high and centred at half that, so
                    // it just spans anchor to blade. The swan post is 0.1 longer and leans, which
                    // carries its top about 0.1 above the blade.
                    yield return MeshPart.At(MeshBuilder.Box(0.03f, height + (swan ? 0.1f : 0f), 0.08f), post, new Vector3(swan ? -25f : 0f, 0f, 0f), Color.White, swan ? Chrome : Trim);
                }
                break;
            }
        }
    }

    // ---- coilovers: springs you glimpse through the arches ------------------------------------------

    static IEnumerable<MeshPart> SpringPieces(string variant, BodyShape s)
    {
        // Variants differ in colour alone; stock falls to the grey arm and still has springs.
        var colour = variant switch
        {
            "Street" => new Color(1f, 0.8f, 0.1f),
            "Sport" => new Color(0.9f, 0.12f, 0.1f),
            "Track" => new Color(0.15f, 0.35f, 1f),
            "Slammed" => new Color(0.6f, 0.2f, 0.85f),
            _ => new Color(0.25f, 0.25f, 0.25f),
        };
        var coil = new ShapeKit();
        // Six rings 0.045 apart along x stand in for a coil.
        for (int i = 0; i < 6; i++) coil.Tube(0.07f, 0.055f, 0.025f, 12, new Vector3(0f, 0f, 0f) + Vector3.UnitX * (i * 0.045f), 0);
        // The quarter turn about z sends x to y, so the stack rises from its origin; the one mesh
        // then serves all four wheels.
        var spring = MeshBuilder.Transformed(coil.Build("Coil"), Matrix4x4.CreateRotationZ(MathF.PI / 2f));
        // Measured inwards from the tyre's inner face: a half track of 0.75 and a tyre of 0.22
        // give 0.52, which leaves 0.05 between tyre and coil.
        float x = s.TrackHalf - s.TyreWidth * 0.5f - 0.12f;
        foreach (float z in new[] { s.FrontAxle, s.RearAxle })
            foreach (float side in new[] { -1f, 1f })
            {
                var at = new Vector3(side * x, s.WheelRadius + 0.02f, z);
                yield return new MeshPart(spring, Matrix4x4.CreateTranslation(at), colour, Chrome);
                yield return MeshPart.At(MeshBuilder.Cylinder(0.025f, 0.4f, 8), at + new Vector3(0f, 0.15f, 0f), Color.White, Chrome);
            }
    }

    // ---- bumper add-ons --------------------------------------------------------------------------

    static IEnumerable<MeshPart> BumperPieces(string variant, BodyShape s)
    {
        float hw = s.HalfWidth, y = s.Clearance + 0.02f;
        switch (variant)
        {
            // Canards share this case because they include the splitter blade and add two fins a
            // side, with angles signed by side so that left mirrors right.
            case "Splitter":
            case "Canards":
                yield return MeshPart.At(MeshBuilder.Box(hw * 2f - 0.1f, 0.025f, 0.14f), new Vector3(0f, y, s.Front + 0.01f), Color.White, Trim);
                if (variant == "Canards")
                    foreach (float side in new[] { -1f, 1f })
                        for (int i = 0; i < 2; i++)
                            yield return MeshPart.At(MeshBuilder.Box(0.16f, 0.015f, 0.09f), new Vector3(side * (hw - 0.08f), y + 0.12f + i * 0.09f, s.Front - 0.05f), new Vector3(0f, side * 20f, side * 12f), Color.White, Trim);
                break;
            case "Diffuser":
                yield return MeshPart.At(MeshBuilder.Box(hw * 1.5f, 0.03f, 0.3f), new Vector3(0f, y + 0.02f, s.Rear + 0.05f), new Vector3(10f, 0f, 0f), Color.White, Trim);
                // Five fins from -0.6 to 0.6 of the half width, inside the plate's edges at 0.75.
                for (int i = -2; i <= 2; i++)
                    yield return MeshPart.At(MeshBuilder.Box(0.015f, 0.1f, 0.3f), new Vector3(i * hw * 0.3f, y + 0.06f, s.Rear + 0.03f), Color.White, Trim);
                break;
            case "BullBar":
                var tube = MeshBuilder.Cylinder(0.025f, hw * 1.2f, 10, Axis.X);
                yield return MeshPart.At(tube, new Vector3(0f, s.Nose - 0.15f, s.Front + 0.08f), Color.White, Trim);
                yield return MeshPart.At(tube, new Vector3(0f, s.Clearance + 0.18f, s.Front + 0.1f), Color.White, Trim);
                // Length and centre together put the top at Nose - 0.16, meeting the upper tube at
                // Nose - 0.15, and the foot at Clearance + 0.04, below the lower tube. Change a
                // tube's height and both expressions need to follow.
                foreach (float side in new[] { -0.3f, 0.3f })
                    yield return MeshPart.At(MeshBuilder.Cylinder(0.025f, s.Nose - s.Clearance - 0.2f, 10), new Vector3(side, (s.Nose + s.Clearance) * 0.5f - 0.06f, s.Front + 0.09f), Color.White, Trim);
                // Rally lamps on the bar.
                foreach (float side in new[] { -0.18f, 0.18f })
                    yield return MeshPart.At(MeshBuilder.Cylinder(0.07f, 0.06f, 14, Axis.Z), new Vector3(side, s.Nose - 0.08f, s.Front + 0.1f), Color.White, Lamp);
                break;
        }
    }
}
