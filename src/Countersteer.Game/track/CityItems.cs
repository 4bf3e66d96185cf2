using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// Scatters pickups over the city when the track starts: each child of this object is a spot that gets one of
/// <see cref="items"/>, chosen at random, one time in five. A reloaded track scatters a fresh set.
/// </summary>
public sealed class CityItems : Component
{
    /// <summary>The pickup templates it may place.</summary>
    public List<Template> items = new();

    protected override void OnStart()
    {
        if (items.Count == 0 || Transform.ChildCount == 0)
        {
            Log.Warning($"city pickups: nothing placed ({items.Count} pickup kinds, {Transform.ChildCount} spots)");
            return;
        }
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var spot = Transform.GetChild(i);
            if (Random.Range(0, 5) != 3) continue;
            Instantiate(items[Random.Range(0, items.Count)], spot.Position, System.Numerics.Quaternion.Identity);
        }
    }
}
