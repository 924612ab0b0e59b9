/*
 * Exercises pointer handling in the UI: which graphic lies under a screen point, and how buttons
 * and toggles react to press, move and release. The raycast tests place images and query
 * UIRaycaster or UIInput directly. The button tests drive the pointer through Host, then read the
 * click log, isPressed or the quads recorded by a RecordingSurface. Elements are placed by their
 * lower-left corner in reference pixels, and creation order matters because later siblings are
 * drawn on top.
 */
using System.Numerics;
using Mindora.Engine;
using Mindora.Engine.UI;
using Xunit;

namespace Mindora.Tests.UI;

/// <summary>
/// UIRaycaster, UIInput and UIRenderer are reached through static calls, so the tests share state.
/// xUnit does not run classes of one collection in parallel, which keeps them from disturbing each
/// other.
/// </summary>
[Collection("engine")]
public class UIRaycastTests : UITestBase
{
    [Fact]
    public void The_top_most_target_is_the_last_drawn_and_higher_canvases_cover_lower_ones()
    {
        // The point (150, 150) lies in all three images, (400, 400) in back alone and (700, 700)
        // in none. The see-through image is drawn last, yet it is skipped because its
        // raycastTarget is false.
        var back = Image("back", 0, 0, 500, 500);
        var front = Image("front", 100, 100, 200, 200);
        Image("see-through", 100, 100, 200, 200, raycast: false);
        Assert.Same(front.GetComponent<UIGraphic>(), UIRaycaster.Raycast(new Vector2(150, 150)));
        Assert.Same(back.GetComponent<UIGraphic>(), UIRaycaster.Raycast(new Vector2(400, 400)));
        Assert.Null(UIRaycaster.Raycast(new Vector2(700, 700)));

        // A canvas made earlier but sorted higher is on top.
        var overlayGo = new GameObject("overlay");
        // Being first among its siblings would put the overlay underneath, so only sortingOrder 10
        // can bring its popup to the top.
        overlayGo.transform.SetAsFirstSibling();
        overlayGo.AddComponent(new Canvas { sortingOrder = 10 });
        var popup = Image("popup", 120, 120, 50, 50, overlayGo);
        Assert.Same(popup.GetComponent<UIGraphic>(), UIRaycaster.Raycast(new Vector2(130, 130)));
        var all = new List<UIGraphic>();
        UIRaycaster.RaycastAll(new Vector2(130, 130), all);
        // The list runs from top-most to bottom-most, and the see-through image is missing from it
        // even though the point (130, 130) lies inside it.
        Assert.Equal(new[] { "popup", "front", "back" }, all.Select(g => g.name));
    }

    [Fact]
    public void Hidden_groups_that_let_the_pointer_through_and_masks_are_respected()
    {
        // The back image fills the screen, so any point that the other elements give up must fall
        // through to it.
        var back = Image("back", 0, 0, 1080, 1920);
        var hidden = Image("hidden", 0, 0, 300, 300);
        hidden.SetActive(false);
        var ghost = Image("ghost", 300, 0, 300, 300);
        ghost.AddComponent(new CanvasGroup { blocksRaycasts = false });
        var window = Element(CanvasObject, "window", 600, 0, 100, 100);
        window.AddComponent(new UIRectMask());
        // The window spans x 600 to 700 and its child spans 600 to 1000. Both contain x = 650, but
        // x = 800 is inside the child only, so the mask must reject it.
        var spill = Image("spill", 0, 0, 400, 100, window); // sticks out to the right of the window
        var backG = back.GetComponent<UIGraphic>();
        Assert.Same(backG, UIRaycaster.Raycast(new Vector2(100, 100)));
        Assert.Same(backG, UIRaycaster.Raycast(new Vector2(400, 100)));
        Assert.Same(spill.GetComponent<UIGraphic>(), UIRaycaster.Raycast(new Vector2(650, 50)));
        Assert.Same(backG, UIRaycaster.Raycast(new Vector2(800, 50))); // clipped away
    }

