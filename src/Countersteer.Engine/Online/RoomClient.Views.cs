/*
 * Makes networked objects and carries remote calls between their copies. Instantiate builds this
 * client's own object and announces it; ReadCopy queues objects announced by others, and
 * MakePendingCopies, run by Service after the network events, builds them once their scene is
 * showing. SendCall sends a call for an owned view, and on the receiving side ReadCall either
 * passes it to Deliver, which finds the method by reflection, or stores it with the queued copy.
 * _views maps view ids to built objects and _pending holds those still waiting.
 */
using System.Numerics;
using System.Reflection;
using LiteNetLib;

namespace Countersteer.Engine;

// Network-made objects: this client's own, the copies of the others', and the remote calls between them.
public sealed partial class RoomClient
{
    sealed class PendingCopy
    {
        public required int Owner, Id, Scene;
        public required string Template;
        public required Vector3 Position;
        public required Quaternion Rotation;
        /// <summary>
        /// Calls that arrived before the copy was built, in order of arrival; MakePendingCopies
        /// replays them in that order.
        /// </summary>
        public readonly List<(int Sender, string Method, object[] Args)> Calls = new();
    }

    /// <summary>
    /// Holds the copies of others' objects, plus own objects once SendCall has been used on them.
    /// </summary>
    readonly Dictionary<int, NetworkView> _views = new();
    readonly List<PendingCopy> _pending = new();
    /// <summary>
    /// Keyed by component type, method name and argument count. A null value records that the type
    /// has no such method, which saves searching again.
    /// </summary>
    readonly Dictionary<(Type, string, int), MethodInfo?> _receivers = new();

    public SceneObject? Instantiate(string templateName, Vector3 position, Quaternion rotation)
    {
        if (!InRoom || _runtime is null) return null;
        var template = _runtime.Platform.Resources.Load<Template>(templateName);
        if (template is null) { _log.Warning($"room service: no template named '{templateName}'"); return null; }
        // The id carries its owner. If ViewsPerActor were 1000, actor 3's second object would be
        // 3002, and the server's division gives 3 back. The counter is raised before use because
        // the server refuses an id with remainder 0.
        int id = _myActor * Wire.ViewsPerActor + ++_nextView;
        var obj = _runtime.Instantiate(WithView(template, id, _myActor, mine: true), position, rotation);
        // The scene index goes along so that receivers can hold the copy back until they show the
        // same scene.
        Send(_out.Reset().Byte(Wire.Instantiate).Int(id).String(templateName).Vector(position).Rotation(rotation)
            .Int(_runtime.CurrentSceneIndex));
        return obj;
    }

    /// <summary>The template with a network view put on its root first, so its components find it on creation.</summary>
    Template WithView(Template template, int id, int owner, bool mine) => new(template.Name, root =>
    {
        var view = root.AddComponent<NetworkView>();
        view.ViewId = id;
        view.OwnerActor = owner;
        view.IsMine = mine;
        template.Build(root);
    });

    bool ReadCopy(ref WireReader r)
    {
        if (!r.Int(out var owner) || !r.Int(out var id) || !r.String(out var template, Wire.MaxTemplateBytes)
            || !r.Vector(out var pos) || !r.Rotation(out var rot) || !r.Int(out var scene)) return false;
        // The whole record is read before this test, so JoinedRoom's loop stands at the next
        // object even when one of this client's own is skipped.
        if (owner != _myActor)
            _pending.Add(new PendingCopy { Owner = owner, Id = id, Template = template, Position = pos, Rotation = rot, Scene = scene });
        return true;
    }

