namespace Countersteer.Engine;

/// <summary>
/// A named builder of an object hierarchy (a car, a pickup, an effect, a canvas). Instantiating it builds a
/// fresh copy whose root is named <see cref="Name"/> + <see cref="InstanceSuffix"/>.
/// </summary>
public sealed class Template
{
    /// <summary>The fixed seven characters every created copy's name ends with; per-car profile keys depend on it.</summary>
    public const string InstanceSuffix = "(built)";

    readonly Action<SceneObject> _build;

    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Fills <paramref name="root"/> with children, components and their scene values.</summary>
    internal void Build(SceneObject root) => _build(root);

    /// <summary>The instance name with the suffix taken off, or the name as it is when it carries none.</summary>
    public static string BaseName(string instanceName)
        => instanceName.EndsWith(InstanceSuffix, StringComparison.Ordinal) ? instanceName[..^InstanceSuffix.Length] : instanceName;

    public override string ToString() => $"Template({Name})";
}
