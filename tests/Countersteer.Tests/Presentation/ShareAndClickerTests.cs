/*
 * Checks the screenshot share panel and the tap counter against hand-driven frames. SlowCapture
 * stands in for the platform's screen capture and finishes each request some frames late, and
 * ShareScene wires it to a runtime, a temporary data folder and the panel. Each frame updates the
 * scene, then advances the capture, then ends the frame, so a request made during an update is
 * already counted down in that same frame. The tap counter test needs neither of them and feeds
 * mouse input straight to a runtime.
 */
using Countersteer.Engine;

namespace Countersteer.Tests.Presentation;

public class ShareAndClickerTests
{
    /// <summary>A capture that takes a few frames, as a real one does, and writes the frame number into the file.</summary>
    sealed class SlowCapture : IScreenCapture
    {
        public int Frames = 3;
        public bool Fails;
        public readonly List<string> Opened = new();
        /// <summary>
        /// Unfinished requests, each with the number of Frame calls it still needs.
        /// </summary>
        readonly List<(ScreenCapture Capture, int Left)> _waiting = new();
        int _frame;

        public ScreenCapture Capture(string path)
        {
            // Returned unfinished; the caller learns the outcome later, when Frame completes or
            // fails this same object.
            var c = new ScreenCapture(path);
            _waiting.Add((c, Frames));
            return c;
        }

        public bool OpenFolder(string folder)
        {
            Opened.Add(folder);
            return true;
        }

        /// <summary>One drawn frame.</summary>
        public void Frame()
        {
            _frame++;
            // Runs backwards because finished entries are removed on the way, and going forwards
            // would skip the entry after each removal.
            for (int i = _waiting.Count - 1; i >= 0; i--)
            {
                var (c, left) = _waiting[i];
                // With Frames at 3, the first two calls only count down to 1 and the third one
                // finishes the request.
                if (left > 1) { _waiting[i] = (c, left - 1); continue; }
                _waiting.RemoveAt(i);
                // A failed request writes no file, so a panel that showed itself anyway would be
                // offering nothing.
                if (Fails) { c.Fail("the disk is full"); continue; }
                // The file is written before Complete is called, so whoever reacts to completion
                // finds it in place. The frame number makes each shot's content different.
                File.WriteAllText(c.Path, "frame " + _frame);
                c.Complete();
            }
        }
    }

    sealed class ShareScene
    {
        public readonly SlowCapture Capture = new();
        public readonly HeadlessApplication App;
        public readonly Runtime Runtime;
        public Share_Screenshot Share = null!;

        public ShareScene(string link = "")
        {
            // A new folder for each scene, so a screenshot left by another test cannot pass for
            // this one's.
            App = new HeadlessApplication(Directory.CreateTempSubdirectory("countersteer-share-").FullName);
            var settings = new BuildSettings(new Dictionary<string, string> { [Share_Screenshot.StoreLinkSetting] = link });
            Runtime = new Runtime(new SceneTable().Add("t", r => Share = Share_Screenshot.AddTo(UiBuilder.Canvas(r, "hud"))),
                new Platform { Application = App, ScreenCapture = Capture, Settings = settings });
            Runtime.Start();
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Runtime.Update(GameClock.FixedDeltaTime);
                Capture.Frame();
                Runtime.EndFrame();
            }
        }

        public string File => Path.Combine(App.PersistentDataFolder, "ScreenShots", "temp_screenshot.png");
    }

    [Fact]
    public void The_screenshot_is_offered_only_once_its_file_is_complete_and_a_second_one_replaces_it()
    {
        var s = new ShareScene(link: "https://example.org/game");
        s.Share.takeScreenShotAndShare();
        int written = 0;
        // Records the first frame on which the file exists, and until then insists that the panel
        // stays hidden. The capture needs three Frame calls and the file appears on frame 4, so
        // the request reaches the capture only after the first frame's countdown.
        for (int frame = 1; frame <= 6; frame++)
        {
            s.Frames(1);
            if (File.Exists(s.File)) written = written == 0 ? frame : written;
            else Assert.False(s.Share.saved_panel!.ActiveSelf, $"offered on frame {frame} before the file exists");
        }
        // The capture took its frames; the offer came after it.
        Assert.Equal(4, written);
        Assert.Equal(s.File, s.Share.LastFile);
        Assert.True(s.Share.saved_panel!.ActiveSelf);
        Assert.Equal(s.File, s.Share.saved_path!.Value);
        Assert.Equal("Check this game!Get it for FREE!\nhttps://example.org/game", s.Share.saved_text!.Value);
        string first = File.ReadAllText(s.File);

        s.Share.takeScreenShotAndShare();
        // A new request hides the old offer at once, since its file is about to be replaced.
        Assert.False(s.Share.saved_panel.ActiveSelf);
        s.Frames(5);
        Assert.True(s.Share.saved_panel.ActiveSelf);
        // One file in the folder shows that the second shot took over the first one's name, and
        // the changed frame number shows that it was really written again.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(s.File)!));
        Assert.NotEqual(first, File.ReadAllText(s.File));

        s.Share.OpenFolder();
        Assert.Equal([Path.GetDirectoryName(s.File)!], s.Capture.Opened);
    }

    [Fact]
    public void A_failed_capture_is_told_and_nothing_is_offered()
    {
        var s = new ShareScene();
        s.Capture.Fails = true;
        s.Share.takeScreenShotAndShare();
        s.Frames(6);
        Assert.False(s.Share.saved_panel!.ActiveSelf);
        // The path is kept only after success; a leftover one would point at a file that was never
        // written.
        Assert.Null(s.Share.LastFile);
        Assert.Contains("The screenshot could not be saved: the disk is full", s.App.Notices);
    }

    [Fact]
    public void The_share_text_without_a_store_link_ends_with_the_line_feed()
        => Assert.Equal("Check this game!Get it for FREE!\n", Share_Screenshot.ShareText(""));

    [Fact]
    public void The_tap_counter_counts_presses_and_hides_its_caption_after_the_first()
    {
        var input = new ScriptedInput();
        clicker counter = null!;
        var rt = new Runtime(new SceneTable().Add("t", r =>
        {
            counter = r.CreateObject("Taps").AddComponent<clicker>();
            counter.score_text = r.CreateObject("Score").AddComponent<Text>();
            counter.game_name = r.CreateObject("Name");
        }), new Platform { Input = input });
        rt.Start();
        rt.Tick(0.02f);
        Assert.Equal("0", counter.score_text!.Value);
        Assert.True(counter.game_name!.ActiveSelf);

        // Each round is press, hold, release. The tick with the button up is needed, or the next
        // round would look like the same press still held and the count would stay at 1.
        for (int i = 0; i < 3; i++)
        {
            input.State.MouseHeld.Add(MouseButton.Left);
            rt.Tick(0.02f);
            // Held down is one press, not one per frame.
            rt.Tick(0.02f);
            input.State.MouseHeld.Clear();
            rt.Tick(0.02f);
        }
        Assert.Equal(3, counter.my_score);
        Assert.Equal("3", counter.score_text.Value);
        Assert.False(counter.game_name.ActiveSelf);
    }
}
