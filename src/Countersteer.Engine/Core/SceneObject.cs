/*
 * Ties a transform, a component list and an active flag into one node of a scene tree. The parent
 * and child links live in Transform, so hierarchy queries here walk those links and come back
 * through Owner. Components enter through Attach, which binds them before telling the Runtime.
 * SetActive and OnParentChanged, which Transform.SetParent calls after relinking, compare the
 * effective active state before and after and notify the Runtime only when it differs.
 */
namespace Countersteer.Engine;

/// <summary>A named object of a scene: a transform, a tag, an active flag and its components.</summary>
public sealed class SceneObject
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;
    string _tag = "Untagged";

    internal SceneObject(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform(this);
    }

    public Runtime Runtime { get; }

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>The tag by which components find this object ("Player", "Bot", "CAM", "MainCamera").</summary>
    public string Tag
    {
        get => _tag;
        set => _tag = value ?? "Untagged";
    }

    /// <summary>
    /// Exact, case-sensitive match; a null argument gives false, since the setter turns null into
    /// "Untagged".
    /// </summary>
    public bool CompareTag(string tag) => _tag == tag;

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Computed on each read by recursing up the parents, so one inactive or destroyed ancestor
    /// makes the whole subtree inactive; a root relies on its own flags alone.
    /// </summary>
    public bool ActiveInHierarchy => _activeSelf && (Transform.Parent?.Owner.ActiveInHierarchy ?? true) && !IsDestroyed;

    public bool IsDestroyed { get; internal set; }

    /// <summary>True for objects that outlive scene loads (set on the root).</summary>
    public bool KeptAcrossLoads { get; internal set; }

    /// <summary>Scene number this object was built in; kept objects keep theirs.</summary>
    public int SceneIndex { get; internal set; } = -1;

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        // Under an inactive parent both readings are false, so the new flag is stored but no
        // notification goes out; it takes effect once the parent becomes active.
        bool before = ActiveInHierarchy;
        _activeSelf = active;
        bool after = ActiveInHierarchy;
        if (before != after) Runtime.ActivationChanged(this, after);
    }

    /// <summary>
    /// The caller must read wasActive before it changes the parent link, because the old state
    /// can't be recomputed afterwards.
    /// </summary>
    internal void OnParentChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (wasActive != now) Runtime.ActivationChanged(this, now);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public Component AddComponent(Component component)
    {
        Attach(component);
        return component;
    }

    void Attach(Component component)
    {
        if (component.Owner is not null) throw new InvalidOperationException("A component belongs to one object.");
        // Bind and list entry come before the notification, so the Runtime receives a component
        // that has its owner and can already be found by GetComponent.
        component.Bind(this);
        _components.Add(component);
        Runtime.ComponentAdded(component);
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>
    /// Returns the earliest added match; T may be an interface or base class.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// Evaluated lazily over the live list, so adding or removing a component on this object during
    /// the loop makes the enumeration throw.
    /// </summary>
    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) yield return t;
    }

    /// <summary>First component of the type on this object or any descendant, depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.Owner.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(SceneObject o, List<T> into, bool inactive)
        {
            // Returning here skips the entire subtree, as descendants of an inactive object are
            // inactive too.
            if (!inactive && !o.ActiveInHierarchy) return;
            into.AddRange(o.GetComponents<T>());
            foreach (var child in o.Transform.Children) Collect(child.Owner, into, inactive);
        }
    }

    /// <summary>
    /// Starts with this object itself and ignores active flags.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.Owner.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>A child by path below this object ("FL/Collider").</summary>
    public SceneObject? Find(string path) => Transform.Find(path)?.Owner;

    public SceneObject AddChild(string name)
    {
        var child = Runtime.CreateObject(name);
        // Keeps the child's local values, so its pose is then read relative to this object.
        child.Transform.SetParent(Transform, keepWorldPose: false);
        return child;
    }

    public override string ToString() => $"SceneObject({Name})";
}
