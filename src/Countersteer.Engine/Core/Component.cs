using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Countersteer.Engine;

/// <summary>
/// Base of every behaviour attached to a scene object. The runtime calls the hooks at fixed moments:
/// <see cref="OnCreate"/> when the object comes to life (inside the instantiate or scene build that made it),
/// <see cref="OnStart"/> once before the first frame or physics step, then <see cref="OnPhysicsStep"/> every
/// 0.02 s of game time and <see cref="OnFrame"/> every rendered frame.
/// </summary>
public abstract class Component
{
    bool _enabled = true;
    readonly List<TimedSequence> _sequences = new();

    public SceneObject Owner { get; private set; } = null!;

    public Transform Transform => Owner.Transform;

    public Runtime Runtime => Owner.Runtime;

    public string Name => Owner.Name;

    public string Tag => Owner.Tag;

    // Shortcuts to the runtime's services, so component code reads like game code.
    public GameClock Time => Runtime.Clock;
    public InputState Input => Runtime.Input;
    public RandomSource Random => Runtime.Random;
    public RandomSource LocalRandom => Runtime.LocalRandom;
    public IPreferences Prefs => Runtime.Platform.Preferences;
    public Log Log => Runtime.Log;
    public IMultiplayer Multiplayer => Runtime.Platform.Multiplayer;

    public bool IsDestroyed { get; internal set; }

    internal bool Created { get; set; }
    internal bool Started { get; set; }
    /// <summary>Waiting in the runtime's list of components to start, so it is listed once without a search.</summary>
    internal bool StartQueued { get; set; }
    internal bool EnableCalled { get; set; }

    /// <summary>A disabled component gets no frame or step calls; its object still exists.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Runtime.EnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Owner.ActiveInHierarchy;

    internal void Bind(SceneObject owner) => Owner = owner;

    /// <summary>The per-frame and per-step hooks this component's class fills in.</summary>
    [Flags]
    internal enum Hooks { None = 0, Frame = 1, LateFrame = 2, PhysicsStep = 4 }

    // The frame loop asks this before anything else: most components on a car (meshes, lamps, sounds) fill in
    // no per-step hook, and checking their hierarchy and calling an empty method three times a tick, for
    // every such component, was a real share of a step with many cars about.
    internal Hooks Overrides { get; }

    static readonly ConcurrentDictionary<Type, Hooks> HooksByType = new();

    protected Component() => Overrides = HooksByType.GetOrAdd(GetType(), HooksOf);

    static Hooks HooksOf(Type type)
    {
        var hooks = Hooks.None;
        if (Overridden(type, nameof(OnFrame))) hooks |= Hooks.Frame;
        if (Overridden(type, nameof(OnLateFrame))) hooks |= Hooks.LateFrame;
        if (Overridden(type, nameof(OnPhysicsStep))) hooks |= Hooks.PhysicsStep;
        return hooks;
    }

    static bool Overridden(Type type, string hook)
        => type.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);

    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void OnStart() { }
    protected virtual void OnFrame() { }
    protected virtual void OnLateFrame() { }
    protected virtual void OnPhysicsStep() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollision(Collision collision) { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnDestroy() { }



    // The runtime calls the hooks through these, so overrides everywhere are plain "protected override".
    internal void InvokeCreate() => OnCreate();
    internal void InvokeEnable() => OnEnable();
    internal void InvokeDisable() => OnDisable();
    internal void InvokeStart() => OnStart();
    internal void InvokeFrame() => OnFrame();
    internal void InvokeLateFrame() => OnLateFrame();
    internal void InvokePhysicsStep() => OnPhysicsStep();
    internal void InvokeTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void InvokeTriggerExit(Collider other) => OnTriggerExit(other);
    internal void InvokeCollision(Collision collision) => OnCollision(collision);
    internal void InvokeApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void InvokeDestroy() => OnDestroy();

    /// <summary>Starts a timed sequence owned by this component; it ends when the component or its object goes.</summary>
    public TimedSequence StartSequence(IEnumerator routine)
    {
        var seq = new TimedSequence(this, routine);
        _sequences.Add(seq);
        Runtime.Sequences.Add(seq);
        // Runs at once up to its first wait, so the first step happens inside this call.
        seq.Advance(Runtime.Clock, endOfFrame: false);
        return seq;
    }

    public void StopSequence(TimedSequence? sequence)
    {
        if (sequence is null) return;
        sequence.Stop();
        _sequences.Remove(sequence);
    }

    public void StopAllSequences()
    {
        foreach (var s in _sequences) s.Stop();
        _sequences.Clear();
    }

    internal void ForgetSequence(TimedSequence s) => _sequences.Remove(s);

    public int RunningSequenceCount => _sequences.Count;

    // Object lookups a component commonly needs.
    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);

    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Runtime.Instantiate(template, position, rotation, parent);

    public void Destroy(SceneObject obj, float delaySeconds = 0f) => Runtime.Destroy(obj, delaySeconds);

    public override string ToString() => $"{GetType().Name}@{Owner?.Name}";
}
