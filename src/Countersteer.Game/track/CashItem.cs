using System.Globalization;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// A bundle of cash on a city street: 100 to 900 dollars, paid when the player's car drives into it. It always faces
/// the camera; once taken it fades while its amount rises in front of the camera, and both go after 3 s.
/// </summary>
public sealed class CashItem : Component, ISimulationState
{
    public int amount;
    /// <summary>True until collected.</summary>
    public bool active;
    /// <summary>The text above the pickup.</summary>
    public TextMesh? info;

    protected override void OnStart()
    {
        amount = Random.RangeInclusive(1, 9) * 100;
        active = true;
    }

    public void HashState(StateHash hash) => hash.Add(amount).Add(active);

    protected override void OnPhysicsStep() => Pickup.Present(this, active, amount.ToString(CultureInfo.InvariantCulture) + "$", info);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.CompareTag("Player") && active) GetPrize();
    }

    /// <summary>Collects the pickup: the cash goes into the profile at once.</summary>
    public void GetPrize()
    {
        Prefs.SetInt(ProfileKeys.Cash, MathEx.AddSaturated(Prefs.GetInt(ProfileKeys.Cash), amount));
        active = false;
        Pickup.CollectEffects(this, info);
    }
}

/// <summary>What the city pickups share: facing the camera, the fade, the rising text and the collect effects.</summary>
public static class Pickup
{
    /// <summary>Seconds a collected pickup and its text stay before they go.</summary>
    public const float Linger = 3f;

    /// <summary>The tint every pickup's material fades by.</summary>
    public const string TintName = "_TintColor";

    /// <summary>One physics step of a pickup's look: face the camera, fade in while it waits, fade out and raise the text once taken.</summary>
    public static void Present(Component item, bool active, string collectedText, TextMesh? info)
    {
        var camera = Camera.Main(item.Runtime);
        if (camera is not null) item.Transform.LookAt(camera.Transform.Position);
        var material = item.GetComponent<MeshRenderer>()?.Material;
        if (material is not null)
        {
            float a = MathEx.Lerp(material.TintColor.A, active ? 1f : 0f, 0.1f);
            material.TintColor = new Color(0.5f, 0.5f, 0.5f, a);
        }
        if (info is null || info.IsDestroyed) return;
        if (active) info.Text = "";
        else
        {
            info.Text = collectedText;
            info.Transform.LocalPosition += info.Transform.Up * 0.01f;
        }
    }

    /// <summary>The text goes to the camera so it stays in view; the collect sound plays; both go in <see cref="Linger"/> seconds.</summary>
    public static void CollectEffects(Component item, TextMesh? info)
    {
        var rt = item.Runtime;
        if (info is not null && !info.IsDestroyed)
        {
            if (Camera.Main(rt) is { } camera) info.Transform.SetParent(camera.Transform);
            rt.Destroy(info.Owner, Linger);
        }
        rt.Find(CityTrackEnvironment.NotificationName)?.GetComponent<AudioSource>()?.Play();
        rt.Destroy(item.Owner, Linger);
    }
}
