/*
 * Runs two full game clients against a real room server in one process and checks what each shows
 * of the other. Meet brings Ann in first and Bea second, and returns once each has a named copy of
 * the other's car; the tests then compare OwnCar on one side with Copies on the other. Traffic
 * runs in real time, so anything that crosses the network is waited for with PumpUntil.
 * StartingSlotTests needs no network: it checks the spot TouchControl derives from a join number.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Tests.Online;

/// <summary>Two real game clients on the online lot over a real server: copies, looks, names, following and leaving.</summary>
public class CarSyncTests
{
    /// <summary>
    /// Per-car preference keys are built from the instance's name, suffix included, so the profile
    /// has to be written under that full name.
    /// </summary>
    static string CarName => CarList.Templates[0].Name + Template.InstanceSuffix;

    /// <summary>Ann's first car is painted red with yellow rims.</summary>
    static void RedCar(IPreferences p)
    {
        p.SetInt(ProfileKeys.PerCar(CarName, ProfileKeys.NewCar), 1);
        // Channels not written here are expected to come out as 0: body (1, 0, 0) and rims (1, 1,
        // 0).
        p.SetFloat(CarName + "BodyColorR", 1f);
        p.SetFloat(CarName + "RimsColorR", 1f);
        p.SetFloat(CarName + "RimsColorG", 1f);
    }

    /// <summary>Ann on the track first; Bea joins later. Both see each other's car, named.</summary>
    static (Member Ann, Member Bea) Meet(OnlineRig rig)
    {
        // Ann must have her car before Bea starts, or Bea would not be a late joiner. This also
        // fixes the order of the player list.
        var ann = rig.Game("Ann", 11, profile: RedCar);
        Assert.True(rig.PumpUntil(() => ann.OwnCar is not null, 20), "Ann never got her car");
        var bea = rig.Game("Bea", 12);
        // The counts are tested first, so Copies[0] is not read from an empty list while the cars
        // are still on their way.
        Assert.True(rig.PumpUntil(() => bea.OwnCar is not null && bea.Copies.Count == 1 && ann.Copies.Count == 1
                                        && Label(bea.Copies[0]) == "Ann" && Label(ann.Copies[0]) == "Bea", 20),
            "the two never saw each other's named cars");
        return (ann, bea);
    }

    /// <summary>
    /// Gives null while any part of the name tag is missing, so it can be polled before the tag has
    /// been built.
    /// </summary>
    static string? Label(Car copy) => copy.Transform.Find("player_info" + Template.InstanceSuffix)?.Find("name")?.Owner.GetComponent<TextMesh>()?.Text;

    static int Count(Member m, string name, bool activeOnly)
        => m.Runtime.Roots.Count(r => r.Name == name + Template.InstanceSuffix && !r.IsDestroyed && (!activeOnly || r.ActiveSelf));

    [Fact]
    public void A_late_joiner_gets_the_looks_and_name_of_the_car_already_there_and_copies_are_kinematic_and_inert()
    {
        using var rig = new OnlineRig();
        var (ann, bea) = Meet(rig);
        Assert.Equal(OnlineScenes.TrackName, bea.Runtime.CurrentSceneName);

        // Bea's profile has no colours set, so the red and yellow here came from Ann over the
        // network.
        var copy = bea.Copies[0];
        Assert.Equal(new Color(1f, 0f, 0f, 1f), copy.BodyColor);
        Assert.Equal(new Color(1f, 1f, 0f, 1f), copy.RimsColor);
        Assert.False(copy.isMine);
        // Forces do not move a kinematic body and disabled colliders touch nothing, so the copy
        // can follow its owner without pushing the local car.
        Assert.True(copy.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(copy.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(copy.Transform.Find("Roof")!.Owner.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(copy.Transform.Find("Headlights")!.Owner.ActiveSelf);
        Assert.Equal(Car.RemoteTag, copy.Tag);
        // The lot says it is a room.
        Assert.True(rig.PumpUntil(() => bea.Runtime.FindObjectOfType<OnlineStatus>()?.label?.Value.StartsWith("ONLINE · 2 DRIVERS") == true, 5),
            bea.Runtime.FindObjectOfType<OnlineStatus>()?.label?.Value ?? "no online status on the lot");
        // The name tag faces this member's camera.
        var tag = copy.Transform.Find("player_info" + Template.InstanceSuffix)!;
        // A dot product above 0.99 allows about 8 degrees between the tag's forward direction and
        // the camera.
        var toCamera = Vector3.Normalize(Camera.Main(bea.Runtime)!.Transform.Position - tag.Position);
        Assert.True(Vector3.Dot(tag.Forward, toCamera) > 0.99f);

        foreach (var m in new[] { ann, bea })
        {
            // Each sees both canvases and both cameras, but only its own are alive.
            Assert.Equal(2, Count(m, GameCanvas.Name, activeOnly: false));
            Assert.Equal(1, Count(m, GameCanvas.Name, activeOnly: true));
            Assert.Equal(1, Count(m, OnlineTemplates.CameraName, activeOnly: true));
            Assert.True(Camera.Main(m.Runtime)!.GetComponent<NetworkView>()!.IsMine);
            Assert.Same(m.OwnCar!.Cam, m.Runtime.FindObjectOfType<CAM>()!.car);
            // The copy carries RemoteTag, so a lookup by PlayerTag finds the member's own car even
            // with two cars in the scene.
            Assert.Same(m.OwnCar, m.Runtime.FindWithTag(Car.PlayerTag)!.GetComponent<Car>());
            Assert.Same(m.OwnCar, m.Runtime.FindObjectOfType<TouchControl>()!.car);
            Assert.Equal(Car.PlayerTag, m.OwnCar!.Tag);
        }
        // Online a pause only shows the panel: the room, and this car in it, go on.
        var controls = ann.Runtime.FindObjectOfType<TouchControl>()!;
        controls.SetPause();
        Assert.True(controls.PauseMenu!.ActiveSelf);
        Assert.Equal(1f, ann.Runtime.Clock.TimeScale);
        Assert.False(ann.Runtime.Audio.Paused);

        Assert.Equal("Ann", ann.Client.NickName);
        Assert.Equal(new[] { "Ann", "Bea" }, bea.Client.PlayerList.Select(p => p.NickName));
    }

    [Fact]
    public void A_copy_settles_on_its_owner_and_stays_put_when_the_owner_vanishes_until_the_server_drops_it()
    {
        // The timeout must outlast the 0.3 s and 0.5 s pumps after Ann vanishes, when her copy
        // must still be there, yet be short enough to expire within the last wait.
        using var rig = new OnlineRig(disconnectTimeoutMs: 1500);
        var (ann, bea) = Meet(rig);
        var car = ann.OwnCar!;

        // Ann pulls away, then stops on the hand brake.
        ann.Host.Input!.Hold(Key.W);
        // The result is not asserted here; the 10 m check below fails if the car never got going.
        rig.PumpUntil(() => car.Speed > 25f, 5);
        ann.Host.Input.Release(Key.W);
        ann.Host.Input.Hold(Key.Space);
        Assert.True(rig.PumpUntil(() => car.Speed < 0.05f, 15), "Ann's car never stopped");
        ann.Host.Input.ReleaseAll();
        Assert.True(Vector3.Distance(car.Transform.Position, DriftTrackEnvironment.Spawn.Position) > 10f, "Ann's car did not move");
        // Gives the copy a second to close the last gap now that its owner stands still.
        rig.Pump(1.0);

        var copy = bea.Copies[0];
        Assert.True(Vector3.Distance(copy.Transform.Position, car.Transform.Position) < 0.03f,
            $"copy at {copy.Transform.Position}, car at {car.Transform.Position}");
        // A quaternion and its negative are the same rotation, so a dot product near 1 or near -1
        // will do; 0.9999 allows about 1.6 degrees.
        float dot = Quaternion.Dot(copy.Transform.Rotation, car.Transform.Rotation);
        Assert.True(dot is > 0.9999f or < -0.9999f, $"copy {copy.Transform.EulerAngles} car {car.Transform.EulerAngles}");

        // Ann's game dies without a word: her copy stays where it was, then the server drops her and it goes.
        ann.Client.Vanish();
        // Stops the rig from stepping Ann's runtime, which no longer has a live connection.
        ann.Gone = true;
        rig.Pump(0.3);
        // The 0.3 s before this lets the last messages arrive, so from here on the target must not
        // change.
        var lastHeard = copy.target_pos;
        var facing = copy.target_rot;
        rig.Pump(0.5);
        Assert.Equal(lastHeard, copy.target_pos);
        Assert.True(Vector3.Distance(lastHeard, copy.Transform.Position) < 1e-3f);
        Assert.True(Vector3.Distance(facing, copy.Transform.EulerAngles) < 1e-3f);
        Assert.True(rig.PumpUntil(() => bea.Copies.Count == 0 && Count(bea, GameCanvas.Name, false) == 1, 10),
            "Ann's objects were not removed after her timeout");
        Assert.Equal(1, Count(bea, OnlineTemplates.CameraName, false));
        Assert.Single(bea.Client.PlayerList);
    }

    [Fact]
    public void Leaving_the_track_disconnects_and_the_others_lose_that_players_car_canvas_and_camera()
    {
        using var rig = new OnlineRig();
        var (ann, bea) = Meet(rig);

        ann.Runtime.FindObjectOfType<DriftScore>()!.BackToMenu();
        // Asserted with no frame pumped in between, so BackToMenu itself has to disconnect.
        Assert.False(ann.Client.IsConnected);
        Assert.True(rig.PumpUntil(() => bea.Copies.Count == 0 && Count(bea, GameCanvas.Name, false) == 1
                                        && Count(bea, OnlineTemplates.CameraName, false) == 1, 5));
        Assert.Equal("menu", ann.Runtime.CurrentSceneName);
        Assert.NotNull(bea.OwnCar);
    }

    [Fact]
    public void A_copy_hides_its_model_and_shadow_from_80_m_and_shows_them_again_closer()
    {
        using var rig = new OnlineRig();
        var (_, bea) = Meet(rig);
        var copy = bea.Copies[0];
        var camera = Camera.Main(bea.Runtime)!;
        // The follow script would move the camera back to Bea's car during the step and spoil the
        // distances set below.
        camera.GetComponent<CAM>()!.Enabled = false;
        var model = copy.Transform.Find("Model")!.Owner;
        var shadow = copy.Transform.Find("shadow")!.Owner;

        // 79.5 and 80.5 bracket the 80 m limit, and going from 150 to 10 shows that hiding is
        // undone.
        foreach (var (distance, shown) in new[] { (79.5f, true), (80.5f, false), (150f, false), (10f, true) })
        {
            camera.Transform.Position = copy.Transform.Position + new Vector3(0f, 0f, distance);
            bea.Host.RunSteps(1);
            Assert.True(model.ActiveSelf == shown && shadow.ActiveSelf == shown, $"at {distance} m");
        }
    }
}

public class StartingSlotTests
{
    [Fact]
    public void Ten_members_of_a_room_start_on_ten_different_spots_near_the_spawn_and_the_first_on_it()
    {
        // Join numbers start at 1, so slots[0] belongs to the first member.
        var slots = Enumerable.Range(1, 10).Select(TouchControl.StartingSlot).ToList();
        Assert.Equal(System.Numerics.Vector3.Zero, slots[0]);
        // Compares each pair once, 45 for ten slots. The 3 m gap keeps cars from starting inside
        // one another.
        for (int i = 0; i < slots.Count; i++)
            for (int j = i + 1; j < slots.Count; j++)
                Assert.True(System.Numerics.Vector3.Distance(slots[i], slots[j]) >= 3f, $"members {i + 1} and {j + 1} start {slots[i]} and {slots[j]}");
        // The spots spread up to 6 m to either side and up to 7 m toward negative Z, never toward
        // positive Z.
        Assert.All(slots, s => Assert.True(MathF.Abs(s.X) <= 6f && s.Z <= 0f && s.Z >= -7f));
        // Join numbers keep growing as members come and go; they wrap onto the same ten spots.
        Assert.Equal(TouchControl.StartingSlot(3), TouchControl.StartingSlot(13));
    }
}
