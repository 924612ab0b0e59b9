/*
 * Paints one tall sheet from top to bottom and saves it as a PNG at the path given, or in the temp
 * folder. The variable y is the cursor: each section draws relative to it and then moves it down
 * by a fixed step, so sections must stay in order. Text goes through the shared renderer, emoji
 * through the SVG rasterizer and panels and buttons through ShapeArt, and DrawOver lays each
 * result over what is already there.
 */
using Mindora.Engine.Media;

// Draws a sheet of the game's media (texts in every script, emoji, panels, buttons) into one PNG
// so the look can be checked by eye: dotnet run --project tools/MediaPreview -- /tmp/media-preview.png
var output = args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "media-preview.png");
var renderer = TextRenderer.Shared;
// The height is fixed while the language rows grow with the font library's list. The last row of
// boxes ends near 650 + 48 per language, so 17 languages reach 1466 and an 18th would pass 1500.
var sheet = new RgbaImage(1200, 1500);

// Background of the game.
var bg = ShapeArt.RoundedRect(new ShapeStyle { Fill = VisualStyle.Background, FillBottom = VisualStyle.BackgroundBottom }, 1200, 1500);
// BodyX and BodyY say where the shape's body begins inside its image; subtracting them puts the
// body's corner, not the image's, at the wanted point. The other shapes below are placed the same
// way.
sheet.DrawOver(bg.Image, -bg.BodyX, -bg.BodyY);

var y = 20;
// Draws at the current y but does not advance it, so several labels can share a row; the caller
// moves y afterwards.
void Label(string text, string font, float size, int boxW, int boxH, HorizontalAlign align = HorizontalAlign.Left,
    bool bold = false, ColorRgba? colour = null, float outline = 0, bool shrink = false, int x = 20)
{
    // The colour is nullable because a default parameter must be a compile-time constant, so the
    // ink colour is filled in here instead.
    var key = new TextLayoutKey(text, font, size, colour ?? VisualStyle.Ink, boxW, boxH)
    {
        HAlign = align, Bold = bold, OutlineWidth = outline, OutlineColor = VisualStyle.InkOutline, ShrinkToFit = shrink,
    };
    var r = renderer.Render(key);
    sheet.DrawOver(r.Image, x, y);
}

Label("Mindora — brain teasers!", FontLibrary.TitleFont, 56, 1160, 80, HorizontalAlign.Center, colour: VisualStyle.Title);
y += 90;
foreach (var code in FontLibrary.LanguageCodes)
{
    // A language code without a sample sentence shows the code itself, so a newly added language
    // still gets a row.
    var sample = code switch
    {
        "en" => "Level 12: Which one is the heaviest?",
        "fr" => "Niveau 12 : lequel est le plus lourd ?",
        "vi" => "Cấp độ 12: Cái nào nặng nhất? Tiếng Việt đẹp",
        "es" => "Nivel 12: ¿Cuál es el más pesado? Año",
        "gm" => "Stufe 12: Welches ist am schwersten? Größe",
        "in" => "स्तर 12: सबसे भारी कौन सा है? क्षमा",
        "ita" => "Livello 12: Qual è il più pesante?",
        "jp" => "レベル 12：一番重いのはどれ？漢字とかな",
        "kr" => "레벨 12: 가장 무거운 것은 무엇일까요?",
        "ru" => "Уровень 12: Что самое тяжёлое?",
        "tr" => "Seviye 12: Hangisi en ağır? İğne ışık",
        "ar" => "المستوى 12: أيهما الأثقل؟",
        "pt" => "Nível 12: Qual é o mais pesado? Ação",
        "id" => "Level 12: Mana yang paling berat?",
        _ => code,
    };
    var font = FontLibrary.DefaultFontFor(code);
    Label($"{code}", FontLibrary.TitleFont, 26, 70, 44, bold: true, colour: VisualStyle.Primary);
    // Arabic reads from right to left, so its sample is set against the right edge of the box, at
    // 110 + 1060 = 1170.
    Label(sample, font, 30, 1060, 44, code == "ar" ? HorizontalAlign.Right : HorizontalAlign.Left, x: 110);
    y += 48;
}

y += 10;
Label("Coins: 250 <sprite=0>   Hint: 3 <sprite=0>|second line after a bar", FontLibrary.StandardFont, 32, 760, 100, bold: true);
Label("YOU WIN!", FontLibrary.TitleFont, 54, 380, 100, HorizontalAlign.Center, colour: VisualStyle.Gold, outline: 4, x: 800);
y += 110;

// Emoji.
var emoji = new[] { "red_apple", "dog_face", "rock", "bone", "key", "locked", "coin", "cat_face", "light_bulb", "red_heart",
    "star", "trophy", "automobile", "snake", "wrapped_gift", "sun", "flag_us", "flag_jp", "flag_vn", "flag_sa", "flag_in", "flag_kr" };
