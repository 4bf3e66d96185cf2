/*
 * Builds the bidding card inside the shared garage frame and hands the widgets that change to
 * Menu, which owns them from then on. The labels start empty and the flag without a picture, so
 * the card shows no lot until those Menu fields are written. Presses go the other way, to Menu's
 * BidButton and GoBack. Frame returns the card inactive, and Build leaves it so.
 */
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The auction's bidding card: the lot, its current price, who bid last with their flag, the countdown bar that
/// every bid empties, the bid button, and the last few bids.
/// </summary>
public static class AuctionPanel
{
    public static SceneObject Build(Menu menu, SceneObject canvas)
    {
        var (root, body) = GaragePanel.Frame(canvas, "AuctionMenu", "AUCTION", menu.GoBack, backCaption: "LEAVE");
        var panel = body.Owner;
        const float w = GaragePanel.Width - 48f;

        menu.lot_name = UiBuilder.Label(panel, "Lot", "", UiPlace.At(0f, 0f, w, 30f), UiTheme.SmallSize, UiTheme.TextDim, UiAlign.Left, bold: true);
        menu.lot_name.ShrinkToFit = true;
        menu.lot_name.Wrap = false;

        UiBuilder.Label(panel, "PriceCaption", "CURRENT PRICE", UiPlace.At(0f, 36f, w, 22f), 15f, UiTheme.TextDim, UiAlign.Left);
        menu.status_bid = UiBuilder.Label(panel, "Price", "", UiPlace.At(0f, 58f, w, 56f), UiTheme.TitleSize, UiTheme.Money, UiAlign.Left, bold: true);
        menu.status_bid.ShrinkToFit = true;
        menu.status_bid.Wrap = false;

        menu.bid_country_flag = UiBuilder.Picture(panel, "Flag", null, UiPlace.At(0f, 124f, 48f, 32f));
        menu.bid_country_flag.PreserveAspect = true;
        menu.bid_country = UiBuilder.Label(panel, "Bidder", "", UiPlace.At(60f, 122f, w - 60f, 36f), UiTheme.BodySize, UiTheme.TextColor, UiAlign.Left, bold: true);
        menu.bid_country.ShrinkToFit = true;
        menu.bid_country.Wrap = false;

        // The countdown: full means the hammer falls.
        var track = UiBuilder.Picture(panel, "Countdown", null, UiPlace.At(0f, 172f, w, 14f), UiTheme.Track);
        track.CornerRadius = 7f;
        // The fill is a child of the track and covers it, so FillAmount alone sets the bar's
        // length: 0 is empty, 0.5 reaches halfway. It starts empty.
        menu.status_indicator = UiBuilder.Picture(track.Owner, "Fill", null, UiPlace.Fill(), UiTheme.Accent);
        menu.status_indicator.CornerRadius = 7f;
        menu.status_indicator.FillMethod = FillMethod.Horizontal;
        menu.status_indicator.FillAmount = 0f;

        var bid = UiBuilder.Button(panel, "Bid", "", UiPlace.At(0f, 202f, w, 76f), menu.BidButton, UiTheme.Accent, UiTheme.HeadingSize);
        menu.bidButton = bid;
        // The button is built with an empty caption, and its label is looked up by the child name
        // "Text" so that Menu can reword it. Renaming that child would break this lookup.
        menu.bid_now_text = bid.Owner.Find("Text")!.GetComponent<Text>();

        UiBuilder.Label(panel, "LogCaption", "LAST BIDS", UiPlace.At(0f, 292f, w, 22f), 15f, UiTheme.TextDim, UiAlign.Left);
        // Four lines, ending above the leave button.
        menu.bid_log = UiBuilder.Label(panel, "Log", "", UiPlace.At(0f, 316f, w, 86f), 17f, UiTheme.TextColor, UiAlign.TopLeft);
        menu.bid_log.Wrap = false;

        menu.AuctionMenu = root;
        return root;
    }
}
