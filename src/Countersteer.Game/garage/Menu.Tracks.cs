using Countersteer.Engine;

namespace Countersteer;

// Tracks: loading a track from the tracks panel, and the purchase popup of a locked one (see LevelUnlock).
public sealed partial class Menu
{
    /// <summary>Asks to confirm buying the locked track named by "levelToBuy" for "levelPrice".</summary>
    public SceneObject? buyLevelPopup;

    /// <summary>Loads track scene <paramref name="v"/> behind the loading overlay.</summary>
    public void GoTrack(string v)
    {
        if (Runtime.Scenes.IndexOf(v) < 0)
        {
            Log.Warning($"garage: no track scene named '{v}'");
            return;
        }
        Loading?.SetActive(true);
        Runtime.LoadSceneInBackground(v);
        Click1();
    }

    /// <summary>The popup's confirm button: pays for the offered track and unlocks it for good. It does not load it.</summary>
    public void BuyLevel()
    {
        int cash = Prefs.GetInt(ProfileKeys.Cash);
        int price = Prefs.GetInt(ProfileKeys.levelPrice);
        // The cash may have dropped while the popup was open; it stays open and the notice says why.
        if (cash < price)
        {
            ShowNotice(NotEnoughMoney);
            return;
        }
        Prefs.SetInt(ProfileKeys.LevelUnlock(Prefs.GetInt(ProfileKeys.levelToBuy)), 1);
        Prefs.SetInt(ProfileKeys.Cash, MathEx.SubtractSaturated(cash, price));
        buyLevelPopup?.SetActive(false);
        foreach (var track in Runtime.FindObjectsOfType<LevelUnlock>(includeInactive: true)) track.UpdateInfo();
        // The money labels show the new balance at once rather than at the next GoBack.
        RefreshMoney();
    }

    /// <summary>The popup's cancel button.</summary>
    public void CloseBuyLevel()
    {
        buyLevelPopup?.SetActive(false);
        Click2();
    }
}
