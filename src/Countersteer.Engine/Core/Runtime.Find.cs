namespace Countersteer.Engine;

/// <summary>How components find each other: by name, by tag, by type. There is no registry beyond the scene itself.</summary>
public sealed partial class Runtime
{
    /// <summary>First active object of that name, searched depth first through every loaded root.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in _roots.ToArray())
        {
            var hit = FindIn(root, o => o.Name == name);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>First active object with the tag.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var root in _roots.ToArray())
        {
            var hit = FindIn(root, o => o.Tag == tag);
            if (hit is not null) return hit;
        }
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var root in _roots.ToArray()) CollectIn(root, o => o.Tag == tag, list);
        return list;
    }

    static SceneObject? FindIn(SceneObject o, Func<SceneObject, bool> match)
    {
        if (!o.ActiveInHierarchy) return null;
        if (match(o)) return o;
        foreach (var child in o.Transform.Children)
        {
            var hit = FindIn(child.Owner, match);
            if (hit is not null) return hit;
        }
        return null;
    }

    static void CollectIn(SceneObject o, Func<SceneObject, bool> match, List<SceneObject> into)
    {
        if (!o.ActiveInHierarchy) return;
        if (match(o)) into.Add(o);
        foreach (var child in o.Transform.Children) CollectIn(child.Owner, match, into);
    }

    /// <summary>The first component of the type in the loaded scenes (active ones unless asked otherwise).</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in LiveComponents())
            if (c is T t && !c.IsDestroyed && (includeInactive || c.IsActiveAndEnabled)) return t;
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in LiveComponents())
            if (c is T t && !c.IsDestroyed && (includeInactive || c.IsActiveAndEnabled)) list.Add(t);
        return list;
    }
}
