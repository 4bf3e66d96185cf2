/*
 * Runs the real Runtime under a HeadlessHost with no room service, and reads the outcome from the
 * live object graph. One test loads three small scenes in turn to see which OrbitRoom survives.
 * The other starts the full track scene and checks that the car counts as the player's own without
 * any network view. Both step the host after a load before asserting.
 */
using Countersteer.Engine;

namespace Countersteer.Tests.Online;

/// <summary>The room component and the cars when no room service is connected.</summary>
public class OrbitRoomTests
{
    [Fact]
    public void The_newer_room_component_wins_and_outlives_scene_loads()
    {
        OrbitRoom? first = null, second = null;
        var rt = new Runtime(new SceneTable()
            .Add("a", r => first = r.CreateObject("OrbitRoom").AddComponent<OrbitRoom>())
            .Add("b", r => second = r.CreateObject("OrbitRoom").AddComponent<OrbitRoom>())
            .Add("c", _ => { }));
        // Scene "c" builds nothing, so a room found after loading it must have been carried over
        // from "b".
        var host = new HeadlessHost(rt).Start("a");
        host.RunSteps(1);

        rt.LoadScene("b");
        host.RunSteps(1);
        Assert.True(first!.IsDestroyed);
        // The survivor must also be the one that orbitRoom refers to.
        Assert.Same(second, second!.orbitRoom);

        rt.LoadScene("c");
        host.RunSteps(1);
        Assert.False(second.IsDestroyed);
        Assert.True(second.Owner.KeptAcrossLoads);
        Assert.Equal(rt.Scenes.IndexOf("c"), second.currentScene);
    }

    [Fact]
    public void Offline_the_lot_makes_no_player_objects_and_the_car_is_own_and_sends_nothing()
    {
        var rt = new Runtime(GameScenes.Table(), new Platform());
        var host = new HeadlessHost(rt).Start(OnlineScenes.TrackName);
        host.RunSteps(5);

        var car = Assert.Single(rt.FindObjectsOfType<Car>());
        Assert.True(car.isMine);
        Assert.False(car.isOnline);
        Assert.Null(car.netview);
        Assert.Empty(rt.FindObjectsOfType<NetworkView>());
        Assert.DoesNotContain(rt.Roots, r => r.Name == GameCanvas.Name + Template.InstanceSuffix);
    }
}
