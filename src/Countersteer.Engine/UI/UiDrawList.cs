using System.Collections;
using System.Numerics;

namespace Countersteer.Engine;

public enum UiDrawKind
{
    /// <summary>A filled rectangle, rounded when <see cref="UiDrawCommand.CornerRadius"/> is above zero.</summary>
    Rect,
    /// <summary>The outline of a (rounded) rectangle, <see cref="UiDrawCommand.Thickness"/> pixels wide.</summary>
    RectOutline,
    /// <summary>A texture stretched over the rectangle, showing the part <see cref="UiDrawCommand.Uv"/> of it.</summary>
    Texture,
    /// <summary>One line of text; the rectangle's top-left is where the glyphs start.</summary>
    Text,
}

/// <summary>
/// One thing to paint, in screen pixels with the origin at the top-left. Colours are final: tint, group opacity
/// and fades are already multiplied in. Linear fills are already cut into <see cref="Rect"/> and <see cref="Uv"/>;
/// a radial fill is left to the painter as <see cref="RadialFill"/> below 1.
/// </summary>
public readonly record struct UiDrawCommand
{
    public UiDrawKind Kind { get; init; }
    public UiRect Rect { get; init; }
    public Color Color { get; init; }
    public float CornerRadius { get; init; }
    public float Thickness { get; init; }

    public Texture2D? Texture { get; init; }
    /// <summary>Part of the texture to show, as fractions of its size from the top-left.</summary>
    public UiRect Uv { get; init; }

    /// <summary>Share of a pie cut out of the rectangle around its centre; 1 draws it whole.</summary>
    public float RadialFill { get; init; }
    public FillOrigin RadialOrigin { get; init; }
    public bool RadialClockwise { get; init; }

    /// <summary>Degrees counter-clockwise about <see cref="Pivot"/>.</summary>
    public float Rotation { get; init; }
    public Vector2 Pivot { get; init; }

    public string Text { get; init; }
    public float FontSize { get; init; }
    public bool Bold { get; init; }
    public Color? OutlineColor { get; init; }
    public float OutlineWidth { get; init; }
    public Color? ShadowColor { get; init; }
    public Vector2 ShadowOffset { get; init; }

    /// <summary>Nothing outside this rectangle may be painted; null when unclipped.</summary>
    public UiRect? Clip { get; init; }

    /// <summary>The object whose widget produced this command, so tests and tools can tell them apart.</summary>
    public SceneObject? Source { get; init; }

    public UiDrawCommand()
    {
        Text = "";
        Color = Color.White;
        Uv = new UiRect(0f, 0f, 1f, 1f);
        RadialFill = 1f;
    }
}

/// <summary>A frame's UI as paint commands in the order they are to be painted (back to front).</summary>
public sealed class UiDrawList : IReadOnlyList<UiDrawCommand>
{
    readonly List<UiDrawCommand> _commands = new();

    public int Count => _commands.Count;
    public UiDrawCommand this[int index] => _commands[index];

    public void Add(in UiDrawCommand command) => _commands.Add(command);
    public void Clear() => _commands.Clear();

    /// <summary>The commands a given object's widgets produced.</summary>
    public IEnumerable<UiDrawCommand> From(SceneObject source) => _commands.Where(c => c.Source == source);

    public IEnumerator<UiDrawCommand> GetEnumerator() => _commands.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
