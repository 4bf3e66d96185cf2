using System.Collections;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The share button: captures the screen into the data folder's "ScreenShots/temp_screenshot.png" (the same name
/// every time, so each capture replaces the last) and, once the file is complete, offers what a desktop can do with
/// it: the panel shows where it is and opens its folder. Nothing is sent anywhere.
/// </summary>
public sealed class Share_Screenshot : Component
{
    public const string FolderName = DataFolders.ScreenshotFolderName, FileName = "temp_screenshot.png";
    /// <summary>Setting of the build with the store page's address.</summary>
    public const string StoreLinkSetting = "GooglePlayLink";

    public string GooglePlayLink = "";
    public Canvas? canvas;
    /// <summary>The panel that says where the picture went.</summary>
    public SceneObject? saved_panel;
    public Text? saved_path, saved_text;

    /// <summary>The file of the last complete capture, or null.</summary>
    public string? LastFile { get; private set; }

    protected override void OnCreate()
    {
        if (GooglePlayLink.Length == 0) GooglePlayLink = Runtime.Platform.Settings.Get(StoreLinkSetting);
    }

    /// <summary>The text that goes with a shared picture.</summary>
    public static string ShareText(string storeLink) => "Check this game!" + "Get it for FREE!" + "\n" + storeLink;

    public string Folder => Path.Combine(Runtime.Platform.Application.PersistentDataFolder, FolderName);

    public void takeScreenShotAndShare()
    {
        // The panel of an earlier share must not be in the new picture.
        saved_panel?.SetActive(false);
        StartSequence(Capture());
    }

    IEnumerator Capture()
    {
        yield return TimedSequence.WaitEndOfFrame;
        string file = Path.Combine(Folder, FileName);
        ScreenCapture capture;
        try
        {
            Directory.CreateDirectory(Folder);
            capture = Runtime.Platform.ScreenCapture.Capture(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Platform.Application.ShowNotice("The screenshot could not be saved: " + e.Message);
            yield break;
        }
        // Offering a file that is still being written would hand out half a picture.
        yield return TimedSequence.WaitUntil(() => capture.IsDone);
        if (!capture.Succeeded)
        {
            Runtime.Platform.Application.ShowNotice("The screenshot could not be saved: " + capture.Error);
            yield break;
        }
        LastFile = capture.Path;
        StartSequence(Share(capture.Path));
    }

    /// <summary>
    /// A desktop has no share sheet: the picture stays in its folder and the player is shown where, with the text
    /// that goes with it, and can open the folder from here.
    /// </summary>
    IEnumerator Share(string file)
    {
        if (Runtime.Platform.Application.IsEditor) yield break;
        Log.Line("screenshot ready to share: " + file);
        if (saved_path is not null) saved_path.Value = file;
        if (saved_text is not null) saved_text.Value = ShareText(GooglePlayLink).TrimEnd('\n');
        saved_panel?.SetActive(true);
        yield return null;
    }

    /// <summary>The panel's button: the screenshot's folder in the system's file manager.</summary>
    public void OpenFolder()
    {
        if (!Runtime.Platform.ScreenCapture.OpenFolder(Folder))
            Runtime.Platform.Application.ShowNotice("The folder could not be opened; the screenshot is in " + Folder);
    }

    public void CloseSaved() => saved_panel?.SetActive(false);

    /// <summary>A round share button at the top left of a track canvas, and the panel it opens.</summary>
    public static Share_Screenshot AddTo(Canvas hud)
    {
        var root = hud.Owner;
        var share = root.AddChild("Share").AddComponent<Share_Screenshot>();
        share.canvas = hud;
        var button = UiBuilder.Button(root, "ShareButton", "SHOT", UiPlace.At(UiAlign.TopLeft, 172f, 20f, 64f, 64f),
            share.takeScreenShotAndShare, new Color(1f, 1f, 1f, 0.16f), 18f);
        var face = button.GetComponent<Image>()!;
        face.CornerRadius = 22f;
        face.BorderWidth = 2f;
        face.BorderColor = Color.White.WithAlpha(0.35f);

        var panel = UiBuilder.Panel(root, "ScreenshotSaved", UiPlace.At(UiAlign.Top, 0f, 96f, 640f, 220f), UiTheme.PanelLight.WithAlpha(1f));
        UiBuilder.Label(panel, "Title", "SCREENSHOT SAVED", UiPlace.At(UiAlign.Top, 0f, 18f, 600f, 40f), UiTheme.HeadingSize,
            UiTheme.TextColor, bold: true);
        share.saved_path = UiBuilder.Label(panel, "Path", "", UiPlace.At(UiAlign.Top, 0f, 64f, 600f, 48f), UiTheme.SmallSize, UiTheme.TextDim);
        share.saved_text = UiBuilder.Label(panel, "Text", "", UiPlace.At(UiAlign.Top, 0f, 112f, 600f, 30f), UiTheme.SmallSize, UiTheme.AccentSoft);
        UiBuilder.Button(panel, "OpenFolder", "OPEN FOLDER", UiPlace.At(UiAlign.BottomLeft, 30f, -18f, 270f, 52f), share.OpenFolder);
        UiBuilder.Button(panel, "Close", "CLOSE", UiPlace.At(UiAlign.BottomRight, -30f, -18f, 270f, 52f), share.CloseSaved, UiTheme.Secondary);
        panel.Owner.SetActive(false);
        share.saved_panel = panel.Owner;
        return share;
    }
}
