using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The city scenes. "CityTrack" is free driving with cash and mystery boxes scattered on the streets and the
/// checkpoint hunt in the plaza; "CityRace" is the race against a bot from the south end of the middle avenue to a
/// finish line across the north of the city.
/// </summary>
public static class CityTrackScene
{
    public const string Name = "CityTrack";
    public const string RaceName = "CityRace";

    /// <summary>Dollars each checkpoint of the hunt pays.</summary>
    public const int CheckpointReward = 250;

    /// <summary>Cash three times as often as a box.</summary>
    static Template[] Pickups() => [PickupTemplates.Cash(), PickupTemplates.Cash(), PickupTemplates.Cash(),
        PickupTemplates.MysteryBox(CarList.Templates.Select(t => t.Name + Template.InstanceSuffix))];

    public static void Build(Runtime rt)
    {
        CityTrackEnvironment.Build(rt, CityLayout.ItemSpots());
        var pose = CityLayout.Spawn;
        var hud = Common(rt, pose.Position);

        var spawn = rt.CreateObject("Spawn");
        spawn.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        spawn.AddComponent<Spawn>().Cars = CarList.Templates.ToList();

        rt.Find(CityTrackEnvironment.ItemSpotsName)!.AddComponent<CityItems>().items = Pickups().ToList();
        Checkpoint(rt, hud, new Vector3(0f, 0f, -CityLayout.PlazaHalf + 22f));
        Controls(rt, hud);
    }

    public static void BuildRace(Runtime rt)
    {
        CityTrackEnvironment.Build(rt, CityLayout.RaceGoals());
        var grid = CityLayout.RaceGrid;
        var hud = Common(rt, grid[0]);
        RaceCourse(rt);

        var horn = rt.CreateObject("Horn").AddComponent<AudioSource>();
        horn.Clip = RaceHorn.Clip();
        var status = UiBuilder.Label(hud.Canvas.Owner, "RaceStatus", "", UiPlace.Centered(700f, 160f, 0f, -80f), 110f,
            UiTheme.TextColor, UiAlign.Center, bold: true);
        status.Wrap = false;
        status.OutlineColor = UiTheme.Outline;
        status.OutlineWidth = 4f;

        var raceObject = rt.CreateObject("Race");
        var finish = rt.CreateObject("Finish");
        finish.Transform.Position = new Vector3(0f, 0f, CityLayout.RaceFinishZ);
        var spawns = new List<Transform>();
        for (int i = 0; i < grid.Length; i++)
        {
            var place = rt.CreateObject("Start" + i);
            place.Transform.Position = grid[i];
            spawns.Add(place.Transform);
        }
        // Built last: the race makes the cars on creation, and they look for the scorer and the spots when they do.
        var race = new Race
        {
            car = CarList.Templates[Math.Clamp(rt.Platform.Preferences.GetInt(ProfileKeys.Car), 0, CarList.Templates.Count - 1)],
            horn_sound = horn,
            spawns = spawns,
            status = status,
            finish = finish.Transform,
        };
        raceObject.AddComponent(race);
        Controls(rt, hud);
    }

    /// <summary>Camera, music and the track canvas with the dashboard; the canvas comes before any car.</summary>
    static GameCanvasParts Common(Runtime rt, Vector3 start)
    {
        var camera = rt.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        var lens = camera.AddComponent<Camera>();
        lens.FarClip = 900f;
        GraphicSettings.AddTo(camera);
        camera.Transform.Position = start + new Vector3(0f, 3f, -7f);
        var chase = camera.AddComponent<CAM>();
        var views = camera.AddComponent<CamManager>();
        views.cam_script = chase;
        var hud = GameCanvas.Build(rt);
        DashBuilder.Build(hud.Canvas.Owner);
        random_song.EnsureExists(rt);
        return hud;
    }

    static void Controls(Runtime rt, GameCanvasParts hud)
    {
        var controls = rt.CreateObject("Controls").AddComponent<TouchControl>();
        controls.cam_manager = rt.FindObjectOfType<CamManager>();
        hud.Wire(controls);
    }

    /// <summary>The hunt's checkpoint: a glowing gate of light in the plaza, with its timer and reward texts on the canvas.</summary>
    static void Checkpoint(Runtime rt, GameCanvasParts hud, Vector3 at)
    {
        var point = rt.CreateObject("Checkpoint");
        point.Transform.Position = at;
        var trigger = point.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, 2.5f, 0f);
        trigger.Size = new Vector3(9f, 5f, 9f);
        var glow = new Material("CheckpointGlow", new Color(0.2f, 0.9f, 1f, 0.35f)) { Transparent = true, Unlit = true };
        var ring = new Material("CheckpointRing", new Color(0.3f, 0.95f, 1f)) { Unlit = true, Emission = new Color(0.2f, 0.8f, 1f) };
        point.AddComponent<MeshRenderer>().Set(MeshBuilder.Merge("Checkpoint",
            MeshPart.At(MeshBuilder.Cylinder(4.5f, 6f, 32), new Vector3(0f, 3f, 0f), Color.White, 0),
            MeshPart.At(MeshBuilder.Cylinder(4.6f, 0.25f, 32), new Vector3(0f, 0.15f, 0f), Color.White, 1),
            MeshPart.At(MeshBuilder.Cylinder(4.6f, 0.25f, 32), new Vector3(0f, 6f, 0f), Color.White, 1)), glow, ring).CastShadows = false;
        var hunt = point.AddComponent<checkpoint_game1>();
        hunt.reward = CheckpointReward;
        int radius = (int)(CityLayout.PlazaHalf - 13f);
        hunt.radiusX = radius;
        hunt.radiusY = radius;

