using System.Globalization;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// A small chip at the top of the online lot: that this is a room, how many drivers are in it and the ping, so a
/// player can tell an online lot from the solo one before anyone else drives into view.
/// </summary>
public sealed class OnlineStatus : Component
{
    public Text? label;

    public static OnlineStatus Build(Runtime rt)
    {
        // Under the track canvas, so the pause panel covers it like the rest of the HUD.
        var canvas = UiBuilder.Canvas(rt, "Canvas_Online", sortOrder: -1);
        var chip = UiBuilder.Panel(canvas.Owner, "Chip", UiPlace.At(UiAlign.Top, 0f, 20f, 340f, 40f), UiTheme.Panel, 20f);
        // Only a read-out: clicks and keys go to the track under it.
        var group = chip.Owner.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var status = canvas.Owner.AddComponent<OnlineStatus>();
        status.label = UiBuilder.Label(chip.Owner, "Text", "", UiPlace.Fill(14f, 2f, 14f, 2f), UiTheme.SmallSize, UiTheme.TextColor, bold: true);
        status.label.ShrinkToFit = true;
        status.label.Wrap = false;
        return status;
    }

    protected override void OnFrame()
    {
        if (label is null) return;
        var room = Runtime.Platform.Multiplayer;
        if (!room.InRoom)
        {
            label.Value = "OFFLINE · CONNECTION LOST";
            return;
        }
        int drivers = room.PlayerList.Count;
        label.Value = "ONLINE · " + drivers.ToString(CultureInfo.InvariantCulture) + (drivers == 1 ? " DRIVER" : " DRIVERS")
                      + " · " + room.Ping.ToString(CultureInfo.InvariantCulture) + " ms";
    }
}
