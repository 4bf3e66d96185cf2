using System.Numerics;

namespace Countersteer.Engine;

/// <summary>
/// One running game: its objects and components, clock, scenes and services. Hosts drive it with
/// <see cref="Update"/> (frame logic, whole physics steps from an accumulator) and <see cref="EndFrame"/>
/// (after drawing: end-of-frame waits, destruction, scene switches). Everything runs on the caller's thread.
/// </summary>
public sealed partial class Runtime
{
    readonly List<SceneObject> _roots = new();
    readonly List<Component> _components = new();
    // Destroyed components still in _components; LiveComponents sweeps them out.
    int _destroyedInList;
    Component[] _iteration = Array.Empty<Component>();
    bool _iterationDirty;
    readonly List<Component> _pendingStart = new();
    readonly Stack<List<Component>> _creationBatches = new();
    readonly List<(SceneObject Object, double At)> _delayedDestroys = new();
    readonly List<SceneObject> _destroyQueue = new();
    internal readonly List<TimedSequence> Sequences = new();
    readonly List<Transform> _interpolated = new();

    double _time, _fixedTime, _unscaledTime, _accumulator;

    public Runtime(SceneTable scenes, Platform? platform = null, int seed = 1, Log? log = null)
    {
        Log = log ?? new Log();
        Scenes = scenes;
        Platform = platform ?? new Platform();
        Random = new RandomSource(seed);
        // Its own seed, so a cosmetic draw never moves the simulation stream and the picture is still repeatable.
        LocalRandom = new RandomSource(~seed);
        Clock = new GameClock();
        Input = new InputState(Platform.Input);
        Physics = new PhysicsWorld(this);
        Audio = new AudioMixer(this);
        Ui = new UiSystem(this);
    }

    public SceneTable Scenes { get; }
    public Platform Platform { get; }
    public GameClock Clock { get; }
    public InputState Input { get; }
    /// <summary>The simulation stream: every draw that can change where a car goes or what the game stores.</summary>
    public RandomSource Random { get; }

    /// <summary>The local stream: draws a player only sees or hears (particles, label shake, songs, file names,
    /// scenery dressing). Using it never changes a simulation result.</summary>
    public RandomSource LocalRandom { get; }
    public Log Log { get; }
    public PhysicsWorld Physics { get; }
    public AudioMixer Audio { get; }
    public UiSystem Ui { get; }

    /// <summary>Ambient light, fog, sky and quality of the picture; the host's renderer reads them each frame.</summary>
    public RenderSettings Rendering { get; } = new();

    /// <summary>Name and number of the scene on screen; -1 before the first load.</summary>
    public string CurrentSceneName { get; private set; } = "";
    public int CurrentSceneIndex { get; private set; } = -1;

    /// <summary>Raised after a scene's objects were built and created.</summary>
    public event Action<string, int>? SceneLoaded;

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Every live component, in creation order.</summary>
    public IReadOnlyList<Component> AllComponents => LiveComponents();

    // ---- objects -------------------------------------------------------------------------------

    /// <summary>A new empty root object in the current scene.</summary>
    public SceneObject CreateObject(string name)
    {
        var obj = new SceneObject(this, name) { SceneIndex = CurrentSceneIndex };
        _roots.Add(obj);
        return obj;
    }

    internal void RootChanged(SceneObject obj)
    {
        bool isRoot = obj.Transform.Parent is null;
        bool listed = _roots.Contains(obj);
        if (isRoot && !listed && !obj.IsDestroyed) _roots.Add(obj);
        else if (!isRoot && listed) _roots.Remove(obj);
    }

