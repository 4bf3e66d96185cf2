/*
 * Fires a backfire on the real drift track and checks which particle emitters under the car's
 * exhaust hold particles.
 */
using Countersteer.Engine;

namespace Countersteer.Tests.Cars;

/// <summary>Backfire flames leave from the exhaust the car shows, stock or fitted.</summary>
public class BackfireFlameTests
{
    [Theory]
    [InlineData("")]
    [InlineData("Twin")]
    [InlineData("Cannon")]
    public void A_burst_flames_from_the_exhaust_on_show(string fitted)
    {
        var platform = new Platform();
        var instance = CarList.Templates[0].Name + Template.InstanceSuffix;
        // Written before the scene loads, so that the car is built with this exhaust.
        platform.Preferences.SetString(ProfileKeys.PerCar(instance, "Exhaust"), fitted);
        var run = SceneRun.Load(DriftTrackScene.Name, seed: 11, car: 0, platform: platform);
        run.Steps("settle", 2);
        var car = run.Car;
        var shown = car.Transform.Find("Exhaust/" + (fitted.Length == 0 ? "Stock" : fitted))!.Owner;
        Assert.True(shown.ActiveInHierarchy);

        run.Do("backfire", car.BackfireBurst);

        // Inactive emitters are searched too, so a flame on an exhaust that is not on show would
        // be found and fail the test.
        var flames = car.Transform.Find("Exhaust")!.Owner.GetComponentsInChildren<ParticleEmitter>(includeInactive: true)
            .Where(e => e.ParticleCount > 0).ToList();
        Assert.NotEmpty(flames);
        Assert.All(flames, e => Assert.True(e.Owner.ActiveInHierarchy, $"{e.Owner.Name} flamed while hidden"));
        Assert.All(flames, e => Assert.Contains(shown.Transform, Ancestors(e.Transform)));
    }

    /// <summary>
    /// Starts at the parent, so the emitter itself does not count and must sit below the shown
    /// exhaust.
    /// </summary>
    static IEnumerable<Transform> Ancestors(Transform t)
    {
        for (var p = t.Parent; p is not null; p = p.Parent) yield return p;
    }
}
