using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Raylib_cs;
using EngineImage = Engine.Image;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Desktop.Rendering;

/// <summary>
/// Draws every root canvas over the 3D view. Shapes are built in canvas pixels at the reference
/// resolution (720 × 1280 for the portrait window; wider windows get a wider canvas at the same
/// scale) and scaled down to the window, with soft edges one window pixel wide. Graphics come
/// laid out by the engine in screen pixels, y up.
/// </summary>
internal sealed class UiRenderer
{
    public static readonly Vector2 Reference = new(720f, 1280f);

    private readonly FontSet _fonts;
    private readonly TextureCache _textures;
    private readonly Shapes2D _shapes = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _graphics = new();
    // Line breaks and best-fit sizes, kept per text until it or its box changes: a best-fit search
    // measures the text dozens of times, far too much for every frame.
    private sealed class LaidOutText
    {
        public int Version = -1;
        public Vector2 Box;
        public float Size;
        public readonly List<TextLine> Lines = new();
    }

    private readonly ConditionalWeakTable<Text, LaidOutText> _layouts = new();
    private float _k;
    private int _screenHeight;

    private readonly FrameSplit _split;

    public UiRenderer(FontSet fonts, TextureCache textures, FrameSplit? split = null)
    {
        _split = split ?? FrameSplit.Off;
        _fonts = fonts;
        _textures = textures;
    }

    public int DrawnGraphics { get; private set; }

    /// <summary>Canvas pixels per screen pixel for a window of this size.</summary>
    public static float CanvasScale(int width, int height) =>
        MathF.Max(Reference.X / Math.Max(1, width), Reference.Y / Math.Max(1, height));

