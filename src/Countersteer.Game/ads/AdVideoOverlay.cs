using System.Globalization;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// What a rewarded video looks like on the desktop: a full-screen showcase of our own cars and tracks over
/// everything else, with a countdown to the reward, a skip button once the video may be skipped, and a close button
/// at the end. It draws the local ad service's video and hands the player's skip or close back to it; the service
/// says what the video earned.
/// </summary>
public sealed class AdVideoOverlay : Component
{
    /// <summary>Seconds each car or track of the showcase stays on screen.</summary>
    public const float SlideSeconds = 1.6f;

    public LocalAdService? service;
    public SceneObject? screen;
    public Image? slide_picture, progress;
    public Text? slide_title, slide_line, countdown, earned;
    public Button? skip_button, close_button;

    readonly record struct Slide(string Title, string Line, Texture2D Picture, Color Tint, bool Car);

    List<Slide> _slides = new();
    int _shown = -1;

    /// <summary>The overlay's own canvas over every other, kept across scene loads.</summary>
    public static AdVideoOverlay Build(Runtime rt, LocalAdService service)
    {
        var canvas = UiBuilder.Canvas(rt, "AdVideo", sortOrder: 1000);
        canvas.Modal = true;
        rt.KeepAcrossLoads(canvas.Owner);
        var overlay = canvas.Owner.AddComponent<AdVideoOverlay>();
        overlay.service = service;

        var screen = UiBuilder.Picture(canvas.Owner, "Screen", Artwork.Backdrop(), UiPlace.Fill());
        overlay.screen = screen.Owner;
        UiBuilder.Label(screen, "Tag", "VIDEO  ·  " + GameInfo.Title.ToUpperInvariant(), UiPlace.At(UiAlign.TopLeft, 40f, 30f, 500f, 36f),
            UiTheme.SmallSize, UiTheme.AccentSoft, UiAlign.Left, bold: true);

        overlay.slide_picture = UiBuilder.Picture(screen, "Picture", null, UiPlace.Centered(520f, 330f, 0f, -60f));
        overlay.slide_picture.PreserveAspect = true;
        overlay.slide_picture.RaycastTarget = false;
        overlay.slide_title = UiBuilder.Label(screen, "Title", "", UiPlace.At(UiAlign.Center, 0f, 150f, 900f, 64f), UiTheme.TitleSize,
            UiTheme.TextColor, bold: true);
        overlay.slide_title.OutlineColor = UiTheme.Outline;
        overlay.slide_line = UiBuilder.Label(screen, "Line", "", UiPlace.At(UiAlign.Center, 0f, 204f, 900f, 40f), UiTheme.BodySize,
            UiTheme.TextDim);

        var chip = UiBuilder.Panel(screen, "Countdown", UiPlace.At(UiAlign.TopRight, -40f, 26f, 250f, 50f), UiTheme.Panel, 25f);
        overlay.countdown = UiBuilder.Label(chip, "Text", "", UiPlace.Fill(12f, 2f, 12f, 2f), UiTheme.SmallSize + 2f, UiTheme.TextColor, bold: true);
        overlay.skip_button = UiBuilder.Button(screen, "Skip", "SKIP  ▶", UiPlace.At(UiAlign.TopRight, -304f, 26f, 150f, 50f),
            overlay.CloseVideo, UiTheme.Secondary, UiTheme.SmallSize + 2f);
        overlay.close_button = UiBuilder.Button(screen, "Close", "CLOSE", UiPlace.At(UiAlign.TopRight, -40f, 26f, 250f, 50f),
            overlay.CloseVideo, UiTheme.Accent, UiTheme.SmallSize + 2f);
        overlay.earned = UiBuilder.Label(screen, "Earned", "REWARD EARNED", UiPlace.At(UiAlign.Top, 0f, 30f, 600f, 44f),
            UiTheme.HeadingSize, UiTheme.Money, bold: true);
        overlay.earned.OutlineColor = UiTheme.Outline;

        var bar = UiBuilder.Panel(screen, "Bar", UiPlace.At(UiAlign.Bottom, 0f, -36f, 1000f, 10f), UiTheme.Track, 5f);
        overlay.progress = UiBuilder.Picture(bar, "Fill", null, UiPlace.Fill(), UiTheme.Accent);
        overlay.progress.CornerRadius = 5f;
        overlay.progress.FillMethod = FillMethod.Horizontal;

        screen.Owner.SetActive(false);
        return overlay;
    }

    protected override void OnCreate() => _slides = Showcase();

    /// <summary>Every car of the dealership in its stock colour, then every track.</summary>
    static List<Slide> Showcase()
    {
        var slides = new List<Slide>();
        var top = Artwork.CarTopView();
        foreach (var car in CarCatalog.All)
        {
            string country = car.CountryIndex >= 0 && car.CountryIndex < Countries.Names.Count ? Countries.Names[car.CountryIndex] : "";
            string offer = car.PayAds ? "FREE FOR " + Number(car.AdsToView) + " VIDEOS" : Number(car.Price) + "$";
            slides.Add(new Slide(car.Name.ToUpperInvariant(), $"{Number(car.SHP)} HP  ·  {country}  ·  {offer}", top, car.StockBodyColor, true));
        }
        foreach (var track in Tracks.All)
            slides.Add(new Slide(track.Title, track.Blurb, Tracks.Card(track.Look), Color.White, false));
        return slides;
    }

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The skip and close buttons: the service decides whether the video may go yet.</summary>
    public void CloseVideo() => service?.Close();

    protected override void OnFrame()
    {
        var video = service?.Playing;
        screen?.SetActive(video is not null);
        if (video is null)
        {
            _shown = -1;
            return;
        }

        // Escape or the pad's B skips or closes once allowed. The screen stays up until the next frame, so the garage
        // under it does not take the same press as its own back.
        if (video.CanClose && (Input.GetKeyDown(Key.Escape) || Input.GetGamepadButtonDown(GamepadButton.East)))
        {
            CloseVideo();
            return;
        }

        if (_slides.Count > 0)
        {
            // The end card keeps the last picture rather than starting the showcase over.
            float shown = MathF.Min(video.Elapsed, MathF.Max(0f, video.Length - 0.01f));
            int index = (int)(shown / SlideSeconds) % _slides.Count;
            if (index != _shown) ShowSlide(_slides[index]);
            // The car turns slowly on its slide, like on a showroom turntable.
            if (_slides[index].Car && slide_picture is not null) slide_picture.RectTransform.Rotation = -90f + shown * 12f;
        }

        if (countdown is not null)
        {
            int left = (int)MathF.Ceiling(video.SecondsLeft);
            countdown.Value = "REWARD IN " + Number(left) + " s";
            countdown.Owner.Transform.Parent?.Owner.SetActive(!video.Completed);
        }
        skip_button?.Owner.SetActive(video.CanClose && !video.Completed);
        close_button?.Owner.SetActive(video.Completed);
        earned?.Owner.SetActive(video.Completed);
        if (progress is not null) progress.FillAmount = video.Length > 0f ? MathEx.Clamp01(video.Elapsed / video.Length) : 1f;
    }

    void ShowSlide(Slide slide)
    {
        _shown = _slides.IndexOf(slide);
        if (slide_picture is not null)
        {
            slide_picture.Texture = slide.Picture;
            slide_picture.Color = slide.Tint.WithAlpha(1f);
            slide_picture.RectTransform.Rotation = slide.Car ? -90f : 0f;
        }
        if (slide_title is not null) slide_title.Value = slide.Title;
        if (slide_line is not null) slide_line.Value = slide.Line;
    }
}
