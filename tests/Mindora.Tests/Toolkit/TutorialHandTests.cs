/*
 * Checks where the tutorial hand's fingertip is at given moments of its cycle, and that a touch
 * hides the hand. Place puts the hand at a time directly, while the second test lets the frames
 * run.
 */
using System.Numerics;
using Mindora.Engine;
using Mindora.Tests.Engine;
using Mindora.Toolkit;
using Xunit;

namespace Mindora.Tests.Toolkit;

[Collection("engine")]
public class TutorialHandTests : EngineTest
{
    private TutorialHand Hand()
    {
        new GameObject("Main Camera").AddComponent<Camera>();
        var go = new GameObject("Hand");
        go.AddComponent<SpriteRenderer>();
        var hand = go.AddComponent(new TutorialHand { art = "", size = 1f, path = { new Vector2(-1, 0), new Vector2(1, 0), new Vector2(1, 2) } });
        return hand;
    }

    /// <summary>
    /// The hand is 1 unit in size and its fingertip is at the top edge, half a unit above the
    /// centre.
    /// </summary>
    private static Vector2 Tip(TutorialHand h) => new(h.transform.position.X, h.transform.position.Y + 0.5f);

    /// <summary>
    /// Pressing takes 0.35 s and the path 0.9 s. Both legs are 2 units long, so each takes 0.45 s:
    /// 0.225 is halfway along the first, 0.675 halfway along the second.
    /// </summary>
    [Theory]
    [InlineData(0.1f, -1f, 0f)]          // pressing on the first point
    [InlineData(0.35f + 0.225f, 0f, 0f)] // half way to the second
    [InlineData(0.35f + 0.675f, 1f, 1f)] // half way up to the third
    [InlineData(0.35f + 0.9f + 0.1f, 1f, 2f)] // lifting at the end
    public void The_fingertip_presses_then_goes_through_the_path(float t, float x, float y)
    {
        var h = Hand();
        Host.Frames(1);
        h.Place(t);
        Assert.Equal(x, Tip(h).X, 3);
        Assert.Equal(y, Tip(h).Y, 3);
    }

    [Fact]
    public void It_starts_over_and_goes_away_at_the_players_first_touch()
    {
        var h = Hand();
        // 0.05 s into the second cycle the hand is still pressing, so it stands on the first
        // point.
        Host.Seconds(h.Cycle + 0.05f);
        Assert.True(h.gameObject.activeSelf);
        Assert.Equal(-1f, Tip(h).X, 3); // back at the start
        Host.Press(new Vector2(3, 3));
        Assert.False(h.gameObject.activeSelf);
    }
}
