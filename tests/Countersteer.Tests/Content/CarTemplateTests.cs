/*
 * Builds cars from the catalogue in a small runtime and checks the resulting hierarchy, the paint
 * lists and how the car rests on its wheels. BuildOne() makes a scene with one car, and optionally
 * a ground, and returns the runtime, the car and the parts that CarModel.Build reported. Most
 * tests only inspect what was built; the last one also ticks physics until the car has settled.
 * The paths and names looked up here are a contract with the car's set-up, so renaming a child in
 * the model breaks them.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Tests.Content;

public class CarTemplateTests
{
    public static TheoryData<string> Cars => new(CarCatalog.All.Select(c => c.Name));

    /// <summary>
    /// These names are the first part of the paths to each wheel's collider and mesh.
    /// </summary>
    static readonly string[] Wheels = ["FL", "FR", "RL", "RR"];

    static (Runtime Runtime, SceneObject Car, CarModelParts Parts) BuildOne(string name, Vector3 at, bool ground = false)
    {
        var data = CarCatalog.Find(name)!;
        // Both variables are filled from inside the scene callback, which runs during Start;
        // before that they are null, so they may be returned only after it.
        SceneObject? car = null;
        CarModelParts? parts = null;
        var rt = new Runtime(new SceneTable().Add("Test", r =>
        {
            if (ground)
            {
                // The box is 1 m thick and centred half a metre down, which puts its top at
                // exactly y = 0.
                var box = r.CreateObject("Ground").AddComponent<BoxCollider>();
                box.Size = new Vector3(200f, 1f, 200f);
                box.Center = new Vector3(0f, -0.5f, 0f);
            }
            // The template wraps CarModel.Build, so the parts are caught at the moment the car is
            // instantiated.
            car = r.Instantiate(new Template(data.Name, root => parts = CarModel.Build(root, data)), at, Quaternion.Identity);
        }));
        rt.Start();
        return (rt, car!, parts!);
    }

    [Theory, MemberData(nameof(Cars))]
    public void Every_path_the_car_set_up_looks_for_is_there(string name)
    {
        var data = CarCatalog.Find(name)!;
        var (_, car, _) = BuildOne(name, Vector3.Zero);

        Assert.Equal(data.Mass, car.GetComponent<Rigidbody>()!.Mass);
        Assert.NotNull(car.GetComponent<BoxCollider>());
        foreach (var w in Wheels)
        {
            var wc = car.Find(w + "/Collider")?.GetComponent<WheelCollider>();
            Assert.NotNull(wc);
            Assert.Equal(data.WheelRadius, wc.Radius);
            Assert.Equal(0.3f, wc.SuspensionDistance);
            Assert.Equal(data.Tyres.SideExtremumSlip, wc.SidewaysFriction.ExtremumSlip);
            Assert.Equal(1f, wc.SidewaysFriction.Stiffness);
            var rims = car.Find(w + "/Wheel/WHEEL/Rims/Rims");
            Assert.NotNull(rims);
            // The list compared below has seven entries, so adding or removing a rim style means
            // changing it as well.
            Assert.Equal(CarModel.RimStyles, rims.Transform.ChildCount);
            // Only the first style shows until the car applies the player's choice.
            Assert.Equal([true, false, false, false, false, false, false], rims.Transform.Children.Select(c => c.Owner.ActiveSelf));
        }
        Assert.Equal("CAM", car.Find("CAM")!.Tag);
        Assert.NotNull(car.Find("FPS"));
        Assert.NotNull(car.Find("Roof")!.GetComponent<BoxCollider>());
        Assert.False(car.Find("Headlights")!.ActiveSelf);
        Assert.False(car.Find("Brakes")!.ActiveSelf);
        Assert.NotNull(car.Find("Model"));
        Assert.NotNull(car.Find("shadow"));

        foreach (var (category, variants) in data.Parts)
        {
            var group = car.Find(category);
            Assert.NotNull(group);
            // Order matters as well as content: children must follow the catalogue's variants,
            // with only the first one active.
            Assert.Equal(variants, group.Transform.Children.Select(c => c.Name));
            Assert.Equal(variants.Select((_, i) => i == 0), group.Transform.Children.Select(c => c.Owner.ActiveSelf));
        }
        // Each exhaust variant needs its own emitter, since swapping the part hides the others
        // along with their children.
        Assert.All(car.Find("Exhaust")!.Transform.Children, v => Assert.NotNull(v.Find("exhaust point")?.Owner.GetComponent<ParticleEmitter>()));
    }

    [Theory, MemberData(nameof(Cars))]
    public void Paint_lists_hold_the_body_and_every_rim_and_are_found_again_from_the_hierarchy(string name)
    {
        var (_, car, built) = BuildOne(name, Vector3.Zero);

        // Four wheels with seven styles each make 28 rim renderers, hidden styles included.
        Assert.Equal(Wheels.Length * CarModel.RimStyles, built.RimsPaints.Count);
        Assert.All(built.RimsPaints, r => Assert.Contains(r.Materials, m => m.Name == CarModel.RimsMaterialName));
        Assert.All(built.BodyPaints, r => Assert.Contains(r.Materials, m => m.Name.Contains(CarModel.PaintMaterialName)));
        Assert.Contains(car.Find("Model")!.GetComponent<MeshRenderer>()!, built.BodyPaints);
        Assert.NotNull(built.InteriorWheel);
        Assert.NotNull(built.RpmNeedle);
        Assert.NotNull(built.SpeedNeedle);

        // Parts() starts from the finished object alone, so it has to find again what Build
        // collected. Paint lists are compared as sets, where order is free, but the backfires must
        // come in the same order.
        var found = CarModel.Parts(car);
        Assert.Equal(built.BodyPaints.ToHashSet(), found.BodyPaints.ToHashSet());
        Assert.Equal(built.RimsPaints.ToHashSet(), found.RimsPaints.ToHashSet());
        Assert.Equal(built.Backfires, found.Backfires);
        Assert.Same(built.InteriorWheel, found.InteriorWheel);
    }

    [Fact]
    public void Two_cars_of_one_model_do_not_share_paint()
    {
        var data = CarCatalog.All[0];
        var (rt, first, a) = BuildOne(data.Name, Vector3.Zero);
        // The second car is built straight onto a bare object in the same runtime, so any material
        // shared between builds would show up here.
        var b = CarModel.Build(rt.CreateObject("Second"), data);

        // Painting the first car must leave the second as it was; shared materials would recolour
        // both.
        a.BodyPaints[0].Materials[0].Color = Color.Green;
        Assert.NotEqual(Color.Green, b.BodyPaints[0].Materials[0].Color);
        Assert.NotSame(a.RimsPaints[0].Material, b.RimsPaints[0].Material);
        _ = first;
    }

    [Theory, MemberData(nameof(Cars))]
    public void Dropped_on_flat_ground_the_car_settles_level_on_its_tyres(string name)
    {
        var (rt, car, _) = BuildOne(name, new Vector3(0f, 0.3f, 0f), ground: true);
        // The car falls 0.3 m, and a hundred fixed steps give its springs time to come to rest
        // before anything is measured.
        for (int i = 0; i < 100; i++) rt.Tick(GameClock.FixedDeltaTime);

        var t = car.Transform;
        // Level: the car's up stays within a degree and a half of the world's.
        Assert.True(Vector3.Dot(t.Up, Vector3.UnitY) > MathF.Cos(1.5f * MathEx.Deg2Rad), $"tilted: {t.EulerAngles}");
        // The template's origin is the ground under the car at rest.
        Assert.InRange(t.Position.Y, -0.04f, 0.04f);
        var box = car.GetComponent<BoxCollider>()!;
        // The underside is the origin plus the box's centre minus half its height; this holds
        // because the car was just found to be level.
        Assert.True(t.Position.Y + box.Center.Y - box.Size.Y * 0.5f > 0.1f, "the body scrapes the ground");
        Assert.True(car.GetComponent<Rigidbody>()!.Velocity.Length() < 0.05f, "still bouncing");
        foreach (var w in Wheels)
        {
            var wc = car.Find(w + "/Collider")!.GetComponent<WheelCollider>()!;
            // A wheel without ground contact returns false, and its hit would then carry no usable
            // force.
            Assert.True(wc.GetGroundHit(out var hit), $"{w} is off the ground");
            // Each wheel carries roughly its share of the weight.
            float share = car.GetComponent<Rigidbody>()!.Mass * 9.81f / 4f;
            // A car of 1200 kg puts about 2943 N on each wheel if shared evenly; the 30 per cent
            // either way, about 2060 to 3826 N, leaves room for a heavier front or rear.
            Assert.InRange(hit.Force, share * 0.7f, share * 1.3f);
        }
    }
}