    /// <summary>
    /// Copies wait until this client shows the scene they were made in (a late joiner is still loading the track);
    /// copies of a scene the room has left are dropped.
    /// </summary>
    void MakePendingCopies()
    {
        if (_pending.Count == 0 || _runtime is null) return;
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            // With the room on scene 2, a copy for scene 1 is dropped, while one for scene 2 waits
            // as long as this client still shows scene 1. A negative room scene drops nothing.
            // Stepping i back after RemoveAt keeps the loop from skipping the entry that moved
            // into the gap.
            if (p.Scene != _roomScene && _roomScene >= 0) { _pending.RemoveAt(i--); continue; }
            if (p.Scene != _runtime.CurrentSceneIndex) continue;
            // Taken out before it is built, so a template that is missing or throws is not tried
            // again every frame.
            _pending.RemoveAt(i--);
            var template = _runtime.Platform.Resources.Load<Template>(p.Template);
            if (template is null) { _log.Warning($"room service: no template named '{p.Template}' for a copy"); continue; }
            var obj = _runtime.Instantiate(WithView(template, p.Id, p.Owner, mine: false), p.Position, p.Rotation);
            var view = obj.GetComponent<NetworkView>()!;
            _views[p.Id] = view;
            foreach (var (sender, method, args) in p.Calls) Deliver(view, sender, method, args);
        }
    }

    void RemoveObjectsOf(int actor)
    {
        _pending.RemoveAll(p => p.Owner == actor);
        // Loops over a snapshot because entries are removed on the way. An object may already be
        // destroyed, and then only its entry goes.
        foreach (var (id, view) in _views.ToArray())
        {
            if (view.OwnerActor != actor) continue;
            _views.Remove(id);
            if (!view.IsDestroyed && _runtime is not null) _runtime.Destroy(view.Owner);
        }
    }

    /// <summary>
    /// Silently does nothing outside a room or for a view this client does not own. A null receiver
    /// is sent as 0, which no player has because actor numbers start at 1, and means everyone else
    /// in the room.
    /// </summary>
    public void SendCall(NetworkView view, string method, NetPlayer? to, object[] args, bool reliable = true)
    {
        if (!InRoom || !view.IsMine) return;
        _views[view.ViewId] = view;
        _out.Reset().Byte(Wire.Call).Int(view.ViewId).Int(to?.ActorNumber ?? 0).String(method).Args(args);
        Send(_out, reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced);
    }

    /// <summary>
    /// Returns false only for an unreadable message. A call for an id that is neither built nor
    /// waiting is dropped and still counts as read.
    /// </summary>
    bool ReadCall(ref WireReader r, DeliveryMethod delivery)
    {
        if (!r.Int(out var id) || !r.Int(out var sender) || !r.String(out var method, Wire.MaxTemplateBytes) || !r.Args(out var args))
            return false;
        if (_views.TryGetValue(id, out var view))
        {
            if (view.IsDestroyed) _views.Remove(id);
            else Deliver(view, sender, method, args);
            return true;
        }
        // A call for a copy still waiting for its scene waits with it; a lost car state does not matter.
        var pending = _pending.FirstOrDefault(p => p.Id == id);
        if (pending is not null && delivery != DeliveryMethod.Sequenced) pending.Calls.Add((sender, method, args));
        return true;
    }

    /// <summary>Runs the call on the first component of the view's object with a remote-call method of that name.</summary>
    void Deliver(NetworkView view, int sender, string method, object[] args)
    {
        // Only the owner of a view may run calls on it.
        if (sender != view.OwnerActor) return;
        foreach (var component in view.Owner.Components)
        {
            var receiver = Receiver(component.GetType(), method, args.Length);
            if (receiver is null) continue;
            var parameters = receiver.GetParameters();
            var values = new object[args.Length];
            for (int i = 0; i < args.Length; i++)
            {
                if (!Fits(args[i], parameters[i].ParameterType, out values[i]))
                {
                    _log.Warning($"room service: call {method} argument {i + 1} does not fit");
                    // One argument that does not fit drops the whole call; later components are
                    // not tried.
                    return;
                }
            }
            // Reflection wraps whatever the method throws in TargetInvocationException. When the
            // runtime is not set to carry on, the filter lets it pass up to Service.
            try { receiver.Invoke(component, values); }
            catch (TargetInvocationException e) when (_runtime?.CarriesOnAfterHookFailure ?? true)
            {
                _log.Warning($"room service: call {method} failed: {e.InnerException}");
            }
            return;
        }
    }

    /// <summary>
    /// Only public instance methods marked with RemoteCallAttribute qualify, so a message cannot
    /// reach a component's other methods. Of two marked overloads with the same argument count, the
    /// first found is used.
    /// </summary>
    MethodInfo? Receiver(Type type, string method, int argc)
    {
        if (_receivers.TryGetValue((type, method, argc), out var m)) return m;
        m = type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .FirstOrDefault(x => x.Name == method && x.GetParameters().Length == argc && x.IsDefined(typeof(RemoteCallAttribute)));
        _receivers[(type, method, argc)] = m;
        return m;
    }

    /// <summary>
    /// Besides exact matches, two conversions are made: a Vector3 (1, 0.5, 0) becomes an opaque
    /// Color (1, 0.5, 0, 1), and the int 3 becomes the float 3. Others fail, including float to
    /// int.
    /// </summary>
    static bool Fits(object arg, Type type, out object value)
    {
        value = arg;
        if (type.IsInstanceOfType(arg)) return true;
        if (arg is Vector3 v && type == typeof(Color)) { value = new Color(v.X, v.Y, v.Z, 1f); return true; }
        if (arg is int i && type == typeof(float)) { value = (float)i; return true; }
        return false;
    }
}