    public void Draw(int width, int height)
    {
        DrawnGraphics = 0;
        Canvas.GetDrawOrder(_canvases);
        if (_canvases.Count == 0 || width <= 0 || height <= 0)
            return;

        _k = CanvasScale(width, height);
        _screenHeight = height;
        _shapes.Feather = _k;

        // Straight into the window, scaled down from canvas pixels: an off-screen canvas texture
        // would cost a full clear and a full-window blend every frame under software GL.
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        Rlgl.Scalef(1f / _k, 1f / _k, 1f);
        // The window's alpha stays opaque, whatever the layers' alpha.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.DisableBackfaceCulling();
        for (int c = 0; c < _canvases.Count; c++)
        {
            _canvases[c].CollectGraphics(_graphics);
            for (int i = 0; i < _graphics.Count; i++)
            {
                bool turned = UiTurn.Begin(_graphics[i], _k, _screenHeight);
                DrawGraphic(_graphics[i]);
                if (turned) Rlgl.PopMatrix();
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndBlendMode();
        Rlgl.PopMatrix();
        _graphics.Clear();
        _split.Mark(FrameSplit.Stage.Interface);
    }

    /// <summary>A screen rectangle (pixels, y up) in canvas pixels (y down).</summary>
    private Rectangle ToCanvas(Rect r) => new(r.X * _k, (_screenHeight - r.YMax) * _k, r.Width * _k, r.Height * _k);

    private Vector2 ToCanvas(Vector2 screen) => new(screen.X * _k, (_screenHeight - screen.Y) * _k);

    private Vector2 ShadowOffset(Graphic g)
    {
        var o = g.ShadowPixelOffset;
        return new Vector2(o.X * _k, -o.Y * _k);
    }

    private static RlColor ShadowColour(Graphic g)
    {
        var s = g.Shadow!;
        float alpha = s.UseGraphicAlpha ? g.FinalColor.A : g.EffectiveAlpha;
        return ColorConvert.ToRaylib(s.Color, alpha);
    }

    private void DrawGraphic(Graphic g)
    {
        switch (g)
        {
            case EngineImage image:
                DrawImage(image);
                break;
            case RawImage raw:
                DrawRaw(raw);
                break;
            case Text text:
                DrawText(text);
                break;
        }
    }

    private void DrawImage(EngineImage image)
    {
        var rect = ToCanvas(image.ScreenRect);
        if (rect.Width <= 0 || rect.Height <= 0)
            return;
        DrawnGraphics++;
        float unit = MathF.Min(image.PixelScale.X, image.PixelScale.Y) * _k;
        Vector4 radii = image.CornerRadii * unit;
        RlColor colour = ColorConvert.ToRaylib(image.FinalColor);

        RlTexture? texture = image.Texture is { } t ? _textures.Get(t) : null;
        if (image.Shadow is not null)
        {
            var off = ShadowOffset(image);
            var shadowRect = new Rectangle(rect.X + off.X, rect.Y + off.Y, rect.Width, rect.Height);
            // A picture casts the shadow of its own shape (its alpha), not of its rectangle.
            DrawImageShape(image, shadowRect, radii, ShadowColour(image), texture);
        }

        DrawImageShape(image, rect, radii, colour, texture);

        if (image.OutlineWidth > 0)
        {
            var outline = ColorConvert.ToRaylib(image.OutlineColor, image.EffectiveAlpha);
            _shapes.OutlineRounded(rect, radii, image.OutlineWidth * unit, outline);
        }
    }

    private void DrawImageShape(EngineImage image, Rectangle rect, Vector4 radii, RlColor colour, RlTexture? texture)
    {
        var uv = default(Shapes2D.UvMap);
        var picture = rect;
        if (texture is not null)
        {
            // Pictures are stored bottom row first: texture v grows upward, so the top edge gets v = 1.
            var pr = image.PictureRect(new Rect(rect.X, rect.Y, rect.Width, rect.Height));
            picture = new Rectangle(pr.X, pr.Y, pr.Width, pr.Height);
            uv = new Shapes2D.UvMap(picture, new Vector2(0, 1), new Vector2(1, 0));
        }

        if (image.Type != ImageType.Filled || image.FillAmount >= 1f)
        {
            _shapes.FillRounded(picture, radii, colour, texture, uv);
            return;
        }
        if (image.FillAmount <= 0f)
            return;

        if (image.FillMethod == FillMethod.Radial360)
        {
            var (start, sweep) = image.RadialSweep();
            // Engine angles are counter-clockwise with y up; on the y-down target they turn the other way.
            BeginClip(picture);
            _shapes.FillPie(picture, -start, -sweep, colour, texture, uv);
            EndClip();
            return;
        }
        // Horizontal or vertical: the fill's part of the rectangle (y up), drawn by clipping the full shape.
        var full = new Rect(0, 0, 1, 1);
        var part = image.FillRect(full);
        var clip = new Rectangle(picture.X + part.X * picture.Width, picture.Y + (1 - part.YMax) * picture.Height,
            part.Width * picture.Width, part.Height * picture.Height);
        BeginClip(clip);
        _shapes.FillRounded(picture, radii, colour, texture, uv);
        EndClip();
    }

    private void DrawRaw(RawImage raw)
    {
        if (raw.Texture is null)
            return;
        var rect = ToCanvas(raw.ScreenRect);
        if (rect.Width <= 0 || rect.Height <= 0)
            return;
        DrawnGraphics++;
        var texture = _textures.Get(raw.Texture);
        var uvRect = raw.UvRect;
        var uv = new Shapes2D.UvMap(rect, new Vector2(uvRect.X, uvRect.YMax), new Vector2(uvRect.XMax, uvRect.Y));
        if (raw.Shadow is not null)
        {
            var off = ShadowOffset(raw);
            _shapes.FillRounded(new Rectangle(rect.X + off.X, rect.Y + off.Y, rect.Width, rect.Height), Vector4.Zero, ShadowColour(raw));
        }
        _shapes.FillRounded(rect, Vector4.Zero, ColorConvert.ToRaylib(raw.FinalColor), texture, uv);
    }

    private void DrawText(Text text)
    {
        if (text.Value.Length == 0)
            return;
        var box = text.LocalRect;
        if (!_layouts.TryGetValue(text, out var laid))
        {
            laid = new LaidOutText();
            _layouts.Add(text, laid);
        }
        if (laid.Version != text.Version || laid.Box != box.Size)
        {
            laid.Size = TextLayout.Layout(text, box.Size, laid.Lines, _fonts);
            laid.Version = text.Version;
            laid.Box = box.Size;
        }
        var lines = laid.Lines;
        float size = laid.Size;
        if (lines.Count == 0)
            return;
        DrawnGraphics++;
        float lineHeight = TextLayout.LineHeight(size, text.LineSpacing);
        float pixelScale = text.PixelScale.Y * _k;
        float pixelSize = size * pixelScale;
        var colour = ColorConvert.ToRaylib(text.FinalColor);
        RlColor shadow = text.Shadow is not null ? ShadowColour(text) : default;
        Vector2 shadowOffset = text.Shadow is not null ? ShadowOffset(text) : Vector2.Zero;
        string value = text.Value;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            Vector2 origin = TextLayout.LineOrigin(box, text.Alignment, line.Width, i, lines.Count, lineHeight);
            // The glyph box (one font size high) sits in the middle of its line box.
            var topLeftLocal = new Vector2(origin.X, origin.Y + lineHeight - (lineHeight - size) * 0.5f);
            Vector2 at = ToCanvas(text.LocalToScreen(topLeftLocal));
            var span = value.AsSpan(line.Start, line.Length);
            if (text.Shadow is not null)
                _fonts.Draw(span, text.Font, at + shadowOffset, pixelSize, shadow);
            _fonts.Draw(span, text.Font, at, pixelSize, colour);
        }
    }

    // Scissor rectangles are in window pixels, top-left origin.
    private void BeginClip(Rectangle r)
    {
        Rlgl.DrawRenderBatchActive();
        float k = 1f / _k;
        int x = (int)MathF.Floor(r.X * k), y = (int)MathF.Floor(r.Y * k);
        int w = (int)MathF.Ceiling((r.X + r.Width) * k) - x, h = (int)MathF.Ceiling((r.Y + r.Height) * k) - y;
        Raylib.BeginScissorMode(x, y, Math.Max(0, w), Math.Max(0, h));
    }

    private static void EndClip() => Raylib.EndScissorMode();
}
