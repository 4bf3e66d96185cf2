namespace Countersteer.Engine;

public sealed partial class Runtime
{
    int? _pendingSceneLoad;
    readonly List<(SceneLoad Load, int Index)> _backgroundLoads = new();

    /// <summary>Loads the first scene of the table; hosts call it once before the first frame.</summary>
    public void Start(string? firstScene = null)
    {
        int index = firstScene is null ? 0 : Scenes.IndexOf(firstScene);
        if (index < 0) throw new ArgumentException($"no scene named '{firstScene}'");
        SwitchScene(index);
    }

    /// <summary>Replaces the current scene at the end of this frame.</summary>
    public void LoadScene(string name) => LoadScene(RequireIndex(name));

    public void LoadScene(int index)
    {
        if (index < 0 || index >= Scenes.Count) throw new ArgumentOutOfRangeException(nameof(index), $"no scene number {index}");
        _pendingSceneLoad = index;
    }

    /// <summary>Starts loading in the background; the current scene runs on until the new one replaces it.</summary>
    public SceneLoad LoadSceneInBackground(string name)
    {
        var load = new SceneLoad(name, framesToGo: 2);
        _backgroundLoads.Add((load, RequireIndex(name)));
        return load;
    }

    /// <summary>Scene requests made so far, in order: what a test or the headless host reports.</summary>
    public event Action<string>? SceneRequested;

    int RequireIndex(string name)
    {
        int index = Scenes.IndexOf(name);
        if (index < 0) throw new ArgumentException($"no scene named '{name}'");
        SceneRequested?.Invoke(name);
        return index;
    }

    void SwitchScene(int index)
    {
        foreach (var root in _roots.ToArray())
            if (!root.KeptAcrossLoads) DestroyNow(root);
        _destroyQueue.RemoveAll(o => o.IsDestroyed);
        _delayedDestroys.RemoveAll(d => d.Object.IsDestroyed);

        CurrentSceneIndex = index;
        CurrentSceneName = Scenes.NameOf(index);
        _creationBatches.Push(new List<Component>());
        try { Scenes.BuilderOf(index)(this); }
        finally { RunCreation(_creationBatches.Pop()); }
        Log.Line($"scene '{CurrentSceneName}' is up");
        SceneLoaded?.Invoke(CurrentSceneName, index);
    }

    /// <summary>
    /// One frame of game logic: input, the physics steps that fit into the elapsed game time, frame calls,
    /// timed sequences. <paramref name="realDeltaSeconds"/> is wall time since the previous frame.
    /// </summary>
    public void Update(float realDeltaSeconds)
    {
        Clock.UnscaledDeltaTime = realDeltaSeconds;
        _unscaledTime += realDeltaSeconds;
        Clock.UnscaledTime = (float)_unscaledTime;
        float dt = MathF.Min(realDeltaSeconds, Clock.MaximumDeltaTime) * Clock.TimeScale;

        Input.BeginFrame(realDeltaSeconds);
        Platform.Push.Deliver();
        // Real seconds: a video plays on while the game is paused behind it.
        Platform.Ads.Advance(realDeltaSeconds, CarriesOnAfterHookFailure);
        // Room callbacks, copies and remote calls arrive here, on the game thread, once a frame.
        Platform.Multiplayer.Service(this);
        RunPendingStarts();

        _accumulator += dt;
        double step = GameClock.FixedDeltaTime;
        while (_accumulator >= step)
        {
            _accumulator -= step;
            foreach (var t in _interpolated) t.RememberStepPose();
            PhysicsStepOnce();
        }
        Clock.StepFraction = (float)(_accumulator / step);

        _time += dt;
        Clock.Time = (float)_time;
        Clock.DeltaTime = dt;
        RunPendingStarts();

        ProcessUiInput();
        foreach (var c in Iteration())
            if ((c.Overrides & Component.Hooks.Frame) != 0 && c.Started && c.IsActiveAndEnabled) Call(c, x => x.InvokeFrame());
        AdvanceSequences(endOfFrame: false);
        foreach (var c in Iteration())
            if ((c.Overrides & Component.Hooks.LateFrame) != 0 && c.Started && c.IsActiveAndEnabled) Call(c, x => x.InvokeLateFrame());
        FlushDestroys();
        Audio.FrameUpdate(realDeltaSeconds);
        Clock.FrameCount++;
    }

    void PhysicsStepOnce()
    {
        Clock.InPhysicsStep = true;
        _fixedTime += GameClock.FixedDeltaTime;
        Clock.FixedTime = (float)_fixedTime;
        float frameTime = Clock.Time, frameDelta = Clock.DeltaTime;
        Clock.Time = (float)_fixedTime;
        Clock.DeltaTime = GameClock.FixedDeltaTime;
        RunPendingStarts();
        foreach (var c in Iteration())
            if ((c.Overrides & Component.Hooks.PhysicsStep) != 0 && c.Started && c.IsActiveAndEnabled) Call(c, x => x.InvokePhysicsStep());
        Physics.Step(GameClock.FixedDeltaTime);
        FlushDestroys();
        FoldWorldHash();
        Clock.StepCount++;
        Clock.Time = frameTime;
        Clock.DeltaTime = frameDelta;
        Clock.InPhysicsStep = false;
    }

    void AdvanceSequences(bool endOfFrame)
    {
        if (Sequences.Count == 0) return;
        foreach (var s in Sequences.ToArray())
        {
            if (s.IsDone) continue;
            var owner = s.Owner;
            if (owner.IsDestroyed) { s.Stop(); continue; }
            if (!owner.IsActiveAndEnabled && !owner.Owner.ActiveInHierarchy) continue;
            if (endOfFrame != s.WaitsForEndOfFrame) continue;
            s.Advance(Clock, endOfFrame);
        }
        for (int i = Sequences.Count - 1; i >= 0; i--)
        {
            if (!Sequences[i].IsDone) continue;
            Sequences[i].Owner.ForgetSequence(Sequences[i]);
            Sequences.RemoveAt(i);
        }
    }

    /// <summary>After drawing: end-of-frame waits, destruction, and any scene switch that is due.</summary>
    public void EndFrame()
    {
        AdvanceSequences(endOfFrame: true);
        FlushDestroys();
        for (int i = 0; i < _backgroundLoads.Count; i++)
        {
            var (load, index) = _backgroundLoads[i];
            if (--load.FramesToGo > 0) continue;
            _backgroundLoads.RemoveAt(i);
            // A background load that completes replaces the scene like a direct load.
            _pendingSceneLoad ??= index;
            load.IsDone = true;
            break;
        }
        if (_pendingSceneLoad is int next)
        {
            _pendingSceneLoad = null;
            SwitchScene(next);
        }
    }

    /// <summary>A whole frame for hosts that draw nothing.</summary>
    public void Tick(float realDeltaSeconds)
    {
        Update(realDeltaSeconds);
        EndFrame();
    }
}
