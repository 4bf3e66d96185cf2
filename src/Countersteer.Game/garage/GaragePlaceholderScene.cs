using Countersteer.Engine;

namespace Countersteer;

/// <summary>Stands in for the garage until it is built: a camera and a line saying so.</summary>
public static class GaragePlaceholderScene
{
    public static void Build(Runtime rt)
    {
        var camera = rt.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>().ClearColor = new Color(0.08f, 0.09f, 0.12f);
        var canvas = UiBuilder.Canvas(rt, "Canvas_Menu");
        UiBuilder.Picture(canvas, "Backdrop", Artwork.Backdrop(), UiPlace.Fill());
        UiBuilder.Label(canvas, "Notice", "The garage is not built yet.", UiPlace.Centered(900, 60), UiTheme.HeadingSize);
    }
}