var ex = 20;
foreach (var name in emoji)
{
    var img = SvgRaster.Shared.Rasterize($"art/emoji/{name}.svg", 48);
    sheet.DrawOver(img.Image, ex, y);
    // The last of the 22 icons starts at 20 + 21 * 53 = 1133. Another one would start at 1186 and
    // run off the 1200-wide sheet.
    ex += 53;
}
y += 70;
var big = SvgRaster.Shared.Rasterize("art/emoji/red_apple.svg", 160);
sheet.DrawOver(big.Image, 20, y);

// A panel and buttons.
var panel = ShapeArt.NineSlice(VisualStyle.Panel).Compose(420, 240);
sheet.DrawOver(panel, 200, y - 10);
// The text box is the 420x240 panel less 30 on each side: 360x180, placed at 230 and y + 20
// because the panel itself starts at 200 and y - 10.
var panelTitle = renderer.Render(new TextLayoutKey("Daily gift|Come back tomorrow for more!", FontLibrary.TitleFont, 30, VisualStyle.Ink, 360, 180) { Bold = true });
sheet.DrawOver(panelTitle.Image, 230, y + 20);

// Positions are fixed from the current y when the array is built, so y must not move before this
// point. The PLAY pair shows the same style raised and pressed.
var buttons = new (ButtonStyle Style, bool Pressed, string Caption, int X, int Y)[]
{
    (VisualStyle.PrimaryButton, false, "PLAY", 660, y), (VisualStyle.PrimaryButton, true, "PLAY", 920, y),
    (VisualStyle.SecondaryButton, false, "Next", 660, y + 110), (VisualStyle.DangerButton, false, "Quit", 920, y + 110),
};
foreach (var (style, pressed, caption, bx, by) in buttons)
{
    var b = ShapeArt.Button(style, 240, 84, pressed);
    sheet.DrawOver(b.Image, bx - b.BodyX, by - b.BodyY);
    // The caption rides on the face, which sinks by three quarters of the lip when pressed.
    var sink = pressed ? (int)(style.LipHeight * 0.75f) : 0;
    // The box leaves out the lip so that the caption centres on the face. With a lip of 8 it would
    // be 76 tall, and a pressed caption would drop by 6.
    var text = renderer.Render(new TextLayoutKey(caption, FontLibrary.TitleFont, 38, ColorRgba.White, 240, (int)(84 - style.LipHeight))
        { Bold = true, OutlineWidth = 2, OutlineColor = style.Face.Darker(0.35f), ShrinkToFit = true });
    sheet.DrawOver(text.Image, bx, by + sink);
}
// Clears the panel, the tallest item of this section, which ends at y + 230.
y += 250;
var round = ShapeArt.Button(VisualStyle.SecondaryButton, 96, 96, false);
sheet.DrawOver(round.Image, 20 - round.BodyX, y - round.BodyY);
var gear = SvgRaster.Shared.Rasterize("art/emoji/gear.svg", 56);
// The 56-wide gear is centred across the 96-wide button by (96 - 56) / 2 = 20; vertically it sits
// at 14, six above the middle.
sheet.DrawOver(gear.Image, 20 + 20, y + 14);
var circle = ShapeArt.Circle(new ShapeStyle { Fill = VisualStyle.Gold, Border = VisualStyle.Gold.Darker(0.3f), BorderWidth = 4, Shadow = VisualStyle.SoftShadow }, 96);
sheet.DrawOver(circle.Image, 140 - circle.BodyX, y - circle.BodyY);

// Shrink to fit and wrapping inside outlined boxes.
var frame = ShapeArt.RoundedRect(new ShapeStyle { Fill = ColorRgba.White.WithAlpha(120), Border = VisualStyle.Primary, BorderWidth = 2, CornerRadius = 8 }, 400, 100);
sheet.DrawOver(frame.Image, 260 - frame.BodyX, y - frame.BodyY);
var fitted = renderer.Render(new TextLayoutKey("This long hint text shrinks until it fits inside its box nicely", FontLibrary.StandardFont, 40, VisualStyle.Ink, 400, 100) { ShrinkToFit = true });
sheet.DrawOver(fitted.Image, 260, y);
sheet.DrawOver(frame.Image, 700 - frame.BodyX, y - frame.BodyY);
// No shrinking here: the sentence has no spaces, so it fits only if the renderer can break lines
// between characters.
var wrapped = renderer.Render(new TextLayoutKey("長い日本語の文章は文字の間で折り返されます。", "ipagp", 28, VisualStyle.Ink, 400, 100));
sheet.DrawOver(wrapped.Image, 700, y);

sheet.SavePng(output);
Console.WriteLine($"wrote {output} ({sheet.Width}x{sheet.Height}), {renderer.RenderCount} labels rendered");
