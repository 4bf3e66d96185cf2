namespace Countersteer.Desktop;

/// <summary>Stand-in until the interface painter lands; draws nothing.</summary>
public sealed class UiPainter : IDisposable
{
    public UiPainter(string? ttfFontPath) { }

    public static string? FindSystemFont() => null;

    public void Draw(Countersteer.Engine.Runtime runtime) { }

    public void Dispose() { }
}
