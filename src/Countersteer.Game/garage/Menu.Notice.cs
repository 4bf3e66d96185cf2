namespace Countersteer;

// The garage's passing message line, for refusals and wins that a sound alone would not explain.
public sealed partial class Menu
{
    public GarageNotice? notice;

    /// <summary>Shows <paramref name="message"/> across the top of the screen for a few seconds.</summary>
    public void ShowNotice(string message)
    {
        Log.Line("garage: " + message);
        notice?.Show(message);
    }
}
