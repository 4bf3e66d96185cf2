/*
 * Build assembles the start-up screen in one pass and then leaves it to components. A start_load
 * object turns the car, reveals a tip and requests the garage scene, while LoadingBar fills the
 * bar on its own clock. The two share no progress value and agree only because their durations
 * match.
 */
using Countersteer.Engine;

namespace Countersteer;

/// <summary>The first scene: a backdrop, the spinning car, a loading bar and the tip area.</summary>
public static class LoadingScene
{
    public const string Name = "loading";

    public static void Build(Runtime rt)
    {
        var camera = rt.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>().ClearColor = new Color(0.05f, 0.06f, 0.09f);

        var canvas = UiBuilder.Canvas(rt, "Canvas_Loading");
        UiBuilder.Picture(canvas.Owner, "Backdrop", Artwork.Backdrop(), UiPlace.Fill());

        UiBuilder.Label(canvas.Owner, "Title", GameInfo.Title.ToUpperInvariant(), UiPlace.At(UiAlign.Top, 0, 70, 900, 70),
            UiTheme.TitleSize * 1.3f, bold: true);
        UiBuilder.Label(canvas.Owner, "Subtitle", "DRIFT  ·  TUNE  ·  RACE", UiPlace.At(UiAlign.Top, 0, 150, 900, 30),
            UiTheme.SmallSize, UiTheme.AccentSoft);

        UiBuilder.Picture(canvas.Owner, "Skid marks", Artwork.SkidRing(), UiPlace.Centered(300, 300, 0, -10));
        // Shares its centre (0, -10) with the skid ring. Only the car's transform goes to the
        // loader, so it turns while the ring stays still.
        var car = UiBuilder.Picture(canvas.Owner, "Car", Artwork.CarTopView(), UiPlace.Centered(80, 160, 0, -10));

        var bar = UiBuilder.Panel(canvas.Owner, "Loading bar", UiPlace.At(UiAlign.Bottom, 0, -190, 420, 8), UiTheme.Track, 4f);
        var fill = UiBuilder.Picture(bar, "Fill", null, UiPlace.Fill(), UiTheme.Accent);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        // Must equal the loader's waits, 3 s before the tip plus 7 s after it, or the bar fills
        // before or after the garage load is requested.
        fill.Owner.AddComponent<LoadingBar>().Seconds = 10f;

        var tipArea = UiBuilder.Panel(canvas.Owner, "Tip", UiPlace.At(UiAlign.Bottom, 0, -40, 900, 120));
        var group = tipArea.Group();
        // Starts invisible; once the loader sets info_show, each physics step moves alpha a tenth
        // of the way to 1: 0, 0.1, 0.19.
        group.Alpha = 0f;
        UiBuilder.Label(tipArea, "Heading", "TIP", UiPlace.At(UiAlign.TopLeft, 28, 16, 200, 28), UiTheme.SmallSize, UiTheme.Accent, UiAlign.TopLeft, bold: true);
        // Empty until the loader picks a tip. The top inset of 46 clears the heading, which ends
        // at 16 + 28 = 44.
        var tip = UiBuilder.Label(tipArea, "Message", "", UiPlace.Fill(28, 46, 28, 14), UiTheme.BodySize, align: UiAlign.TopLeft);

        // Something to tap while the garage loads, in the corner above the tip so a long tip never runs under it.
        var taps = UiBuilder.Label(canvas.Owner, "Taps", "", UiPlace.At(UiAlign.BottomRight, -40, -172, 160, 40), UiTheme.HeadingSize,
            UiTheme.AccentSoft, UiAlign.Right, bold: true);
        var tapHint = UiBuilder.Label(canvas.Owner, "TapHint", "TAP TO WARM UP THE TYRES", UiPlace.At(UiAlign.BottomRight, -40, -216, 360, 28),
            UiTheme.SmallSize, UiTheme.TextDim, UiAlign.Right);
        var counter = taps.Owner.AddComponent<clicker>();
        counter.score_text = taps;
        counter.game_name = tapHint.Owner;

        // The run's ad manager: it starts here and serves every later scene.
        ad_manager.AddTo(rt);
        var loader = rt.CreateObject("Loader").AddComponent<start_load>();
        loader.car = car.Transform;
        loader.loading_info = group;
        loader.tip_message = tip;
        // Copies the entries into the loader's own list, so changing that list leaves Tips.All
        // alone.
        loader.tips.AddRange(Tips.All);
    }
}

/// <summary>Fills an image over a fixed number of game seconds: the loader's bar.</summary>
public sealed class LoadingBar : Component
{
    public float Seconds = 10f;
    float _elapsed;
    Image? _image;

    protected override void OnStart() => _image = GetComponent<Image>();

    protected override void OnFrame()
    {
        _elapsed += Time.DeltaTime;
        // Elapsed time, not real progress: 5 s of 10 gives 0.5. The clamp holds the bar full if
        // the scene outlasts Seconds.
        if (_image is not null) _image.FillAmount = MathEx.Clamp01(_elapsed / Seconds);
    }
}
