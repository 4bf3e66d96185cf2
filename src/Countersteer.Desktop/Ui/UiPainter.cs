/*
 * Replays the engine's UI draw list through raylib each frame: Draw walks the commands in order,
 * keeps the scissor rectangle in step with their clips and passes each one to the routine for its
 * kind. Engine textures are uploaded on first use, cached by object identity and re-sent when
 * their version changes. Text is drawn from font sets loaded in the constructor, and the measurer
 * that Draw installs in the runtime uses the same sets, so measured and painted widths agree. The
 * static helpers at the end look for font files on the machine. raylib's window must be open from
 * construction until Dispose.
 */
using System.Diagnostics;
using System.Numerics;
using Countersteer.Engine;
using Raylib_cs;
using EngineColor = Countersteer.Engine.Color;
using EngineTexture = Countersteer.Engine.Texture2D;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;
using RlTexture = Raylib_cs.Texture2D;

namespace Countersteer.Desktop;

/// <summary>
/// Paints the engine's UI draw list with raylib, over the 3D view. Fonts are loaded at a few sizes and the
/// nearest larger one is scaled down, which keeps small labels crisp and large titles smooth.
/// </summary>
public sealed class UiPainter : IDisposable
{
    /// <summary>
    /// Must stay in ascending order, because FontSet.For takes the first size that is large enough:
    /// 20 px text uses the 24 atlas, and 120 px text enlarges the 104 one.
    /// </summary>
    static readonly int[] AtlasSizes = { 16, 24, 34, 48, 72, 104 };

    // Unused textures are let go after this many frames, so textures the game dropped do not pile up.
    const int TextureIdleFrames = 600;

    readonly FontSet _regular;
    /// <summary>
    /// The same object as _regular when there is no usable bold face, so Dispose has to compare the
    /// two before releasing.
    /// </summary>
    readonly FontSet _bold;
    /// <summary>
    /// True when bold has to be imitated by drawing the regular glyphs twice, slightly apart;
    /// Measure adds the same shift to its width.
    /// </summary>
    readonly bool _fauxBold;
    readonly RaylibTextMeasurer _measurer;
    /// <summary>
    /// Keyed by reference, so two textures with equal contents still get their own GPU copies.
    /// </summary>
    readonly Dictionary<EngineTexture, CachedTexture> _textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Rim points of the pie being drawn, cleared and refilled by each DrawRadial call to save an
    /// allocation.
    /// </summary>
    readonly List<Vector2> _fan = new();
    /// <summary>
    /// Counts Draw calls and serves as the clock for CachedTexture.LastUsed.
    /// </summary>
    int _frame;

    /// <summary>
    /// A class rather than a struct, so Upload can change the version and last use in place without
    /// writing the entry back to the dictionary.
    /// </summary>
    sealed class CachedTexture
    {
        public RlTexture Texture;
        /// <summary>
        /// The engine texture's version whose pixels are on the GPU now; a different number on the
        /// source triggers a new upload.
        /// </summary>
        public int Version;
        public int LastUsed;
    }

    public UiPainter(string? ttfFontPath)
    {
        var codepoints = Codepoints();
        _regular = FontSet.Load(ttfFontPath, codepoints);
        string? boldPath = ttfFontPath is null ? null : BoldVariantOf(ttfFontPath);
        _bold = boldPath is not null ? FontSet.Load(boldPath, codepoints) : _regular;
        // A bold file that failed to load comes back as the built-in font, which would not match a
        // real regular face, so that counts as having no bold at all.
        _fauxBold = _bold == _regular || _bold.IsFallback;
        if (_fauxBold && _bold != _regular) { _bold.Dispose(); _bold = _regular; }
        _measurer = new RaylibTextMeasurer(this);
    }

    /// <summary>Whether a real TTF was loaded (false when painting with raylib's built-in font).</summary>
    public bool HasFont => !_regular.IsFallback;