    [Fact]
    public void IsPointerOverUI_follows_the_pointer()
    {
        // The bar covers y 1720 to 1920, so 1800 is over it and 900 is below it.
        Image("bar", 0, 1720, 1080, 200);
        Host.MoveScreen(new Vector2(540, 1800));
        Assert.True(UIInput.IsPointerOverUI());
        Host.MoveScreen(new Vector2(540, 900));
        Assert.False(UIInput.IsPointerOverUI());
        // The point asked about next was over the bar a moment ago, so the false answer comes from
        // the inactive canvas alone.
        CanvasObject.SetActive(false);
        Assert.False(UIInput.IsPointerOverUI(new Vector2(540, 1800)));
    }

    [Fact]
    public void A_scaled_element_is_hit_where_it_is_drawn()
    {
        var img = Image("img", 100, 100, 200, 200);
        // Moving the pivot to the centre would shift the image, so the anchored position becomes
        // (200, 200) to keep it at 100 to 300. Halving it about that centre leaves 150 to 250,
        // which excludes 110 and includes 160.
        img.GetComponent<UIRect>()!.pivot = new Vector2(0.5f, 0.5f);
        img.GetComponent<UIRect>()!.anchoredPosition = new Vector2(200, 200);
        Assert.NotNull(UIRaycaster.Raycast(new Vector2(110, 110)));
        img.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        Assert.Null(UIRaycaster.Raycast(new Vector2(110, 110)));
        Assert.NotNull(UIRaycaster.Raycast(new Vector2(160, 160)));
    }
}

[Collection("engine")]
public class UIButtonTests : UITestBase
{
    /// <summary>
    /// Inside falls within the button that these tests place at 100 to 300 on both axes; Outside is
    /// clear of it.
    /// </summary>
    private static readonly Vector2 Inside = new(150, 150), Outside = new(800, 800);

