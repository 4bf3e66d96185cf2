using System.Globalization;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// On a track button: keeps the track behind a one-time cash price. The first press on a locked track opens the
/// garage's purchase popup; once bought (or when free) the press loads the track.
/// </summary>
public sealed class LevelUnlock : Component
{
    /// <summary>The track's level number; the unlock key is "levelUnlock" + it.</summary>
    public int levelID;
    /// <summary>May be preset in the scene; otherwise worked out from the key and the price.</summary>
    public bool unlocked;
    /// <summary>0 means always free.</summary>
    public int price;
    public string sceneName = "";
    public Text? priceText;
    /// <summary>The lock overlay with the price, shown while the track is locked.</summary>
    public SceneObject? lockedNode;
    public Menu? menu;
    public IAdManager? _ad_manager;

    protected override void OnStart()
    {
        _ad_manager = Runtime.FindObjectOfType<IAdManager>();
        menu = Runtime.FindObjectOfType<Menu>() ?? menu;
        UpdateInfo();
    }

    public void UpdateInfo()
    {
        if (Prefs.GetInt(ProfileKeys.LevelUnlock(levelID)) == 1 || price == 0) unlocked = true;
        if (unlocked)
        {
            lockedNode?.SetActive(false);
            return;
        }
        lockedNode?.SetActive(true);
        // Track prices carry a space before the sign, unlike the money labels.
        if (priceText is not null) priceText.Value = price.ToString(CultureInfo.InvariantCulture) + " $";
    }

    public void GoTrack()
    {
        if (unlocked)
        {
            Runtime.LoadScene(sceneName);
            return;
        }
        // Too little cash: the popup is not worth showing, the notice line says why nothing opened.
        if (Prefs.GetInt(ProfileKeys.Cash) < price)
        {
            menu?.ShowNotice(Menu.NotEnoughMoney);
            return;
        }
        Prefs.SetInt(ProfileKeys.levelToBuy, levelID);
        Prefs.SetInt(ProfileKeys.levelPrice, price);
        menu?.buyLevelPopup?.SetActive(true);
    }
}