    /// <summary>Paints the runtime's UI. Call between BeginDrawing and EndDrawing, after the 3D pass.</summary>
    public void Draw(Runtime runtime)
    {
        _frame++;
        // Installed before the draw list is built, so text measured during the build already uses
        // these fonts. It is assigned only when another measurer is in place.
        if (!ReferenceEquals(runtime.Ui.TextMeasurer, _measurer)) runtime.Ui.TextMeasurer = _measurer;
        var list = runtime.Ui.BuildDrawList();
        UiRect? clip = null;
        // rlgl applies this state when a batch is flushed, not when a shape is queued. Batches
        // flushed by a clip change inside the loop are drawn without culling; what is still queued
        // at the end is drawn with culling back on.
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < list.Count; i++)
        {
            var cmd = list[i];
            // Neighbouring commands with the same clip share one scissor region. Each change
            // flushes raylib's batch, so switching only on a difference saves draw calls.
            if (cmd.Clip != clip)
            {
                // raylib's scissor regions do not nest, so the old one is closed before the next
                // opens.
                if (clip is not null) Raylib.EndScissorMode();
                clip = cmd.Clip;
                if (clip is { } c)
                {
                    // Rounds outward so partly covered pixels at the edges are kept: a clip from
                    // 10.4 to 20.2 becomes x = 10 and width 21 - 10 = 11.
                    int x = (int)MathF.Floor(c.X), y = (int)MathF.Floor(c.Y);
                    Raylib.BeginScissorMode(x, y, (int)MathF.Ceiling(c.Right) - x, (int)MathF.Ceiling(c.Bottom) - y);
                }
            }
            switch (cmd.Kind)
            {
                case UiDrawKind.Rect: DrawRect(cmd); break;
                case UiDrawKind.RectOutline: DrawOutline(cmd); break;
                case UiDrawKind.Texture: DrawTexture(cmd); break;
                case UiDrawKind.Text: DrawText(cmd); break;
            }
        }
        // The last command may have left a clip open, which would cut off whatever is drawn after
        // the UI.
        if (clip is not null) Raylib.EndScissorMode();
        Rlgl.EnableBackfaceCulling();
        if (_frame % TextureIdleFrames == 0) ReleaseIdleTextures();
    }

    // ---- shapes and pictures -------------------------------------------------------------------

    void DrawRect(in UiDrawCommand cmd)
    {
        var color = ToRaylib(cmd.Color);
        var r = cmd.Rect;
        // A partial fill takes priority over rounded corners; the null texture asks for a plain
        // coloured pie.
        if (cmd.RadialFill < 1f) { DrawRadial(cmd, null); return; }
        if (cmd.CornerRadius > 0.5f)
        {
            // Rounded panels are drawn upright; only flat shapes turn.
            Raylib.DrawRectangleRounded(ToRaylib(r), Roundness(r, cmd.CornerRadius), Segments(cmd.CornerRadius), color);
        }
        else if (cmd.Rotation != 0f)
        {
            // raylib puts the origin point of the rectangle at the given position. With X = 100
            // and a pivot at 150 the origin is 50, so the unturned left edge lands back on 100.
            var origin = cmd.Pivot - new Vector2(r.X, r.Y);
            // raylib turns clockwise on screen for positive angles, so the command's angle is
            // negated here and in the other drawing routines.
            Raylib.DrawRectanglePro(new Rectangle(cmd.Pivot.X, cmd.Pivot.Y, r.Width, r.Height), origin, -cmd.Rotation, color);
        }
        else Raylib.DrawRectangleRec(ToRaylib(r), color);
    }

    void DrawOutline(in UiDrawCommand cmd)
    {
        var color = ToRaylib(cmd.Color);
        float t = MathF.Max(1f, cmd.Thickness);
        if (cmd.CornerRadius > 0.5f)
        {
            // raylib strokes rounded outlines outside the shape; pull it in so the rim sits on the edge.
            var inner = cmd.Rect.Inset(t);
            // Shrinking the radius by the inset keeps the inner and outer arcs on the same centre:
            // radius 12 with thickness 2 gives 10.
            float radius = MathF.Max(0f, cmd.CornerRadius - t);
            Raylib.DrawRectangleRoundedLinesEx(ToRaylib(inner), Roundness(inner, radius), Segments(cmd.CornerRadius), t, color);
        }
        else Raylib.DrawRectangleLinesEx(ToRaylib(cmd.Rect), t, color);
    }

    void DrawTexture(in UiDrawCommand cmd)
    {
        var texture = Upload(cmd.Texture!);
        if (cmd.RadialFill < 1f) { DrawRadial(cmd, texture); return; }
        var r = cmd.Rect;
        var uv = cmd.Uv;
        // The command's UVs are fractions of the texture while raylib wants texels: 0.25 across a
        // 256-wide texture starts at 64.
        var source = new Rectangle(uv.X * texture.Width, uv.Y * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);
        var origin = cmd.Pivot - new Vector2(r.X, r.Y);
        Raylib.DrawTexturePro(texture, source, new Rectangle(cmd.Pivot.X, cmd.Pivot.Y, r.Width, r.Height), origin, -cmd.Rotation, ToRaylib(cmd.Color));
    }

    /// <summary>A pie cut of the rectangle about its centre: timers, gauges and cooldown rings.</summary>
    void DrawRadial(in UiDrawCommand cmd, RlTexture? texture)
    {
        var r = cmd.Rect;
        // Nothing is visible in these cases, and stopping here also keeps the later divisions by
        // width and height away from zero.
        if (r.Width <= 0f || r.Height <= 0f || cmd.RadialFill <= 0f) return;
        var centre = r.Center;
        float half = r.Width * 0.5f, halfH = r.Height * 0.5f;
        // Screen angles grow clockwise because y points down.
        float start = cmd.RadialOrigin switch
        {
            FillOrigin.Top => -90f,
            FillOrigin.Right => 0f,
            FillOrigin.Bottom => 90f,
            _ => 180f,
        };
        // The sign carries the direction. A quarter fill from the top runs from -90 to 0
        // clockwise, or from -90 to -180 the other way.
        float sweep = 360f * cmd.RadialFill * (cmd.RadialClockwise ? 1f : -1f);

        var angles = new List<float> { start, start + sweep };
        // Slices span at most 6 degrees, so a 90 degree sweep gets 15 of them; tiny sweeps still
        // get 4.
        int steps = Math.Max(4, (int)MathF.Ceiling(MathF.Abs(sweep) / 6f));
        for (int i = 1; i < steps; i++) angles.Add(start + sweep * i / steps);
        // The rectangle's corners, so the pie's edge follows them exactly.
        float cornerAngle = MathF.Atan2(halfH, half) * MathEx.Rad2Deg;
        // These are the bottom right, bottom left, top left and top right corners, in that order.
        // Each is tried at whole turns either side, since the sweep may lie below zero: in a
        // square, the top right corner at 315 is found as -45 when sweeping from -90 to 0.
        foreach (float corner in new[] { cornerAngle, 180f - cornerAngle, 180f + cornerAngle, 360f - cornerAngle })
            for (float a = corner - 720f; a <= corner + 720f; a += 360f)
                if (Between(a, start, start + sweep)) angles.Add(a);
        // Ascending order makes the fan run clockwise whichever way the sweep went, which the
        // winding below relies on.
        angles.Sort();

        _fan.Clear();
        float turn = -cmd.Rotation * MathEx.Deg2Rad;
        var pivot = cmd.Pivot;
        foreach (float a in angles)
        {
            float rad = a * MathEx.Deg2Rad;
            var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
            // The ray from the centre leaves through whichever side it meets first. For half sizes
            // 50 and 20, pointing straight up gives 20; the near-zero test drops the side that the
            // ray runs parallel to.
            float reach = MathF.Min(MathF.Abs(dir.X) > 1e-6f ? half / MathF.Abs(dir.X) : float.MaxValue,
                                    MathF.Abs(dir.Y) > 1e-6f ? halfH / MathF.Abs(dir.Y) : float.MaxValue);
            _fan.Add(centre + dir * reach);
        }

        var color = ToRaylib(cmd.Color);
        // Plain pies borrow the texture raylib uses for its own shapes, so they can share a batch
        // with them.
        RlTexture tex = texture ?? Raylib.GetShapesTexture();
        Rectangle shapes = texture is null ? Raylib.GetShapesTextureRectangle() : default;
        var uv = cmd.Uv;
        Vector2 Uv(Vector2 p)
        {
            // Each vertex samples the middle of the shapes rectangle, so the pie takes one even
            // colour.
            if (texture is null)
                return new Vector2((shapes.X + shapes.Width * 0.5f) / tex.Width, (shapes.Y + shapes.Height * 0.5f) / tex.Height);
            // Expects the point before turning; the picture then rotates together with the shape
            // instead of sliding underneath it.
            return new Vector2(uv.X + (p.X - r.X) / r.Width * uv.Width, uv.Y + (p.Y - r.Y) / r.Height * uv.Height);
        }
        Vector2 Turn(Vector2 p)
        {
            if (turn == 0f) return p;
            var d = p - pivot;
            float c = MathF.Cos(turn), s = MathF.Sin(turn);
            return pivot + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
        }

        // Triangles go in as quads with a repeated corner, as raylib draws its own shapes: the batch stays in
        // quad mode, so the texture set here is not reset and the text drawn next keeps its font.
        Rlgl.CheckRenderBatchLimit(_fan.Count * 4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // The fan runs clockwise on screen; raylib keeps counter-clockwise faces when the batch is drawn with
        // culling back on, so each slice goes in the other way round.
        for (int i = 0; i + 1 < _fan.Count; i++)
        {
            Vertex(centre);
            Vertex(_fan[i + 1]);
            Vertex(_fan[i]);
            Vertex(_fan[i]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Vertex(Vector2 p)
        {
            // rlgl attaches the current texture coordinate to a vertex as it is emitted, so the
            // coordinate must be set before the position.
            var t = Uv(p);
            var q = Turn(p);
            Rlgl.TexCoord2f(t.X, t.Y);
            Rlgl.Vertex2f(q.X, q.Y);
        }
    }

    /// <summary>
    /// Works for sweeps in both directions. Both ends are excluded, as they are already in the
    /// angle list.
    /// </summary>
    static bool Between(float a, float from, float to) => from < to ? a > from && a < to : a < from && a > to;

    /// <summary>
    /// Converts a pixel radius to raylib's 0..1 roundness, where 1 means half the shorter side:
    /// radius 10 on a 200 by 40 panel gives 20 / 40 = 0.5. Empty rectangles give 0.
    /// </summary>
    static float Roundness(UiRect r, float radius)
    {
        float shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0f ? 0f : MathF.Min(1f, 2f * radius / shorter);
    }

    /// <summary>
    /// Arc pieces for a corner: radius 20 gives 10, while small corners stop at 6 and large ones at
    /// 16.
    /// </summary>
    static int Segments(float radius) => Math.Clamp((int)(radius / 2f), 6, 16);

    RlTexture Upload(EngineTexture source)
    {
        if (_textures.TryGetValue(source, out var cached))
        {
            if (cached.Version != source.Version)
            {
                // Overwrites the existing GPU texture, which keeps the size it was created with,
                // so a new version must have the same width and height.
                Raylib.UpdateTexture(cached.Texture, source.Pixels);
                cached.Version = source.Version;
            }
            cached.LastUsed = _frame;
            return cached.Texture;
        }
        RlTexture texture;
        unsafe
        {
            // The array is pinned because raylib reads it through a raw pointer. The pixels are
            // copied to the GPU during the load call, and the image must not go to UnloadImage, as
            // its memory belongs to .NET.
            fixed (byte* pixels = source.Pixels)
            {
                var image = new RlImage
                {
                    Data = pixels,
                    Width = source.Width,
                    Height = source.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                texture = Raylib.LoadTextureFromImage(image);
            }
        }
        // The filter is set once, at first upload; the version check above refreshes pixels only.
        Raylib.SetTextureFilter(texture, source.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        _textures[source] = new CachedTexture { Texture = texture, Version = source.Version, LastUsed = _frame };
        return texture;
    }

    void ReleaseIdleTextures()
    {
        // Walks a copy because entries are removed from the dictionary inside the loop.
        foreach (var (key, cached) in _textures.ToArray())
        {
            // The sweep itself runs every 600 draws, so a texture goes between 600 and 1199 frames
            // after its last use. Upload simply loads it again if it comes back.
            if (_frame - cached.LastUsed < TextureIdleFrames) continue;
            Raylib.UnloadTexture(cached.Texture);
            _textures.Remove(key);
        }
    }

    // ---- text ----------------------------------------------------------------------------------

    void DrawText(in UiDrawCommand cmd)
    {
        var set = cmd.Bold ? _bold : _regular;
        var font = set.For(cmd.FontSize);
        float spacing = set.Spacing(cmd.FontSize);
        var pos = new Vector2(cmd.Rect.X, cmd.Rect.Y);
        float rotation = -cmd.Rotation;
        // The shift in pixels for imitated bold: 1 up to size 28, 2 at size 56. Measure repeats
        // this formula, so change both together.
        float embolden = cmd.Bold && _fauxBold ? MathF.Max(1f, cmd.FontSize / 28f) : 0f;

        // Shadow, outline and face are painted in that order, each covering the one before.
        if (cmd.ShadowColor is { } shadow)
            Glyphs(font, cmd, pos + cmd.ShadowOffset, spacing, rotation, ToRaylib(shadow), embolden);
        if (cmd.OutlineColor is { } outline)
        {
            float w = MathF.Max(1f, cmd.OutlineWidth);
            var oc = ToRaylib(outline);
            // Eight copies, 45 degrees apart on a circle of the outline's width, merge into a rim
            // around the glyphs.
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                Glyphs(font, cmd, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * w, spacing, rotation, oc, embolden);
            }
        }
        Glyphs(font, cmd, pos, spacing, rotation, ToRaylib(cmd.Color), embolden);
    }

    static void Glyphs(Font font, in UiDrawCommand cmd, Vector2 pos, float spacing, float rotation, RlColor color, float embolden)
    {
        if (rotation == 0f)
        {
            Raylib.DrawTextEx(font, cmd.Text, pos, cmd.FontSize, spacing, color);
            if (embolden > 0f) Raylib.DrawTextEx(font, cmd.Text, pos + new Vector2(embolden, 0f), cmd.FontSize, spacing, color);
        }
        else
        {
            // Using pivot minus position as the origin puts the text at pos before turning, so
            // shadow and outline offsets rotate along with it.
            Raylib.DrawTextPro(font, cmd.Text, cmd.Pivot, cmd.Pivot - pos, rotation, cmd.FontSize, spacing, color);
        }
    }

    /// <summary>
    /// Must use the same atlas and spacing as DrawText, or text would be laid out at one width and
    /// painted at another.
    /// </summary>
    internal float Measure(string text, float fontSize, bool bold)
    {
        if (text.Length == 0) return 0f;
        var set = bold ? _bold : _regular;
        float width = Raylib.MeasureTextEx(set.For(fontSize), text, fontSize, set.Spacing(fontSize)).X;
        return bold && _fauxBold ? width + MathF.Max(1f, fontSize / 28f) : width;
    }

    /// <summary>Printable ASCII, Latin-1 (¥, £, ×, accents of player names) and a few symbols the menus use.</summary>
    static int[] Codepoints()
    {
        // Only these characters are baked into the atlases; raylib draws a substitute glyph for
        // others. Add a symbol here before using it in a menu.
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        // Starts at 160 because 127 to 159 are control codes with nothing to draw.
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(new[] { 0x20AC, 0x2022, 0x2026, 0x2013, 0x2014, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x25B6, 0x25C0 });
        return list.ToArray();
    }

    static RlColor ToRaylib(EngineColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>
    /// Clamps before the cast so that out-of-range colours saturate: 1.2 becomes 255 and 0.5
    /// becomes 128.
    /// </summary>
    static byte Byte(float v) => (byte)MathF.Round(MathEx.Clamp01(v) * 255f);

    static Rectangle ToRaylib(UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    public void Dispose()
    {
        foreach (var cached in _textures.Values) Raylib.UnloadTexture(cached.Texture);
        _textures.Clear();
        // With a shared set only the second call runs, so its fonts are unloaded once.
        if (_bold != _regular) _bold.Dispose();
        _regular.Dispose();
    }

    // ---- fonts ---------------------------------------------------------------------------------

    /// <summary>One typeface at the atlas sizes, or raylib's built-in font when none could be loaded.</summary>
    sealed class FontSet : IDisposable
    {
        /// <summary>
        /// Sorted by ascending size and never empty; For depends on both.
        /// </summary>
        readonly (int Size, Font Font)[] _fonts;

        FontSet((int, Font)[] fonts, bool fallback)
        {
            _fonts = fonts;
            IsFallback = fallback;
        }

        public bool IsFallback { get; }

        /// <summary>
        /// All or nothing: either each atlas size loads from the file, or the set consists of the
        /// built-in font alone.
        /// </summary>
        public static FontSet Load(string? path, int[] codepoints)
        {
            if (path is not null && File.Exists(path))
            {
                var loaded = new List<(int, Font)>();
                uint fallbackId = Raylib.GetFontDefault().Texture.Id;
                foreach (int size in AtlasSizes)
                {
                    var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
                    // A failed load hands back the built-in font; that one must not be unloaded.
                    if (!Raylib.IsFontValid(font) || font.Texture.Id == fallbackId) break;
                    Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                    loaded.Add((size, font));
                }
                if (loaded.Count == AtlasSizes.Length) return new FontSet(loaded.ToArray(), fallback: false);
                // One size failed, so the atlases that did load are released before falling back.
                foreach (var (_, font) in loaded) Raylib.UnloadFont(font);
            }
            // The single entry serves all sizes: For returns it from its loop up to 10, and as the
            // last entry above that.
            return new FontSet(new[] { (10, Raylib.GetFontDefault()) }, fallback: true);
        }

        /// <summary>The smallest atlas at least as large as the size asked for; the largest beyond it.</summary>
        public Font For(float size)
        {
            foreach (var (s, font) in _fonts)
                if (s >= size) return font;
            return _fonts[^1].Font;
        }

        // The built-in font has tight glyph boxes and wants the gap raylib itself gives it.
        public float Spacing(float size) => IsFallback ? size / 10f : 0f;

        public void Dispose()
        {
            // The built-in font belongs to raylib, which frees it when the window closes.
            if (IsFallback) return;
            foreach (var (_, font) in _fonts) Raylib.UnloadFont(font);
        }
    }

    sealed class RaylibTextMeasurer : ITextMeasurer
    {
        // Texts are re-measured every frame; most are the same strings as last frame.
        const int CacheLimit = 4096;
        readonly UiPainter _painter;
        /// <summary>
        /// Entries stay valid for the painter's lifetime because its font sets do not change after
        /// construction.
        /// </summary>
        readonly Dictionary<(string, float, bool), float> _cache = new();

        public RaylibTextMeasurer(UiPainter painter) => _painter = painter;

        public float MeasureWidth(string text, float fontSize, bool bold)
        {
            var key = (text, fontSize, bold);
            if (_cache.TryGetValue(key, out float width)) return width;
            // Empties the whole cache at the limit instead of tracking age; changing strings such
            // as timers would otherwise grow it without end.
            if (_cache.Count >= CacheLimit) _cache.Clear();
            return _cache[key] = _painter.Measure(text, fontSize, bold);
        }

        /// <summary>
        /// A fixed proportion of the size, not taken from the font: size 20 gives 24.
        /// </summary>
        public float LineHeight(float fontSize) => fontSize * 1.2f;
    }

    // ---- finding a font ------------------------------------------------------------------------

    static readonly (string Regular, string Bold)[] KnownFonts =
    {
        ("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/dejavu/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf", "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf"),
        ("/usr/local/share/fonts/DejaVuSans.ttf", "/usr/local/share/fonts/DejaVuSans-Bold.ttf"),
        ("/Library/Fonts/DejaVuSans.ttf", "/Library/Fonts/DejaVuSans-Bold.ttf"),
        ("~/Library/Fonts/DejaVuSans.ttf", "~/Library/Fonts/DejaVuSans-Bold.ttf"),
        (@"C:\Windows\Fonts\DejaVuSans.ttf", @"C:\Windows\Fonts\DejaVuSans-Bold.ttf"),
        (@"%LOCALAPPDATA%\Microsoft\Windows\Fonts\DejaVuSans.ttf", @"%LOCALAPPDATA%\Microsoft\Windows\Fonts\DejaVuSans-Bold.ttf"),
        // Without DejaVu, the system's own sans faces also carry ¥ and the Latin-1 letters.
        ("/System/Library/Fonts/Supplemental/Arial.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf"),
        ("/Library/Fonts/Arial.ttf", "/Library/Fonts/Arial Bold.ttf"),
        (@"C:\Windows\Fonts\segoeui.ttf", @"C:\Windows\Fonts\segoeuib.ttf"),
        (@"C:\Windows\Fonts\arial.ttf", @"C:\Windows\Fonts\arialbd.ttf"),
    };

    /// <summary>A regular sans-serif TTF on this machine (DejaVu Sans preferred), or null.</summary>
    public static string? FindSystemFont()
    {
        // Table order is the order of preference, so the first file that exists wins.
        foreach (var (regular, _) in KnownFonts)
        {
            var path = Expand(regular);
            if (File.Exists(path)) return path;
        }
        // Slower than the table, as it walks directory trees, so it runs only after the known
        // paths have failed.
        foreach (var root in new[] { "/usr/share/fonts", "/usr/local/share/fonts", Expand("~/.local/share/fonts") })
        {
            var found = Search(root, "DejaVuSans.ttf");
            if (found is not null) return found;
        }
        // fc-match answers with the closest font it has, so even the first question may return
        // another family. The result is null when neither answer is an existing .ttf file.
        return AskFontconfig("DejaVu Sans") ?? AskFontconfig("sans-serif");
    }

    /// <summary>The bold face that goes with a regular one, if it is on disk.</summary>
    public static string? BoldVariantOf(string regularPath)
    {
        // The table comes first because some pairs do not follow the suffixes tried below, such as
        // segoeui.ttf with segoeuib.ttf.
        foreach (var (regular, bold) in KnownFonts)
            if (string.Equals(Expand(regular), regularPath, StringComparison.OrdinalIgnoreCase) && File.Exists(Expand(bold)))
                return Expand(bold);
        var dir = Path.GetDirectoryName(regularPath) ?? "";
        var stem = Path.GetFileNameWithoutExtension(regularPath);
        var ext = Path.GetExtension(regularPath);
        // Common naming habits, tried in turn beside the regular file: DejaVuSans.ttf leads to
        // DejaVuSans-Bold.ttf first.
        foreach (var candidate in new[] { stem + "-Bold" + ext, stem + "Bold" + ext, stem + " Bold" + ext, stem + "bd" + ext })
        {
            var path = Path.Combine(dir, candidate);
            if (File.Exists(path)) return path;
        }
        // The constructor takes null as the sign to imitate bold.
        return null;
    }

    /// <summary>
    /// .NET file calls do not understand a leading ~, so it is replaced by the user's home folder.
    /// A %NAME% that is not set stays as written, and the path then fails the caller's existence
    /// check.
    /// </summary>
    static string Expand(string path)
    {
        if (path.StartsWith("~/", StringComparison.Ordinal))
            path = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), path[2..]);
        return Environment.ExpandEnvironmentVariables(path);
    }

    static string? Search(string root, string fileName)
    {
        try
        {
            if (!Directory.Exists(root)) return null;
            var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 6 };
            // Enumeration is lazy, so the walk stops at the first match; errors can surface here
            // too, which is why this sits inside the try.
            return Directory.EnumerateFiles(root, fileName, options).FirstOrDefault();
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>
    /// Yields null when fc-match is not installed, since starting a missing program throws
    /// Win32Exception.
    /// </summary>
    static string? AskFontconfig(string pattern)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            info.ArgumentList.Add("--format=%{file}");
            // Passed as a separate argument, so the space in a family name needs no quoting.
            info.ArgumentList.Add(pattern);
            using var process = Process.Start(info);
            if (process is null) return null;
            // Reads to the end before waiting, so the child cannot stall on a full output pipe.
            // The two-second limit below starts only after its output has closed.
            var output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(2000)) { process.Kill(); return null; }
            // raylib reads TrueType outlines only.
            return output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(output) ? output : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
        catch (InvalidOperationException) { return null; }
    }
}
