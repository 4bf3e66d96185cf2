namespace Countersteer.Engine;

/// <summary>
/// The table of rooms: which exist, who is in them, which are open. The relay asks it and nothing else, so a
/// directory shared by many servers can take the place of the in-process one.
/// </summary>
public interface IRoomDirectory
{
    /// <summary>Adds a room with its first member; false when a room of that name exists.</summary>
    bool TryCreate(string name, RoomOptions options, int firstMember);

    /// <summary>Finds an open, visible room with a free place and takes the place for the member; null when none.</summary>
    string? ClaimRandom(int member);

    /// <summary>Gives up the member's place; true when that left the room empty and it was removed.</summary>
    bool Leave(string name, int member);

    int RoomCount { get; }

    IReadOnlyList<int> Members(string name);
}

/// <summary>The room table of one server, in its own memory.</summary>
public sealed class LocalRoomDirectory : IRoomDirectory
{
    sealed class Entry
    {
        public required RoomOptions Options;
        public readonly List<int> Members = new();
    }

    // Insertion order, so a random join fills the oldest open room first and rooms fill up instead of spreading.
    readonly Dictionary<string, Entry> _rooms = new(StringComparer.Ordinal);
    readonly List<string> _order = new();

    public int RoomCount => _rooms.Count;

    public bool TryCreate(string name, RoomOptions options, int firstMember)
    {
        if (_rooms.ContainsKey(name)) return false;
        var e = new Entry { Options = options };
        e.Members.Add(firstMember);
        _rooms[name] = e;
        _order.Add(name);
        return true;
    }

    public string? ClaimRandom(int member)
    {
        foreach (var name in _order)
        {
            var e = _rooms[name];
            if (!e.Options.IsOpen || !e.Options.IsVisible || e.Members.Count >= e.Options.MaxPlayers) continue;
            e.Members.Add(member);
            return name;
        }
        return null;
    }

    public bool Leave(string name, int member)
    {
        if (!_rooms.TryGetValue(name, out var e)) return false;
        e.Members.Remove(member);
        if (e.Members.Count > 0) return false;
        _rooms.Remove(name);
        _order.Remove(name);
        return true;
    }

    public IReadOnlyList<int> Members(string name) => _rooms.TryGetValue(name, out var e) ? e.Members.ToArray() : Array.Empty<int>();
}
