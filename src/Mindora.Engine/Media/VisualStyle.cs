namespace Mindora.Engine.Media;

/// <summary>
/// The one look of the whole game (described for artists in content/README.md, "Visual style").
/// Sizes are pixels of the 1080 × 1920 reference screen; multiply by <see cref="Scale"/> for the
/// actual window.
/// </summary>
public static class VisualStyle
{
    public const float ReferenceWidth = 1080;
    public const float ReferenceHeight = 1920;

    /// <summary>Factor from reference pixels to a window of the given size (fits the reference frame inside it).</summary>
    public static float Scale(float windowWidth, float windowHeight) =>
        Math.Min(windowWidth / ReferenceWidth, windowHeight / ReferenceHeight);

    // Palette.
    public static readonly ColorRgba Background = ColorRgba.FromHex("#FFF4E0");
    public static readonly ColorRgba BackgroundBottom = ColorRgba.FromHex("#FFE0B5");
    public static readonly ColorRgba Primary = ColorRgba.FromHex("#FF7932");
    public static readonly ColorRgba Secondary = ColorRgba.FromHex("#3BA8F5");
    public static readonly ColorRgba Success = ColorRgba.FromHex("#4CC764");
    public static readonly ColorRgba Danger = ColorRgba.FromHex("#F0524F");
    public static readonly ColorRgba Gold = ColorRgba.FromHex("#FFC83D");
    public static readonly ColorRgba Ink = ColorRgba.FromHex("#3B2C4A");
    public static readonly ColorRgba InkOutline = ColorRgba.FromHex("#2A1E36");
    public static readonly ColorRgba Title = ColorRgba.FromHex("#E8571A");
    public static readonly ColorRgba Muted = ColorRgba.FromHex("#878787");
    public static readonly ColorRgba PanelFill = ColorRgba.FromHex("#FFFDF8");
    public static readonly ColorRgba PanelFillBottom = ColorRgba.FromHex("#FFF0D9");
    public static readonly ColorRgba PanelBorder = ColorRgba.FromHex("#EDBE86");
    public static readonly ColorRgba Dim = ColorRgba.FromHex("#00000099");

    // Corners.
    public const float PanelRadius = 28;
    public const float CardRadius = 16;

    // Shadows.
    public static readonly ShadowStyle SoftShadow = new(ColorRgba.FromHex("#00000040"), 0, 6, 6);
    public static readonly ShadowStyle ButtonShadow = new(ColorRgba.FromHex("#00000046"), 0, 4, 3);

    // Type sizes (reference pixels).
    public const float TitleSize = 72;
    public const float HeadingSize = 56;
    public const float ButtonTextSize = 48;
    public const float BodySize = 40;
    public const float HudSize = 44;
    public const float SmallSize = 30;

    /// <summary>Window panels: cream, soft border, rounded, with a soft shadow.</summary>
    public static readonly ShapeStyle Panel = new()
    {
        Fill = PanelFill, FillBottom = PanelFillBottom, CornerRadius = PanelRadius,
        Border = PanelBorder, BorderWidth = 4, Shadow = SoftShadow,
    };

    /// <summary>The main call to action (Play, Next, Claim).</summary>
    public static readonly ButtonStyle PrimaryButton = new()
    {
        Face = ColorRgba.FromHex("#FF9A4D"), FaceBottom = Primary, Lip = ColorRgba.FromHex("#C8501A"),
        LipHeight = 8, Shadow = ButtonShadow,
    };

    /// <summary>Secondary actions (Replay, Home, Settings).</summary>
    public static readonly ButtonStyle SecondaryButton = new()
    {
        Face = ColorRgba.FromHex("#6CC0FA"), FaceBottom = Secondary, Lip = ColorRgba.FromHex("#1F77B8"),
        LipHeight = 8, Shadow = ButtonShadow,
    };

    /// <summary>Rewards and confirmations (Watch ad, Get).</summary>
    public static readonly ButtonStyle SuccessButton = new()
    {
        Face = ColorRgba.FromHex("#7ADB8C"), FaceBottom = Success, Lip = ColorRgba.FromHex("#2E9343"),
        LipHeight = 8, Shadow = ButtonShadow,
    };

    /// <summary>Leaving or refusing (Quit, No thanks).</summary>
    public static readonly ButtonStyle DangerButton = new()
    {
        Face = ColorRgba.FromHex("#F77C79"), FaceBottom = Danger, Lip = ColorRgba.FromHex("#B92F2D"),
        LipHeight = 8, Shadow = ButtonShadow,
    };
}
