namespace Countersteer.Engine;

public enum ProgressionStatus { Start, Complete, Fail }

/// <summary>Progression events: a status, one to three names and an optional score.</summary>
public interface IAnalytics
{
    void Initialize();
    void ProgressionEvent(ProgressionStatus status, string name1, string? name2 = null, string? name3 = null, int? score = null);
}

/// <summary>Keeps events in memory; tests read them back.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public readonly record struct Event(ProgressionStatus Status, string Name1, string? Name2, string? Name3, int? Score);

    public List<Event> Events { get; } = new();
    public bool Initialized { get; private set; }

    public void Initialize() => Initialized = true;

    public void ProgressionEvent(ProgressionStatus status, string name1, string? name2 = null, string? name3 = null, int? score = null)
        => Events.Add(new Event(status, name1, name2, name3, score));
}