        // Top left under the pause and view buttons: the top right holds the visit's cash and the achievement banner.
        var panel = UiBuilder.Container(hud.Canvas.Owner, "Hunt", UiPlace.At(UiAlign.TopLeft, 24f, 100f, 460f, 112f));
        var caption = Outlined(UiBuilder.Label(panel, "Caption", "", UiPlace.At(0f, 0f, 460f, 24f), 18f,
            UiTheme.AccentSoft, UiAlign.Left, bold: true));
        hunt.UI_Timer = Outlined(UiBuilder.Label(panel, "UI_Timer", "", UiPlace.At(0f, 22f, 260f, 56f), 48f,
            UiTheme.TextColor, UiAlign.Left, bold: true));
        hunt.UI_Reward = Outlined(UiBuilder.Label(panel, "UI_Reward", "", UiPlace.At(0f, 78f, 260f, 34f), 30f,
            UiTheme.Money, UiAlign.Left, bold: true));
        var hint = panel.Owner.AddComponent<HuntCaption>();
        hint.hunt = hunt;
        hint.caption = caption;
        CheckpointPointer.Build(rt, hunt);
    }

    static Text Outlined(Text label)
    {
        label.Wrap = false;
        label.OutlineColor = UiTheme.Outline;
        label.OutlineWidth = 3f;
        return label;
    }

    /// <summary>Start boxes on the avenue, and a chequered line with a gantry across every north-south street at the finish.</summary>
    static void RaceCourse(Runtime rt)
    {
        var kit = new ShapeKit();
        const int White = 0, Black = 1;
        float z = CityLayout.RaceFinishZ, half = CityLayout.StreetWidth * 0.5f;
        for (int k = 0; k <= CityLayout.Blocks; k++)
        {
            float x0 = CityLayout.StreetCentre(k) - half;
            for (int col = 0; col < 16; col++)
                for (int row = 0; row < 2; row++)
                {
                    var a = new Vector3(x0 + col, 0.014f, z + row - 1f);
                    kit.Quad(a, a + Vector3.UnitX, a + Vector3.UnitX + Vector3.UnitZ, a + Vector3.UnitZ, Vector3.UnitY, (col + row) % 2 == 0 ? White : Black);
                }
        }
        foreach (var p in CityLayout.RaceGrid)
        {
            var c = p + new Vector3(0f, 0.014f, 0f);
            foreach (var (a, b) in new[] { (new Vector3(-1.6f, 0, -3f), new Vector3(1.6f, 0, -3f)), (new Vector3(1.6f, 0, -3f), new Vector3(1.6f, 0, 3f)),
                         (new Vector3(-1.6f, 0, 3f), new Vector3(-1.6f, 0, -3f)), (new Vector3(-1.6f, 0, 3.2f), new Vector3(1.6f, 0, 3.2f)) })
            {
                var d = Vector3.Normalize(b - a);
                var s = new Vector3(d.Z, 0f, -d.X) * 0.12f;
                kit.Quad(c + a - s, c + a + s, c + b + s, c + b - s, Vector3.UnitY, White);
            }
        }
        rt.CreateObject("RaceLines").AddComponent<MeshRenderer>().Set(kit.Build("RaceLines"),
            new Material("LineWhite", new Color(0.95f, 0.95f, 0.95f)) { Glossiness = 0.1f },
            new Material("LineBlack", new Color(0.05f, 0.05f, 0.05f)) { Glossiness = 0.1f }).CastShadows = false;

        var gantry = new List<MeshPart>();
        var steel = new Color(0.75f, 0.76f, 0.78f);
        foreach (float sx in new[] { -1f, 1f })
            gantry.Add(MeshPart.At(MeshBuilder.Box(0.4f, 6f, 0.4f), new Vector3(sx * (half + 1.2f), 3.15f, z), steel));
        gantry.Add(MeshPart.At(MeshBuilder.Box(half * 2f + 3f, 1.2f, 0.4f), new Vector3(0f, 6.2f, z), new Color(0.85f, 0.15f, 0.12f)));
        var arch = rt.CreateObject("FinishGantry");
        arch.AddComponent<MeshRenderer>().Set(MeshBuilder.Merge("FinishGantry", gantry.ToArray()), new Material("Gantry", Color.White) { Glossiness = 0.5f });
        foreach (float sx in new[] { -1f, 1f })
        {
            var post = arch.AddComponent<BoxCollider>();
            post.Center = new Vector3(sx * (half + 1.2f), 3.15f, z);
            post.Size = new Vector3(0.4f, 6f, 0.4f);
        }
    }
}

/// <summary>Says what the number under it is: how to start the hunt before it runs, "CHECKPOINT" while it does, nothing after.</summary>
public sealed class HuntCaption : Component
{
    public checkpoint_game1? hunt;
    public Text? caption;

    protected override void OnFrame()
    {
        if (caption is null) return;
        caption.Value = hunt is null || hunt.IsDestroyed ? "" : hunt.GameStarted ? "CHECKPOINT" : "CHECKPOINT HUNT · DRIVE INTO THE BLUE RING";
    }
}

/// <summary>The countdown horn: two detuned square waves with a quick fall, like an air horn heard across the grid.</summary>
public static class RaceHorn
{
    static readonly Lazy<AudioClip> _clip = new(() =>
    {
        var low = Synth.Tone(Waveform.Square, 392f, 0.45f);
        var high = Synth.Tone(Waveform.Square, 494f, 0.45f);
        var mixed = Synth.LowPass(Synth.Mix(low, high), 2600f);
        return Synth.ToClip("RaceHorn", Synth.Normalize(Synth.Fade(mixed, 0.01f, 0.12f), 0.7f));
    });

    public static AudioClip Clip() => _clip.Value;
}
