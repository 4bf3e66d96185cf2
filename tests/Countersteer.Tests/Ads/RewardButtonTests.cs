/*
 * Steps a small scene of one gift and one video offer and checks their captions, their pulse and
 * the gift's payout. The nested Scene wires both buttons, a bank text and in-memory preferences
 * into a runtime, and each test builds its own, so no cash or timer passes between tests. Time
 * moves only through Runtime.Tick with the fixed step, so the swaps can be pinned to exact step
 * numbers. The first tick matters: it is when the gift writes its first caption.
 */
using Countersteer.Engine;

namespace Countersteer.Tests.Ads;

public class RewardButtonTests
{
    sealed class Scene
    {
        public readonly MemoryPreferences Prefs = new();
        public readonly Runtime Runtime;
        public WatchVideo Gift = null!;
        public WatchVideoButton Offer = null!;
        public Text Bank = null!;

        public Scene()
        {
            // The builder lambda fills the fields, so Gift, Offer and Bank are null until the
            // scene has been built; that is why they are declared with null! and why Start comes
            // before any test uses them.
            Runtime = new Runtime(new SceneTable().Add("t", r =>
            {
                Bank = r.CreateObject("Bank").AddComponent<Text>();
                var gift = r.CreateObject("Gift");
                Gift = gift.AddComponent<WatchVideo>();
                Gift.text = gift.AddChild("Text").AddComponent<Text>();
                Gift.Bank = Bank;
                Gift.ads_manager = r.CreateObject("Ads").AddComponent<Countersteer.Ads>();
                var offer = r.CreateObject("Offer");
                Offer = offer.AddComponent<WatchVideoButton>();
                Offer.text = offer.AddChild("Text").AddComponent<Text>();
            }), new Platform { Preferences = Prefs });
            Runtime.Start();
        }

        /// <summary>Steps one at a time and notes the step numbers (from 1) on which a caption changed, and to what.</summary>
        public List<(int Step, string Caption)> Captions(Text label, int steps, Action<int>? before = null)
        {
            var changes = new List<(int, string)>();
            for (int i = 1; i <= steps; i++)
            {
                // Runs before the caption is read, so a change made by the callback itself is not
                // counted, only what the tick does.
                before?.Invoke(i);
                string seen = label.Value;
                Runtime.Tick(GameClock.FixedDeltaTime);
                if (label.Value != seen) changes.Add((i, label.Value));
            }
            return changes;
        }
    }

    [Fact]
    public void The_500_gift_swaps_its_caption_every_77_steps()
    {
        var s = new Scene();
        var changes = s.Captions(s.Gift.text!, 240);
        // Its start sets "GET\n500$"; 76 steps count 1.5 down past 0 and the 77th swaps.
        Assert.Equal([(1, "GET\n500$"), (77, "WATCH\nVIDEO"), (154, "GET\n500$"), (231, "WATCH\nVIDEO")], changes);
    }

    [Fact]
    public void A_gift_caption_changed_from_outside_becomes_the_call_to_watch()
    {
        var s = new Scene();
        // This tick lets the gift write its starting caption first; otherwise that would overwrite
        // the text set below.
        s.Runtime.Tick(GameClock.FixedDeltaTime);
        s.Gift.text!.Value = "SOMETHING";
        var changes = s.Captions(s.Gift.text, 80);
        // Step 77 since the start, the 76th of these.
        Assert.Equal((76, "WATCH\nVIDEO"), changes.Single());
    }

    [Fact]
    public void The_video_offer_alternates_every_102_steps_by_its_own_flag_not_by_its_caption()
    {
        // Swaps fall on steps 103, 205 and 307, which is 1 + 102 * k.
        var s = new Scene();
        var seen = new Dictionary<int, string>();
        for (int step = 1; step <= 307; step++)
        {
            s.Runtime.Tick(GameClock.FixedDeltaTime);
            // Written from outside while the promise shows: the next swap still brings the call, as its flag says.
            if (step == 120) s.Offer.text!.Value = WatchVideoButton.Call;
            seen[step] = s.Offer.text!.Value;
        }
        // At 205 the caption already read as the call since step 120, so a swap that went by the
        // caption would have shown the promise there.
        Assert.Equal(["WATCH VIDEO", "WATCH VIDEO", "GET FREE 300$", "WATCH VIDEO", "GET FREE 300$"],
            new[] { 1, 102, 103, 205, 307 }.Select(i => seen[i]));
        // One step before the third swap, which pins it to 307 and not earlier.
        Assert.Equal("WATCH VIDEO", seen[306]);
    }

    [Fact]
    public void The_pulse_only_grows_and_keeps_depth()
    {
        var s = new Scene();
        float most = 1f;
        for (int i = 0; i < 60; i++)
        {
            s.Runtime.Tick(GameClock.FixedDeltaTime);
            foreach (var t in new[] { s.Gift.Transform, s.Offer.Transform })
            {
                Assert.InRange(t.LocalScale.X, 1f, 1.1f);
                Assert.Equal(t.LocalScale.X, t.LocalScale.Y);
                Assert.Equal(1f, t.LocalScale.Z);
                most = MathF.Max(most, t.LocalScale.X);
            }
        }
        Assert.True(most > 1.09f, "the pulse reaches its top within a beat");
    }

    [Fact]
    public void The_gift_pays_500_at_once_and_goes()
    {
        var s = new Scene();
        s.Prefs.SetInt(ProfileKeys.Cash, 40);
        s.Runtime.Tick(GameClock.FixedDeltaTime);
        s.Gift.ShowAd();
        Assert.Equal(540, s.Prefs.GetInt(ProfileKeys.Cash));
        Assert.Equal("540$", s.Bank.Value);
        Assert.False(s.Gift.Owner.ActiveSelf);
        // A further step must not pay again: 40 + 500 stays 540.
        s.Runtime.Tick(GameClock.FixedDeltaTime);
        Assert.Equal(540, s.Prefs.GetInt(ProfileKeys.Cash));
    }
}
