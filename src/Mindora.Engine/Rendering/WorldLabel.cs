using System.Numerics;

namespace Mindora.Engine;

/// <summary>
/// A text standing in the world among the sprites (a speech bubble's words, a number on a card). It
/// shows <see cref="text"/>, or the entry of <see cref="key"/> in the current language when a key is
/// given, inside a box of <see cref="size"/> world units centred on the object, letters
/// <see cref="textHeight"/> units tall (smaller when the text has to shrink to fit). The text is
/// rendered to a picture once and drawn again from it until something that shows changes.
/// </summary>
public sealed class WorldLabel : Component, IRenderable, IColorTarget
{
    /// <summary>Picture pixels per world unit: the reference screen is 1920 pixels for 10 units.</summary>
    public const float PixelsPerUnit = 192f;

    /// <summary>A localization key ("/BubbleText/Level17a"); empty shows <see cref="text"/> as it is.</summary>
    public string key = "";
    public string text = "";
    public Vector2 size = new(2f, 0.5f);
    public float textHeight = 0.3f;
    [SerializeField] private Color _color = new(0.231f, 0.173f, 0.290f, 1f);
    public int sortingOrder;
    public string sortingLayerName = SortingLayers.Default;
    public bool shrinkToFit = true;
    public bool wrap = true;
    public TextAlignment alignment = TextAlignment.MiddleCenter;
    /// <summary>The font key; a keyed label takes the current language's font instead.</summary>
    public string font = "Default";

    /// <summary>Looks a key up in the current language: its text and the font to draw it with (the game sets this).</summary>
    public static Func<string, (string Text, string Font)>? Localize { get; set; }

    /// <summary>Names the current language (the game sets this); keyed labels look their text up again when it changes.</summary>
    public static Func<string?>? LanguageStamp { get; set; }

    /// <summary>Counts forced look-ups; keyed labels look their text up again when it moves.</summary>
    public static int LanguageGeneration { get; private set; }

    /// <summary>Tells every keyed label that the language changed.</summary>
    public static void Relocalize() => LanguageGeneration++;

    private string _shown = "", _shownFont = "Default";
    private int _lookedUpGeneration = -1;
    private string? _lookedUpKey, _lookedUpLanguage;
    private Sprite? _image;
    private RenderKey _rendered;
    private bool _hasRendered;

    private readonly record struct RenderKey(string Text, string Font, float Height, float R, float G, float B,
        TextAlignment Align, bool Wrap, bool Shrink, int W, int H, int Generation);

    public Color color { get => _color; set => _color = value; }

    /// <summary>What the label shows now: the looked-up entry of its key, else its text.</summary>
    public string shownText { get { Resolve(); return _shown; } }

    /// <summary>The rendered picture (null before rendering, for empty text, or without a window).</summary>
    public Sprite? image => _image;

    /// <summary>How many times the text was rendered to a picture.</summary>
    public int renderCount { get; private set; }

    public bool IsVisible => isActiveAndEnabled && _color.a > 0f;
    public int SortingLayerIndex => SortingLayers.IndexOf(sortingLayerName);
    public int SortingOrder => sortingOrder;

    private void Resolve()
    {
        if (string.IsNullOrEmpty(key)) { _shown = text ?? ""; _shownFont = font; _lookedUpKey = null; return; }
        var language = LanguageStamp?.Invoke();
        if (_lookedUpKey == key && _lookedUpGeneration == LanguageGeneration && _lookedUpLanguage == language) return;
        _lookedUpKey = key;
        _lookedUpGeneration = LanguageGeneration;
        _lookedUpLanguage = language;
        var l = Localize;
        if (l == null) { _shown = text ?? ""; _shownFont = font; return; }
        try
        {
            var (t, f) = l(key);
            _shown = string.IsNullOrEmpty(t) ? text ?? "" : t;
            _shownFont = string.IsNullOrEmpty(f) ? font : f;
        }
        catch (Exception e) when (!EngineErrors.Rethrow)
        {
            EngineErrors.Report(this, $"looking up '{key}'", e);
            _shown = text ?? "";
            _shownFont = font;
        }
    }

    /// <summary>Renders the text again when something that shows has changed since the last time.</summary>
    public void Prepare()
    {
        Resolve();
        int bw = (int)MathF.Ceiling(size.X * PixelsPerUnit - 0.01f), bh = (int)MathF.Ceiling(size.Y * PixelsPerUnit - 0.01f);
        var key2 = new RenderKey(_shown, _shownFont, textHeight, _color.r, _color.g, _color.b, alignment, wrap, shrinkToFit, bw, bh, TextRasterizer.Generation);
        if (_hasRendered && key2 == _rendered) return;
        _rendered = key2;
        _hasRendered = true;
        renderCount++;
        if (_shown.Length == 0 || bw <= 0 || bh <= 0 || !(textHeight > 0)) { _image = null; return; }
        var px = textHeight * PixelsPerUnit;
        var style = new TextStyle(_shownFont, px, new Color(_color.r, _color.g, _color.b, 1f), alignment, wrap, shrinkToFit, 1f, MathF.Min(px, MathF.Max(8f, px * 0.5f)));
        TextImage? img;
        try { img = TextRasterizer.Current.Render(_shown, style, bw, bh); }
        catch (Exception e) when (!EngineErrors.Rethrow) { EngineErrors.Report(this, "rendering text", e); img = null; }
        if (img == null) { _image = null; return; }
        var world = new Vector2(img.Width / PixelsPerUnit, img.Height / PixelsPerUnit);
        if (UI.TextPictures.KeepAtShownSize(ref _image, img, _shown, style, name)) { _image!.worldSize = world; return; }
        if (_image == null) _image = Sprite.FromRgba(img.Pixels, img.Width, img.Height, world, "text:" + name);
        else { _image.SetPixels(img.Pixels, img.Width, img.Height); _image.worldSize = world; }
    }

    public void Draw(IDrawSurface surface)
    {
        Prepare();
        if (_image == null) return;
        var half = _image.worldSize / 2f;
        var m = transform.localToWorldMatrix;
        Vector2 P(float x, float y) { var v = Vector3.Transform(new Vector3(x, y, 0), m); return new Vector2(v.X, v.Y); }
        // The picture already carries the colour; only the alpha tints it.
        surface.DrawQuad(_image, P(-half.X, -half.Y), P(half.X, -half.Y), P(half.X, half.Y), P(-half.X, half.Y), UvRect.Full, new Color(1, 1, 1, _color.a));
    }
}