    /// <summary>
    /// Builds a fresh copy of <paramref name="template"/> at a world pose. Its components' creation calls run
    /// before this returns, so whatever the caller sets afterwards is not yet seen by them.
    /// </summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var root = CreateObject(template.Name + Template.InstanceSuffix);
        _creationBatches.Push(new List<Component>());
        try
        {
            template.Build(root);
            if (parent is not null) root.Transform.SetParent(parent, keepWorldPose: false);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        }
        finally
        {
            RunCreation(_creationBatches.Pop());
        }
        return root;
    }

    public SceneObject Instantiate(Template template) => Instantiate(template, Vector3.Zero, Quaternion.Identity);

    /// <summary>Marks an object to outlive scene loads (its root is kept).</summary>
    public void KeepAcrossLoads(SceneObject obj) => obj.Transform.Root.Owner.KeptAcrossLoads = true;

    /// <summary>Destroys the object and its children at the end of this step or frame, or after a delay in game seconds.</summary>
    public void Destroy(SceneObject obj, float delaySeconds = 0f)
    {
        if (obj.IsDestroyed) return;
        if (delaySeconds > 0f) _delayedDestroys.Add((obj, _time + delaySeconds));
        else if (!_destroyQueue.Contains(obj)) _destroyQueue.Add(obj);
    }

    /// <summary>Destroys the object and its children now, not at the end of the step: for a swap where the old and the
    /// new object must never exist together (the garage's display car).</summary>
    public void DestroyImmediate(SceneObject obj) => DestroyNow(obj);

    /// <summary>Removes one component from its object at once.</summary>
    public void Destroy(Component component)
    {
        if (component.IsDestroyed) return;
        if (component.IsActiveAndEnabled && component.EnableCalled) Call(component, c => c.InvokeDisable());
        if (component.Created) Call(component, c => c.InvokeDestroy());
        component.StopAllSequences();
        component.IsDestroyed = true;
        component.Owner.RemoveComponent(component);
        Unregister(component);
    }

    internal void InterpolationChanged(Transform t, bool on)
    {
        if (on) _interpolated.Add(t);
        else _interpolated.Remove(t);
    }

    void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj.Transform.InterpolateSteps) _interpolated.Remove(obj.Transform);
        // Children go first so a parent's OnDestroy still finds a consistent object.
        for (int i = obj.Transform.ChildCount - 1; i >= 0; i--) DestroyNow(obj.Transform.GetChild(i).Owner);
        bool active = obj.ActiveInHierarchy;
        foreach (var c in obj.Components.ToArray())
        {
            if (active && c.Enabled && c.EnableCalled) Call(c, x => x.InvokeDisable());
            if (c.Created) Call(c, x => x.InvokeDestroy());
            c.StopAllSequences();
            c.IsDestroyed = true;
            Unregister(c);
        }
        obj.IsDestroyed = true;
        if (obj.Transform.Parent is not null) obj.Transform.DetachForDestroy();
        _roots.Remove(obj);
    }

    void FlushDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (obj, at) = _delayedDestroys[i];
                if (obj.IsDestroyed) { _delayedDestroys.RemoveAt(i); continue; }
                if (_time >= at) { _delayedDestroys.RemoveAt(i); _destroyQueue.Add(obj); }
            }
        }
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var obj in batch) DestroyNow(obj);
        }
    }

    // ---- component lifecycle -------------------------------------------------------------------

    internal void ComponentAdded(Component c)
    {
        _components.Add(c);
        TrackHashed(c);
        _iterationDirty = true;
        if (_creationBatches.Count > 0) _creationBatches.Peek().Add(c);
        else Create(c);
    }

    void Unregister(Component c)
    {
        // Taken out of the list in one sweep when it is next read: removing each one from the middle of a list of
        // thousands made destroying a panel of a hundred rows cost a frame.
        _destroyedInList++;
        ForgetHashed(c);
        // A destroyed component left in the start list is skipped there.
        _iterationDirty = true;
    }

    /// <summary>Every component not destroyed, in creation order.</summary>
    List<Component> LiveComponents()
    {
        if (_destroyedInList > 0)
        {
            _components.RemoveAll(c => c.IsDestroyed);
            _destroyedInList = 0;
        }
        return _components;
    }

    void RunCreation(List<Component> batch)
    {
        foreach (var c in batch) Create(c);
    }

    /// <summary>Creation runs when the object first becomes active; inactive objects wait.</summary>
    void Create(Component c)
    {
        if (c.Created || c.IsDestroyed || !c.Owner.ActiveInHierarchy) return;
        c.Created = true;
        Call(c, x => x.InvokeCreate());
        if (c.IsActiveAndEnabled) Enable(c);
    }

    void Enable(Component c)
    {
        c.EnableCalled = true;
        Call(c, x => x.InvokeEnable());
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _pendingStart.Add(c);
        }
    }

    internal void EnabledChanged(Component c)
    {
        if (c.IsDestroyed || !c.Owner.ActiveInHierarchy) return;
        if (!c.Created) return;
        if (c.Enabled) Enable(c);
        else if (c.EnableCalled) { c.EnableCalled = false; Call(c, x => x.InvokeDisable()); }
    }

    internal void ActivationChanged(SceneObject obj, bool active)
    {
        foreach (var c in obj.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            if (active)
            {
                // Objects built inside an instantiate or scene build wait for that build to finish.
                if (!c.Created) { if (!InPendingBatch(c)) Create(c); }
                else if (c.Enabled && !c.EnableCalled) Enable(c);
            }
            else
            {
                if (c.EnableCalled) { c.EnableCalled = false; Call(c, x => x.InvokeDisable()); }
                c.StopAllSequences();
            }
        }
        foreach (var child in obj.Transform.Children.ToArray())
            if (child.Owner.ActiveSelf) ActivationChanged(child.Owner, active);
    }

    bool InPendingBatch(Component c)
    {
        foreach (var batch in _creationBatches) if (batch.Contains(c)) return true;
        return false;
    }

    void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var c in batch) c.StartQueued = false;
            foreach (var c in batch)
            {
                if (c.Started || c.IsDestroyed) continue;
                if (!c.IsActiveAndEnabled) continue; // started when it is next enabled
                c.Started = true;
                Call(c, x => x.InvokeStart());
            }
        }
    }

    Component[] Iteration()
    {
        if (_iterationDirty)
        {
            _iteration = LiveComponents().ToArray();
            _iterationDirty = false;
        }
        return _iteration;
    }

    /// <summary>
    /// False (the default, what tests and the headless host want): a hook or timed sequence that throws fails the
    /// step or frame with its own exception and stack trace. True after <see cref="CarryOnAfterHookFailures"/>.
    /// </summary>
    public bool CarriesOnAfterHookFailure { get; private set; }

    readonly HashSet<Type> _failedClasses = new();

    /// <summary>
    /// A player's build: a failing hook is logged and the game goes on without that one call. The first failure of
    /// each component class also puts up a notice, so it is not missed, without a banner every frame for one that
    /// keeps failing.
    /// </summary>
    public void CarryOnAfterHookFailures() => CarriesOnAfterHookFailure = true;

    void Call(Component c, Action<Component> hook)
    {
        try { hook(c); }
        catch (Exception e) when (CarriesOnAfterHookFailure) { ReportHookFailure(c, "failed", e); }
    }

    /// <summary>
    /// Clicks, keys and slider drags reach the game's listeners from here; in a player's build a listener that
    /// throws costs that one press, not the game.
    /// </summary>
    void ProcessUiInput()
    {
        try { Ui.ProcessInput(); }
        catch (Exception e) when (CarriesOnAfterHookFailure)
        {
            if (_uiFailed) Log.Warning($"a button or field's action failed again: {e.GetType().Name}: {e.Message}");
            else
            {
                _uiFailed = true;
                Log.Warning($"a button or field's action failed: {e}");
                Platform.Application.ShowNotice("Something went wrong with that button; the game carries on (details in the log).");
            }
        }
    }

    bool _uiFailed;

    internal void ReportHookFailure(Component c, string what, Exception e)
    {
        // The whole stack once per class; a hook that fails every frame then adds one short line each time.
        if (_failedClasses.Add(c.GetType()))
        {
            Log.Warning($"{c.GetType().Name} on '{c.Owner.Name}' {what}: {e}");
            Platform.Application.ShowNotice($"Something went wrong in {c.GetType().Name}; the game carries on (details in the log).");
        }
        else Log.Warning($"{c.GetType().Name} on '{c.Owner.Name}' {what} again: {e.GetType().Name}: {e.Message}");
    }

    internal void DispatchTrigger(Component c, Collider other, bool enter)
    {
        if (!c.IsActiveAndEnabled) return;
        if (enter) Call(c, x => x.InvokeTriggerEnter(other));
        else Call(c, x => x.InvokeTriggerExit(other));
    }

    internal void DispatchCollision(Component c, Collision collision)
    {
        if (c.IsActiveAndEnabled) Call(c, x => x.InvokeCollision(collision));
    }

    /// <summary>Tells every component that the application went to the background or came back.</summary>
    public void SetApplicationPaused(bool paused)
    {
        foreach (var c in Iteration())
            if (c.IsActiveAndEnabled && c.Created) Call(c, x => x.InvokeApplicationPause(paused));
    }
}
