using Countersteer.Engine;

namespace Countersteer;

/// <summary>The auction hall's bidding panel. A frame for now: it opens, and GoBack leaves it; the content comes later.</summary>
public static class AuctionPanel
{
    public static SceneObject Build(Menu menu, SceneObject canvas)
    {
        var (root, body) = GaragePanel.Frame(canvas, "AuctionMenu", "AUCTION", menu.GoBack);
        GaragePanel.Note(body, "The lot and its bids show here.");
        menu.AuctionMenu = root;
        return root;
    }
}
