namespace Countersteer.Engine;

/// <summary>The game's diagnostic log: ordinary lines and warnings, nothing more.</summary>
public sealed class Log
{
    public readonly record struct Entry(bool IsWarning, string Text);

    readonly List<Action<Entry>> _sinks = new();
    readonly List<Entry> _recent = new();

    /// <summary>How many recent entries are kept in memory for tests and the on-screen console.</summary>
    public int RecentCapacity { get; set; } = 500;

    public IReadOnlyList<Entry> Recent => _recent;

    public void AddSink(Action<Entry> sink) => _sinks.Add(sink);

    public void Line(string text) => Write(new Entry(false, text));

    public void Warning(string text) => Write(new Entry(true, text));

    void Write(Entry entry)
    {
        if (_recent.Count >= RecentCapacity) _recent.RemoveAt(0);
        _recent.Add(entry);
        foreach (var sink in _sinks) sink(entry);
    }

    /// <summary>Writes entries to standard error, warnings marked, as the desktop host and the server do.</summary>
    public static void ConsoleSink(Entry e) => Console.Error.WriteLine(e.IsWarning ? "warning: " + e.Text : e.Text);
}
