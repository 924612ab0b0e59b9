/*
 * Tests three touch mechanics: stretching an object by dragging, sliding a paint brush by swiping,
 * and scratching a cover away. Each group has a builder that plays a small level and then starts
 * counting outcomes, so a test calls its builder before any gesture. Gestures are made from Press,
 * Glide and Release, and the number of steps in a Glide spreads the movement over several moves,
 * as a finger would. The expected values follow from the limits, wall positions and sizes in the
 * builders, so changing those numbers means reworking the asserts.
 */
using System.Numerics;
using Mindora.Engine;
using Mindora.Toolkit;
using Xunit;

namespace Mindora.Tests.Toolkit;

/// <summary>Stretch by drag, swipe to paint and scratching: limits, the snap, swipe rules, cells counted once, the scratched share.</summary>
[Collection("engine")]
public class StretchPaintTests : ToolkitTest
{
    // ---- stretch ------------------------------------------------------------------------------

    private void Stretchy(string fields = "")
    {
        // Extra fields are added after a comma only when there are some, since a trailing comma
        // would spoil the content. The zero in directScale leaves the height alone. Flag starts
        // inactive so that an action can be seen to switch it on.
        Play(O("Band", Box(2, 1) + ", " + C("DragToScaleObj", "\"directScale\": [3, 0], \"min\": 0.3, \"max\": 1.5" + (fields.Length > 0 ? ", " + fields : ""))),
             O("Flag", "", extra: ", \"active\": false"));
        CountOutcomes();
    }

    /// <summary>
    /// Looks the object up on each read, so every assert sees the scale at that moment.
    /// </summary>
    private float Width => Obj("Band").transform.localScale.X;

    [Fact]
    public void A_drag_stretches_the_width_within_its_limits_and_leaves_the_height()
    {
        Stretchy();
        Press(new Vector2(0.5f, 0));
        Glide(new Vector2(0.5f, 0), new Vector2(2.5f, 0.8f), 10);
        Assert.Equal(1.5f, Width);                                  // 2 units is over a third of the screen: capped at max
        Assert.Equal(1f, Obj("Band").transform.localScale.Y);
        // Sweeps 5 units back in the same press, far more than is needed to go from max to min, so
        // the lower limit is what stops it.
        Glide(new Vector2(2.5f, 0.8f), new Vector2(-2.5f, 0), 10);
        Assert.Equal(0.3f, Width);                                  // and held at min the other way
        Release();
        Host.Seconds(1.5f);
        Assert.Equal(0, Wins);                                      // no snap without isAutoScale
        MoveTo(new Vector2(2, 0));
        Assert.Equal(0.3f, Width);                                  // moving without a press changes nothing
    }

    [Fact]
    public void Squeezed_to_the_snap_value_it_snaps_shut_once_and_wins()
    {
        // The snap starts when the width falls to valueAuto, 0.6, but ends at min, so the final
        // width is 0.3. The action and the win follow the snap, the win after another 0.2 s.
        Stretchy("\"isAutoScale\": true, \"valueAuto\": 0.6, \"action\": [ " + Show("Flag") + " ], \"timeDelayFinish\": 0.2");
        Press(new Vector2(0.5f, 0));
        Glide(new Vector2(0.5f, 0), new Vector2(-1.5f, 0), 12);
        // This glide goes outwards and would widen the band again if the drag were still live; the
        // width of 0.3 checked below shows that it is not.
        Glide(new Vector2(-1.5f, 0), new Vector2(1.5f, 0), 6);      // after the snap the drag does nothing
        Release();
        Host.Seconds(1f);
        Assert.True(Obj("Flag").activeSelf);
        Assert.False(Comp<DragToScaleObj>("Band").isActive);
        Assert.Equal(0.3f, Width, 3);
        Assert.Equal(1, Wins);
    }

    // ---- swipe to paint ------------------------------------------------------------------------

    /// <summary>A row of three cells between two walls, the brush on the left one.</summary>
    private void Board()
    {
        // Cell i sits at x = i - 1, which gives -1, 0 and 1. The walls' inner faces are at -1.5
        // and 1.5, and the brush keeps 0.5 from a wall, so it rests exactly on the outer cells.
        string Cell(int i) => O($"Cell{i}", C("SpriteRenderer", "\"sprite\": \"shape/box\"") + ", " + Box(0.9f, 0.9f) + ", " + C("PaintMask"), -1 + i, 0);
        Play(O("Painter", C("DragMoveObjDir", "\"brushPaint\": { \"ref\": \"Map/Dynamic/Brush\" }, \"listMaskColor\": [ " +
                string.Join(", ", Enumerable.Range(0, 3).Select(i => $"{{ \"ref\": \"Map/Dynamic/Cell{i}\" }}")) + " ]")),
             O("Brush", Kinematic + ", " + Box(0.6f, 0.6f) + ", " + C("BrushPaint", "\"blockingLayer\": 16384, \"distanceBetweenBrushAndWall\": 0.5"), -1, 0, tag: "Player"),
             Cell(0), Cell(1), Cell(2),
             O("Left", Box(0.1f, 1.2f, false), -1.55f, 0, layer: "Obstacle"),
             O("Right", Box(0.1f, 1.2f, false), 1.55f, 0, layer: "Obstacle"));
        CountOutcomes();
    }

    private static DragMoveObjDir Painter => Comp<DragMoveObjDir>("Painter");
    private static float BrushX => At("Brush").X;