    [Fact]
    public void A_click_fires_on_release_over_the_button()
    {
        var (_, log) = Button("ok", 100, 100, 200, 200);
        Host.PressScreen(Inside);
        Assert.Empty(log);
        Host.Release();
        Assert.Equal(new[] { "ok" }, log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Releasing_elsewhere_does_not_click_but_coming_back_before_release_does(bool comeBack)
    {
        var (_, log) = Button("ok", 100, 100, 200, 200);
        Host.PressScreen(Inside);
        Host.MoveScreen(Outside);
        // The pointer returns to (170, 150), a different spot on the same button, so the click
        // depends on the button under the pointer and not on the exact press position.
        if (comeBack) Host.MoveScreen(Inside + new Vector2(20, 0));
        Host.Release();
        Assert.Equal(comeBack ? 1 : 0, log.Count);
    }

    [Fact]
    public void A_press_that_starts_outside_and_ends_on_the_button_is_not_a_click()
    {
        var (_, log) = Button("ok", 100, 100, 200, 200);
        // The press lands on nothing, so the button never becomes the pressed element and the
        // release over it must not count.
        Host.PressScreen(Outside);
        Host.MoveScreen(Inside);
        Host.Release();
        Assert.Empty(log);
    }

    [Fact]
    public void While_held_the_button_shrinks_and_darkens_and_recovers_when_released_or_left()
    {
        var (b, _) = Button("ok", 100, 100, 200, 200);
        var rect = b.GetComponent<UIRect>()!;
        var surface = new Rendering.RecordingSurface();
        Host.PressScreen(Inside);
        Assert.True(b.isPressed);
        UIRenderer.Draw(surface);
        var q = Assert.Single(surface.Quads);
        // The held look draws the 200 wide image at 95 percent, which is 190, compared to two
        // decimals. The tint darkens while alpha stays at 1, so the button does not turn
        // transparent.
        Assert.Equal(200 * 0.95f, q.Max.X - q.Min.X, 2);
        Assert.True(q.Tint.r < 0.8f && q.Tint.a == 1f);
        Host.MoveScreen(Outside);
        Assert.False(b.isPressed);
        Host.MoveScreen(Inside);
        Assert.True(b.isPressed);
        Host.Release();
        Assert.False(b.isPressed);
        // Without clearing the recording, the quad from the first draw would still be there and
        // Assert.Single would fail.
        surface.Calls.Clear();
        UIRenderer.Draw(surface);
        q = Assert.Single(surface.Quads);
        Assert.Equal(200f, q.Max.X - q.Min.X, 2);
        Assert.Equal(Color.white, q.Tint);
        Assert.Equal(Vector3.One, rect.transform.localScale); // the look never touches the transform
    }

    [Theory]
    [InlineData("button")]
    [InlineData("group")]
    public void A_button_that_is_not_interactable_does_nothing_and_still_blocks_what_is_below(string how)
    {
        // This button spans 0 to 500 and lies under the other one, so it would receive the press
        // if the disabled button let it through.
        var (below, belowLog) = Button("below", 0, 0, 500, 500);
        var (b, log) = Button("ok", 100, 100, 200, 200);
        if (how == "button") b.interactable = false;
        else b.gameObject.AddComponent(new CanvasGroup { interactable = false });
        Host.PressScreen(Inside);
        Assert.False(b.isPressed);
        Host.Release();
        Assert.Empty(log);
        Assert.Empty(belowLog);
        Assert.False(below.isPressed);
    }

    [Fact]
    public void A_label_on_a_button_hands_the_tap_to_the_button_and_a_cover_above_blocks_it()
    {
        var (b, log) = Button("ok", 100, 100, 200, 200);
        // The caption covers the whole button as its child, so the tap lands on both, and the
        // single log entry shows that the button is clicked exactly once.
        var caption = Element(b.gameObject, "caption", 0, 0, 200, 200);
        caption.AddComponent(new UILabel { text = "OK" });
        Host.TapScreen(Inside);
        Assert.Single(log);
        // The cover is drawn last and fills the screen. The log still holds one entry after the
        // second tap, so the cover took that tap.
        Image("cover", 0, 0, 1080, 1920);
        Host.TapScreen(Inside);
        Assert.Single(log);
    }

    /// <summary>
    /// Counts its invocations, so a listener can tell whether the configured list has already run.
    /// </summary>
    private sealed class Calls : IInvocable
    {
        public int count;
        public void Invoke() => count++;
    }

    [Fact]
    public void The_configured_list_runs_before_code_listeners_and_a_failing_listener_is_contained()
    {
        var (b, log) = Button("ok", 100, 100, 200, 200);
        var configured = new Calls();
        b.onClick.configured = configured;
        // The count is read when the listener runs: 1 on the first tap means the configured list
        // came first. On the second tap the count is 2 and the other text is logged, so the log is
        // compared only before that tap.
        b.onClick.AddListener(() => log.Add(configured.count == 1 ? "after configured" : "before configured"));
        Host.TapScreen(Inside);
        Assert.Equal(new[] { "ok", "after configured" }, log);

        // With Rethrow off, the listener's exception must not escape from the tap. A count of 2
        // afterwards shows that the configured list ran on that tap too.
        Mindora.Engine.EngineErrors.Rethrow = false;
        b.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        Host.TapScreen(Inside);
        Assert.Equal(2, configured.count);
    }

    [Fact]
    public void A_toggle_flips_on_each_click_and_shows_its_checkmark()
    {
        var go = Image("t", 100, 100, 200, 200);
        var mark = Element(go, "mark", 0, 0, 50, 50);
        // The toggle starts off, and attaching it already hides the checkmark, before any click.
        var t = go.AddComponent(new UIToggle { checkmark = mark });
        var seen = new List<bool>();
        t.onValueChanged.AddListener(seen.Add);
        Assert.False(mark.activeSelf);
        Host.TapScreen(Inside);
        Host.TapScreen(Inside);
        Host.TapScreen(Inside);
        Assert.Equal(new[] { true, false, true }, seen);
        Assert.True(mark.activeSelf);
        // Setting the value this way updates the checkmark but raises no event, so the number of
        // seen values stays at 3.
        t.SetIsOnWithoutNotify(false);
        Assert.False(mark.activeSelf);
        Assert.Equal(3, seen.Count);
    }
}
