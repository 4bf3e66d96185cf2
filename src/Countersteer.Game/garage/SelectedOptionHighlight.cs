using Countersteer.Engine;

namespace Countersteer;

/// <summary>Marks which of three options a profile setting holds: one highlight object per option, in order.</summary>
public sealed class SelectedOptionHighlight : Component
{
    public List<SceneObject> objectsToHide = new();
    /// <summary>The profile's integer key whose value (0, 1 or 2) picks the option.</summary>
    public string profileStoreGet = "";

    protected override void OnStart() => SetHighlight();

    public void SetHighlight()
    {
        int value = Prefs.GetInt(profileStoreGet);
        // Any other value leaves the highlights as they were.
        if (value < 0 || value > 2) return;
        foreach (var highlight in objectsToHide) highlight.SetActive(false);
        if (value < objectsToHide.Count) objectsToHide[value].SetActive(true);
    }
}