    [Theory]
    [InlineData(1f, 1f, true, 1f, 0f)]     // equal parts go sideways
    [InlineData(-0.3f, 0.9f, true, 0f, 1f)]
    [InlineData(0.5f, 0.2f, false, 0f, 0f)] // 0.5 or less moves nothing
    [InlineData(0f, -0.51f, true, 0f, -1f)]
    public void A_swipe_goes_its_main_way_once_it_is_long_enough(float x, float y, bool moves, float dx, float dy)
    {
        Board();
        // The swipe is reduced to one unit step along its larger part: (-0.3, 0.9) gives (0, 1).
        // The direction is compared only when the swipe is accepted.
        Assert.Equal(moves, Painter.CalculateDir(new Vector2(x, y)));
        if (moves) Near(new Vector2(dx, dy), Painter.dir);
    }

    [Fact]
    public void The_brush_slides_to_the_wall_painting_each_cell_once_and_ignores_swipes_on_the_way()
    {
        Board();
        Host.Frames(2);
        Assert.Equal(2, Painter.listMaskColor.Count);               // the cell under the brush is painted at once
        // The swipe is made well below the board, so it need not begin on the brush. Moving 0.8 to
        // the right passes the 0.5 needed and starts the slide while the finger is still down.
        Press(new Vector2(0, -2));
        Glide(new Vector2(0, -2), new Vector2(0.8f, -2), 3);        // right: the slide starts
        Assert.True(Painter.isWaitting);
        Glide(new Vector2(0.8f, -2), new Vector2(-1.5f, -2), 3);    // left while sliding: ignored
        Release();
        Host.Seconds(0.5f);
        // The far wall's face at 1.5 less the 0.5 distance gives 1. Had the swipe to the left
        // counted, the brush would not have come to rest here.
        Assert.Equal(1f, BrushX, 2);
        Assert.False(Painter.isWaitting);
        Host.Seconds(0.5f);
        Assert.True(Painter.isFinish);
        Assert.Empty(Painter.listMaskColor);
        Assert.Equal(1, Wins);
        // Painted again on the way back, nothing is counted twice and the level is won once.
        Painter.Decrease(Obj("Cell1"));
        Host.Seconds(0.5f);
        Assert.Equal(1, Wins);
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(Obj($"Cell{i}").GetComponent<SpriteRenderer>()!.enabled));
    }

    [Fact]
    public void A_swipe_towards_a_wall_the_brush_touches_moves_nothing()
    {
        Board();
        Host.Frames(2);
        // The brush at -1 is already 0.5 from the left wall's face at -1.5, so there is no
        // distance left to travel and Move returns false.
        Assert.False(Comp<BrushPaint>("Brush").Move(new Vector2(-1, 0)));
        Assert.False(Comp<BrushPaint>("Brush").Move(new Vector2(0, 1)));  // no wall that way at all
        Assert.Equal(-1f, BrushX, 3);
    }

    // ---- scratching ----------------------------------------------------------------------------

    private void Card(float share)
    {
        // The cover spans -1 to 1 both ways. The share needed to win is a parameter, so one test
        // can stop short of it and another can pass it with a single rub.
        Play(O("Cover", C("SpriteRenderer", "\"sprite\": \"shape/box\", \"size\": [2, 2]") + ", " + C("DestructibleSprite", "\"brushRadius\": 0.4") + ", " +
             C("ScratchToReveal", $"\"winShare\": {F(share)}, \"action\": [ {Show("Flag")} ]")), O("Flag", "", extra: ", \"active\": false"));
        CountOutcomes();
    }

    private void Rub(params Vector2[] path)
    {
        // The finger stays down along the whole path and lifts once at the end. The path needs at
        // least one point; a single point makes a press and release without movement.
        Press(path[0]);
        for (int i = 1; i < path.Length; i++) Glide(path[i - 1], path[i], 6);
        Release();
    }

    [Fact]
    public void Scratching_counts_the_share_of_pixels_rubbed_off_and_wins_once_it_is_enough()
    {
        Card(0.6f);
        var card = Comp<ScratchToReveal>("Cover");
        Rub(new Vector2(-0.9f, 0.8f), new Vector2(-0.2f, 0.8f));
        var share = card.scratchedShare;
        // The upper bound of 0.4 also keeps this first rub below the 0.6 needed, so the following
        // check for no win is meaningful.
        Assert.InRange(share, 0.05f, 0.4f);
        Host.Seconds(0.5f);
        Assert.Equal(0, Wins);
        // Goes back and forth in rows 0.5 apart. The brush is 0.8 across, so neighbouring rows
        // overlap and leave no strips between them.
        Rub(new Vector2(-0.9f, 0.7f), new Vector2(0.9f, 0.7f), new Vector2(0.9f, 0.2f), new Vector2(-0.9f, 0.2f),
            new Vector2(-0.9f, -0.3f), new Vector2(0.9f, -0.3f), new Vector2(0.9f, -0.8f), new Vector2(-0.9f, -0.8f));
        Assert.True(card.scratchedShare >= 0.6f, $"scratched {card.scratchedShare}");
        Host.Seconds(0.5f);
        Assert.True(Obj("Flag").activeSelf);
        Assert.Equal(1, Wins);
    }

    [Fact]
    public void A_rub_after_the_level_is_won_scratches_nothing()
    {
        Card(0.05f);
        Rub(new Vector2(-0.9f, 0.8f), new Vector2(0.9f, 0.8f));
        Host.Seconds(0.5f);
        Assert.Equal(1, Wins);
        var after = Comp<ScratchToReveal>("Cover").scratchedShare;
        // The second rub runs along the bottom, 1.6 below the first and so beyond its 0.4 radius.
        // It would find fresh pixels and raise the share if scratching were still active, which is
        // why an exactly equal share proves that it stopped.
        Rub(new Vector2(-0.9f, -0.8f), new Vector2(0.9f, -0.8f));
        Assert.Equal(after, Comp<ScratchToReveal>("Cover").scratchedShare);
    }
}
