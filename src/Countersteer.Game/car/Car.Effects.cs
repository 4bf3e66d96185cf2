using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

// Collision effect and the camera shake scene bindings may call.
public sealed partial class Car
{
    /// <summary>Speed (m/s × 2.4) above which a new contact makes a crash effect; parking-lot nudges stay quiet.</summary>
    public const float CrashSpeed = 5f;

    protected override void OnCollision(Collision collision)
    {
        if (Speed > CrashSpeed && crash_fx is not null && collision.Contacts.Count > 0)
            Instantiate(crash_fx, collision.Contacts[0].Point, Quaternion.Identity);
    }

    /// <summary>
    /// The flame emitter of the exhaust on show. <see cref="Backfire"/> sits on the stock exhaust, which is hidden
    /// (with its emitter) once another one is fitted; the fitted one carries its own flame at its own mouth.
    /// </summary>
    public ParticleEmitter? ShownBackfire()
    {
        if (Backfire is null || Backfire.Owner.ActiveInHierarchy) return Backfire;
        var exhausts = Transform.Find("Exhaust");
        if (exhausts is null) return Backfire;
        for (int i = 0; i < exhausts.ChildCount; i++)
        {
            var variant = exhausts.GetChild(i).Owner;
            if (variant.ActiveInHierarchy && variant.GetComponentInChildren<ParticleEmitter>() is { } fitted) return fitted;
        }
        return Backfire;
    }

    /// <summary>A small random turn of the main camera, less at speed.</summary>
    public void ShakeCam()
    {
        var cam = Runtime.FindWithTag(Camera.MainCameraTag);
        if (cam is null) return;
        float k = Speed / 10f + 1f;
        cam.Transform.Rotate(LocalRandom.Range(-0.1f, 0.1f) / k, LocalRandom.Range(-0.1f, 0.1f) / k, LocalRandom.Range(-0.1f, 0.1f) / k);
    }
}
