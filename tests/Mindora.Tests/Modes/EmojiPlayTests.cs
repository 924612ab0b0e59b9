/*
 * Plays two emoji samples on a headless host and checks where pictures end up, which marks and
 * sounds appear, and when the level is won. In the row sample one emoji at a time is dealt and
 * carried to a shelf; in the group sample the pictures lie ready and are carried to the zone that
 * is open. Each test runs inside Play, presses and moves the finger, then advances time by chosen
 * amounts, so the waits decide which stage of an animation is seen.
 */
using System.Numerics;
using Mindora.Modes.Emoji;
using Mindora.Services;
using Mindora.Shell;
using Mindora.Tests.Engine;
using Xunit;
using static Mindora.Tests.Modes.SampleHost;

namespace Mindora.Tests.Modes;

/// <summary>
/// The emoji-row sample: fruits dealt at (0, -2.7), a red shelf (id 0) at y = 1.15 and a green one
/// (id 1) at y = -0.35, two slots each; the queue is apple (red), kiwi (green), cherries, green apple.
/// </summary>
[Collection("engine")]
public sealed class EmojiRowPlayTests : EngineTest
{
    /// <summary>
    /// Shelf tests rely on this height: -2.7 + 3.85 = 1.15 reaches the red shelf and -2.7 + 2.35 =
    /// -0.35 the green one.
    /// </summary>
    private static readonly Vector2 Deal = new(0, -2.7f);

    /// <summary>
    /// The content root is static, so it is set to null before the test and again in Dispose, and
    /// no test inherits or leaves behind another root.
    /// </summary>
    public EmojiRowPlayTests() => GameContent.UseRoot(null);

    public override void Dispose()
    {
        GameContent.UseRoot(null);
        base.Dispose();
    }

    /// <summary>
    /// The offset is relative to the press, not a target position. The stop halfway makes it a drag
    /// in steps instead of one jump.
    /// </summary>
    private static void Carry(Mindora.Engine.HeadlessHost h, Vector2 press, Vector2 by)
    {
        h.Press(press);
        h.Move(press + by * 0.5f);
        h.Move(press + by);
        h.Seconds(0.1f);
        h.Release();
    }

    [Fact]
    public void A_press_anywhere_carries_the_current_emoji_and_never_the_next()
    {
        Play("EmojiRow", h =>
        {
            h.Seconds(0.3f);
            // Pressed far from the apple, the apple still comes along, keeping its distance to the finger.
            h.Press(new Vector2(1.5f, -2f));
            // The finger moves by (0.1, 0.5), and the apple must move by just that from its deal
            // position instead of jumping to the finger.
            h.Move(new Vector2(1.6f, -1.5f));
            Near(Deal + new Vector2(0.1f, 0.5f), At("Apple"));
            Assert.False(Obj("Kiwi").activeSelf);
            Near(Deal, At("Kiwi"));
            h.Release();
        });
    }

    [Fact]
    public void With_dir_1_0_the_emoji_moves_only_sideways()
    {
        Play("EmojiRow", h =>
        {
            // Finger movement counts only along the axes set here: of (0.8, 2.5) only the 0.8
            // remains.
            Comp<DragToMoveEmoji>("Game").dir = new Vector2(1, 0);
            h.Seconds(0.3f);
            h.Press(Deal);
            h.Move(Deal + new Vector2(0.8f, 2.5f));
            Near(Deal + new Vector2(0.8f, 0), At("Apple"));
            h.Release();
        });
    }

    [Fact]
    public void A_wrong_shelf_shows_its_cross_and_sends_the_emoji_back_to_be_carried_again()
    {
        Play("EmojiRow", h =>
        {
            h.Seconds(0.3f);
            // This drops the apple, which belongs to red, at (0.7, -0.35) on the green shelf. The
            // cross must appear at that spot, not at the shelf's centre.
            Carry(h, Deal, new Vector2(0.7f, 2.35f));
            h.Frames(3);
            var cross = Obj("Cross1");
            Assert.True(cross.activeSelf);
            Near(Deal + new Vector2(0.7f, 2.35f), new Vector2(cross.transform.position.X, cross.transform.position.Y), 0.05f);
            Assert.Equal(1, Plays(SFX.falseAnswer, 0.65f));
            h.Seconds(0.4f);
            Near(Deal, At("Apple"));
            // A refused emoji must not use up a slot.
            Assert.Equal(0, Comp<EmojiRow>("GreenRow").count);
            // The same apple goes on the red shelf: it slides into the first slot and the kiwi is dealt.
            Carry(h, Deal, new Vector2(0, 3.85f));
            h.Seconds(0.5f);
            Near(At("RedRow/Slot0"), At("Apple"));
            Assert.Equal(1, Comp<EmojiRow>("RedRow").count);
            Assert.True(Obj("Kiwi").activeSelf);
            Assert.Equal(1, Plays(SFX.trueAnswer, 0.65f));
            // One of four emoji is placed, so the level must still be open.
            Assert.False(Won);
        });
    }

    [Fact]
    public void While_a_placed_emoji_slides_into_its_slot_no_press_is_taken()
    {
        Play("EmojiRow", h =>
        {
            h.Seconds(0.3f);
            Carry(h, Deal, new Vector2(0, 3.85f));
            // Two frames are too short for the slide to end, so the press below falls in the
            // middle of it.
            h.Frames(2);
            Assert.False(Comp<DragToMoveEmoji>("Game").isActive);
            h.Press(Deal);
            h.Move(Deal + new Vector2(0, 1));
            h.Release();
            h.Seconds(0.5f);
            Assert.True(Comp<DragToMoveEmoji>("Game").isActive);
            // Had the press been taken, the kiwi would have been carried up by 1 from the deal
            // position.
            Near(Deal, At("Kiwi"));
        });
    }

