/*
 * Encodes and decodes the packets that the room client and server exchange. A sender chains calls
 * on a WireWriter, which appends each value to a growing buffer, then takes the result from Span.
 * A receiver wraps the bytes in a WireReader and reads the values back in the same order, giving
 * up at the first read that returns false. No field names or types travel except the tags on
 * remote-call arguments, so a change to one side's order or widths needs the same change on the
 * other. Wire holds the numbers and limits both sides must agree on.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Countersteer.Engine;

/// <summary>Builds one packet of the room protocol: little-endian numbers, strings as a length and UTF-8.</summary>
public sealed class WireWriter
{
    /// <summary>
    /// Grows when needed and is kept across Reset, so a reused writer soon stops allocating.
    /// </summary>
    byte[] _buffer = new byte[256];

    public int Length { get; private set; }

    /// <summary>
    /// A view of the live buffer, not a copy. Use or copy it before the next Reset or write, as
    /// RoomServer.Message does before queuing a packet.
    /// </summary>
    public ReadOnlySpan<byte> Span => _buffer.AsSpan(0, Length);

    /// <summary>
    /// Only rewinds the length. Old bytes stay in the buffer, so each writer must fill the whole
    /// span it takes.
    /// </summary>
    public WireWriter Reset() { Length = 0; return this; }

    Span<byte> Take(int n)
    {
        // Doubles, or grows to the exact need if that is more: with 250 of 256 bytes used, taking
        // 10 gives 512. The span is sliced after this, because a resize replaces the array.
        if (Length + n > _buffer.Length) Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, Length + n));
        var span = _buffer.AsSpan(Length, n);
        Length += n;
        return span;
    }

    public WireWriter Byte(byte v) { Take(1)[0] = v; return this; }
    public WireWriter Bool(bool v) => Byte(v ? (byte)1 : (byte)0);
    public WireWriter Short(short v) { BinaryPrimitives.WriteInt16LittleEndian(Take(2), v); return this; }
    public WireWriter Int(int v) { BinaryPrimitives.WriteInt32LittleEndian(Take(4), v); return this; }
    public WireWriter Long(long v) { BinaryPrimitives.WriteInt64LittleEndian(Take(8), v); return this; }
    public WireWriter Float(float v) { BinaryPrimitives.WriteSingleLittleEndian(Take(4), v); return this; }
    public WireWriter Vector(Vector3 v) => Float(v.X).Float(v.Y).Float(v.Z);
    public WireWriter Rotation(Quaternion q) => Float(q.X).Float(q.Y).Float(q.Z).Float(q.W);

    /// <summary>
    /// The prefix counts UTF-8 bytes, not characters: "é" goes out as length 2 and two bytes, four
    /// in all.
    /// </summary>
    public WireWriter String(string v)
    {
        int n = Encoding.UTF8.GetByteCount(v);
        BinaryPrimitives.WriteUInt16LittleEndian(Take(2), (ushort)Math.Min(n, ushort.MaxValue));
        Encoding.UTF8.GetBytes(v, Take(n));
        return this;
    }

    public WireWriter Bytes(ReadOnlySpan<byte> bytes) { bytes.CopyTo(Take(bytes.Length)); return this; }

    /// <summary>Remote-call arguments: a count, then a type tag and the value of each.</summary>
    public WireWriter Args(object[] args)
    {
        Byte((byte)args.Length);
        foreach (var a in args)
        {
            switch (a)
            {
                case int i: Byte(Wire.IntArg).Int(i); break;
                case float f: Byte(Wire.FloatArg).Float(f); break;
                case string s: Byte(Wire.StringArg).String(s); break;
                case Vector3 v: Byte(Wire.VectorArg).Vector(v); break;
                case bool b: Byte(Wire.BoolArg).Bool(b); break;
                // A colour shares the vector tag, so the receiver gets a Vector3 of R, G and B.
                case Color c: Byte(Wire.VectorArg).Vector(new Vector3(c.R, c.G, c.B)); break;
                // Null lands here too, as no type pattern matches it. The count and earlier
                // arguments are already written by then, so Reset before using the writer again.
                default: throw new ArgumentException($"a remote call cannot carry a {a?.GetType().Name ?? "null"}");
            }
        }
        return this;
    }
}

/// <summary>Reads one packet; every read says whether the packet still had the bytes, so a short packet never throws.</summary>
public ref struct WireReader
{
    readonly ReadOnlySpan<byte> _data;
    int _pos;

    public WireReader(ReadOnlySpan<byte> data) { _data = data; _pos = 0; }

    public int Remaining => _data.Length - _pos;

    /// <summary>
    /// The reads themselves accept leftover bytes; check this after the last one to refuse a packet
    /// with extra data.
    /// </summary>
    public bool AtEnd => _pos == _data.Length;

    /// <summary>
    /// Every read goes through here. On failure the position stays put, and comparing with the
    /// bytes left, not adding to the position, keeps a large n from overflowing.
    /// </summary>
    bool Take(int n, out ReadOnlySpan<byte> span)
    {
        if (n < 0 || _data.Length - _pos < n) { span = default; return false; }
        span = _data.Slice(_pos, n);
        _pos += n;
        return true;
    }

    public bool Byte(out byte v) { v = 0; if (!Take(1, out var s)) return false; v = s[0]; return true; }
    /// <summary>
    /// Only 0 and 1 are accepted, so each value has a single encoding.
    /// </summary>
    public bool Bool(out bool v) { v = false; if (!Byte(out var b) || b > 1) return false; v = b == 1; return true; }
    public bool Short(out short v) { v = 0; if (!Take(2, out var s)) return false; v = BinaryPrimitives.ReadInt16LittleEndian(s); return true; }
    public bool Int(out int v) { v = 0; if (!Take(4, out var s)) return false; v = BinaryPrimitives.ReadInt32LittleEndian(s); return true; }
    public bool Long(out long v) { v = 0; if (!Take(8, out var s)) return false; v = BinaryPrimitives.ReadInt64LittleEndian(s); return true; }
    /// <summary>
    /// NaN and infinity pass; callers that need real numbers must check for them.
    /// </summary>
    public bool Float(out float v) { v = 0; if (!Take(4, out var s)) return false; v = BinaryPrimitives.ReadSingleLittleEndian(s); return true; }

    public bool Vector(out Vector3 v)
    {
        v = default;
        // A failure partway leaves the earlier components consumed, so the reader should be
        // abandoned, not retried.
        if (!Float(out var x) || !Float(out var y) || !Float(out var z)) return false;
        v = new Vector3(x, y, z);
        return true;
    }

    public bool Rotation(out Quaternion q)
    {
        q = default;
        if (!Float(out var x) || !Float(out var y) || !Float(out var z) || !Float(out var w)) return false;
        q = new Quaternion(x, y, z, w);
        return true;
    }

    /// <summary>A string of at most <paramref name="maxBytes"/> bytes of valid UTF-8.</summary>
    public bool String(out string v, int maxBytes)
    {
        v = "";
        if (!Take(2, out var len)) return false;
        int n = BinaryPrimitives.ReadUInt16LittleEndian(len);
        // The limit is tested before the bytes are taken: with a limit of 64, a prefix of 65 is
        // refused even if all 65 bytes are there.
        if (n > maxBytes || !Take(n, out var bytes)) return false;
        try { v = Wire.StrictUtf8.GetString(bytes); }
        catch (DecoderFallbackException) { return false; }
        return true;
    }

    /// <summary>The checks of <see cref="Args"/> without building the values: what a relay needs.</summary>
    public bool SkipArgs()
    {
        // Keep these cases in step with Args, or a relay would pass on calls that the receiver
        // refuses. Strings are still decoded, since that is what checks their UTF-8.
        if (!Byte(out var count) || count > Wire.MaxArgs) return false;
        for (int i = 0; i < count; i++)
        {
            if (!Byte(out var tag)) return false;
            switch (tag)
            {
                case Wire.IntArg: if (!Int(out _)) return false; break;
                case Wire.FloatArg: if (!Float(out var f) || !float.IsFinite(f)) return false; break;
                case Wire.StringArg: if (!String(out _, Wire.MaxArgStringBytes)) return false; break;
                case Wire.VectorArg: if (!Vector(out var v) || !Wire.IsFinite(v)) return false; break;
                case Wire.BoolArg: if (!Bool(out _)) return false; break;
                // An unknown tag gives no length to skip by, so the rest cannot be read.
                default: return false;
            }
        }
        return true;
    }

    /// <summary>Remote-call arguments, refusing unknown tags, overlong strings and numbers that are not finite.</summary>
    public bool Args(out object[] args)
    {
        args = Array.Empty<object>();
        if (!Byte(out var count) || count > Wire.MaxArgs) return false;
        // At most MaxArgs slots, whatever the packet claims. The array is handed out only once all
        // arguments are read, so a failure leaves args empty.
        var list = new object[count];
        for (int i = 0; i < count; i++)
        {
            if (!Byte(out var tag)) return false;
            switch (tag)
            {
                case Wire.IntArg: { if (!Int(out var x)) return false; list[i] = x; break; }
                case Wire.FloatArg: { if (!Float(out var x) || !float.IsFinite(x)) return false; list[i] = x; break; }
                case Wire.StringArg: { if (!String(out var x, Wire.MaxArgStringBytes)) return false; list[i] = x; break; }
                case Wire.VectorArg: { if (!Vector(out var x) || !Wire.IsFinite(x)) return false; list[i] = x; break; }
                case Wire.BoolArg: { if (!Bool(out var x)) return false; list[i] = x; break; }
                default: return false;
            }
        }
        args = list;
        return true;
    }
}

/// <summary>The room protocol's message kinds and limits, shared by the client and the server.</summary>
public static class Wire
{
    // client to server
    public const byte JoinLobby = 1, JoinRandom = 2, CreateRoom = 3, SetNickName = 4, LoadLevel = 5, Instantiate = 6, Call = 7;
    // server to client
    public const byte JoinedLobby = 101, JoinRandomFailed = 102, CreateRoomFailed = 103, JoinedRoom = 104, PlayerEntered = 105,
        PlayerLeft = 106, NickNameChanged = 107, LoadScene = 108, Instantiated = 109, Called = 110;

    /// <summary>
    /// Sent ahead of each argument. A new tag needs a case in WireWriter.Args, SkipArgs and
    /// WireReader.Args.
    /// </summary>
    public const byte IntArg = 1, FloatArg = 2, StringArg = 3, VectorArg = 4, BoolArg = 5;

    /// <summary>Nothing the game sends comes near this; a bigger packet is refused unread.</summary>
    public const int MaxPacketBytes = 1024;
    public const int MaxArgs = 8;
    /// <summary>
    /// Counted in bytes: 128 holds 64 two-byte characters.
    /// </summary>
    public const int MaxArgStringBytes = 128;
    public const int MaxNameBytes = 64;
    public const int MaxTemplateBytes = 64;

    /// <summary>A member's views are numbered from its actor number times this, so ids never clash.</summary>
    public const int ViewsPerActor = 1000;

    /// <summary>
    /// Throws on invalid bytes where Encoding.UTF8 would substitute a replacement character;
    /// WireReader.String relies on that to refuse them.
    /// </summary>
    public static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
