/*
 * Holds the pool of tip texts that LoadingScene copies into the loader, which draws one at random
 * per run of its start-up sequence.
 */
namespace Countersteer;

/// <summary>What the loading screen tells the player while the garage loads.</summary>
public static class Tips
{
    /// <summary>
    /// Order carries no meaning and entries can be added or removed freely, since the draw uses the
    /// list's count; with none, the message stays blank. Keep each short enough for the message
    /// area, 900 - 28 - 28 = 844 wide.
    /// </summary>
    public static readonly string[] All =
    {
        "Tap the hand brake to start a slide, then feather the throttle to hold the angle.",
        "Counter-steer early: the car tells you through the rear where it wants to go.",
        "Every three seconds of unbroken drifting raises your combo. Don't let the chain drop.",
        "A chain is banked three seconds after your last slide. Straighten out to cash in.",
        "Coilovers lower the car and sharpen its turn-in. Find them in the parts shop.",
        "Short gear ratios keep the engine in its power band through long drifts.",
        "A turbo needs revs to spool. Keep the needle high and listen for the whistle.",
        "Snow tracks cut your grip: gentle inputs, long slides.",
        "Join a team in the garage to wear its colours online.",
        "Yen buys you a seat at the auction, where rare cars go to the boldest bidder.",
        "Press C on a track to switch between the chase view and the cockpit.",
        "Launch control holds the revs in neutral: press L, hold the throttle, then shift up.",
    };
}