    [Fact]
    public void Every_shelf_full_wins_the_row_test_too()
    {
        Play("EmojiRow", h =>
        {
            var rows = new[] { Comp<EmojiRow>("RedRow"), Comp<EmojiRow>("GreenRow") };
            // The component is added by hand and given both shelves, so its check can be called
            // directly.
            var horizontal = Obj("Game").AddComponent<EmojiHorizontal>();
            horizontal.listRows.AddRange(rows);
            h.Seconds(0.3f);
            // With empty shelves the check must not win; this shows that the later win comes from
            // the counts.
            horizontal.Check();
            h.Frames(2);
            Assert.False(Won);
            // The counts are set directly instead of carrying four emoji, since the check under
            // test depends on full shelves and not on how they were filled.
            rows[0].count = rows[0].countToWin;
            rows[1].count = rows[1].countToWin;
            Assert.True(rows[0].Check() && rows[1].Check());
            horizontal.Check();
            h.Frames(2);
            Assert.True(Won);
        });
    }
}

/// <summary>
/// The emoji-group sample: the rabbit's zone (id 0) is open at (0, 0.6), the dog's (id 1) opens after
/// it; carrot (0), bone (1) and fish (2) lie at x = -1.6, 0, 1.6 on y = -2.2.
/// </summary>
[Collection("engine")]
public sealed class EmojiGroupPlayTests : EngineTest
{
    public EmojiGroupPlayTests() => GameContent.UseRoot(null);

    public override void Dispose()
    {
        GameContent.UseRoot(null);
        base.Dispose();
    }

    /// <summary>
    /// Unlike the helper for the row sample, this one takes the end position itself, not an offset.
    /// </summary>
    private static void Carry(Mindora.Engine.HeadlessHost h, Vector2 from, Vector2 to)
    {
        h.Press(from);
        h.Move(Vector2.Lerp(from, to, 0.5f));
        h.Move(to);
        h.Seconds(0.1f);
        h.Release();
    }

    /// <summary>
    /// Both zones accept a drop here: the rabbit's first and, once it is matched, the dog's.
    /// </summary>
    private static readonly Vector2 Zone = new(0, 0.6f);

    [Fact]
    public void A_picture_let_go_outside_every_zone_goes_back_with_no_sound()
    {
        Play("EmojiGroup", h =>
        {
            h.Seconds(0.3f);
            // Counted after the start-up wait and compared as a total, so any new sound at all
            // would fail the test.
            var played = Mindora.Services.SoundManager.Instance!.Played.Count;
            Carry(h, new Vector2(-1.6f, -2.2f), new Vector2(-1.6f, -0.6f));
            h.Seconds(0.6f);
            Near(new Vector2(-1.6f, -2.2f), At("Carrot"));
            Assert.Equal(played, Mindora.Services.SoundManager.Instance!.Played.Count);
            Assert.False(Obj("Cross").activeSelf);
        });
    }

    [Fact]
    public void A_wrong_picture_shows_the_cross_and_goes_back_after_a_moment()
    {
        Play("EmojiGroup", h =>
        {
            h.Seconds(0.3f);
            Carry(h, new Vector2(1.6f, -2.2f), Zone);
            // Late enough for the fish to have arrived and been judged, but before it starts back.
            h.Seconds(0.45f);
            Assert.True(Obj("Cross").activeSelf);
            Assert.Equal(1, Plays(SFX.falseAnswer, 0.65f));
            Near(Zone, At("Fish"), 0.05f);
            h.Seconds(0.9f);
            Near(new Vector2(1.6f, -2.2f), At("Fish"));
            // The zone must let go of the fish and the fish must not count as set, or neither
            // could be used for another try.
            Assert.Null(Comp<EmojiGroupCheck>("RabbitZone").ego);
            Assert.False(Comp<EmojiGroupObj>("Fish").isSet);
            Assert.False(Obj("DogZone").activeSelf);
        });
    }

    [Fact]
    public void A_match_fades_its_group_and_opens_the_next_zone_and_the_last_match_wins_at_once()
    {
        Play("EmojiGroup", h =>
        {
            h.Seconds(0.3f);
            Carry(h, new Vector2(-1.6f, -2.2f), Zone);
            h.Seconds(0.45f);
            Assert.True(Obj("Tick").activeSelf);
            Assert.Equal(1, Plays(SFX.trueAnswer, 0.65f));
            // The next zone opens while the matched group is still fading, so the player need not
            // wait for the fade.
            Assert.True(Obj("DogZone").activeSelf);
            Assert.True(Comp<EmojiGroupObj>("Carrot").isDeactive);
            h.Seconds(0.5f);
            Assert.False(Obj("Carrot").activeSelf);
            // The fade covers the animal in the zone as well as the picture; alpha is compared to
            // three decimals.
            Assert.Equal(0f, Comp<Mindora.Engine.SpriteRenderer>("RabbitZone/Animal").color.a, 3);
            // A matched picture cannot be carried again; the second zone takes the bone and the level is won.
            Carry(h, new Vector2(0, -2.2f), Zone);
            // The match is judged when the bone has arrived (0.4 s); the win follows the controller's 0.3 s delay.
            h.Seconds(0.8f);
            // 0.4 s of travel plus 0.3 s of delay is 0.7 s, just inside the 0.8 s waited.
            Assert.True(Won);
            // The last match skips the fade: the bone stays active and fully opaque when the level
            // is won.
            Assert.True(Obj("Bone").activeSelf);
            Assert.Equal(1f, Comp<Mindora.Engine.SpriteRenderer>("Bone").color.a, 3);
        });
    }
}
