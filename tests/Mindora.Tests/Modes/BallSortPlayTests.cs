/*
 * Drives the ball-sort sample through a headless host with finger presses, moves and releases, and
 * checks the board, the look of the balls and the win. Each test hands a script to Sample, which
 * runs it while the level plays; most scripts use Carry to drag a ball between tubes given by
 * index. Control and Board read the level through the static LevelMap.Current, so they are meant
 * for use inside a script. The content root is static too and is reset before and after each test.
 */
using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Modes.BallSort;
using Mindora.Shell;
using Mindora.Tests.Engine;
using Mindora.Toolkit;
using Xunit;

namespace Mindora.Tests.Modes;

/// <summary>
/// The ball-sort sample played headless with a finger: four tubes of three at x = -1.95, -0.65, 0.65,
/// 1.95 (their middles at y = -0.6) holding 0.1.2 / 2.0.1 / 1.2.0 / empty.
/// </summary>
[Collection("engine")]
public sealed class BallSortPlayTests : EngineTest
{
    /// <summary>
    /// Indexed by tube, in the same order as ballHolderList and the parts of the Board string.
    /// </summary>
    private static readonly float[] X = { -1.95f, -0.65f, 0.65f, 1.95f };
    private const float Y = -0.6f;

    public BallSortPlayTests() => GameContent.UseRoot(null);

    public override void Dispose()
    {
        GameContent.UseRoot(null);
        base.Dispose();
    }

    private static BallSortControl Control => LevelMap.Current!.content!.GetComponentInChildren<BallSortControl>()!;
    /// <summary>
    /// Tubes are split by bars and read bottom up, so an empty last tube shows as a trailing bar.
    /// </summary>
    private static string Board => string.Join("|", Control.Board().ToLevelData());

    /// <summary>Plays the sample with <paramref name="play"/> driving the finger after the set-up.</summary>
    private static void Sample(Action<HeadlessHost> play)
    {
        // An exception in the script is held here and raised once PlaySample has returned, so a
        // failed assertion fails the test with its message and stack trace.
        Exception? failure = null;
        var o = LevelPlayer.PlaySample("Samples/BallSort", Array.Empty<Mindora.Engine.Content.ScriptStep>(), h =>
        {
            try { play(h); } catch (Exception e) { failure = e; }
        });
        if (failure != null) throw new Xunit.Sdk.XunitException(failure.ToString());
    }

    /// <summary>
    /// Drags the top ball of one tube to another and then waits half a second, so its glide is over
    /// before the next step. With release false the finger stays down and the caller must release
    /// it.
    /// </summary>
    private static void Carry(HeadlessHost h, int from, int to, bool release = true)
    {
        h.Press(new Vector2(X[from], Y));
        h.Move(new Vector2(X[to], Y));
        h.Seconds(0.3f);
        if (!release) return;
        h.Release();
        h.Seconds(0.5f);
    }

    [Fact]
    public void The_level_data_builds_each_tube_bottom_up()
    {
        Sample(h =>
        {
            h.Frames(2);
            Assert.Equal("0.1.2|2.0.1|1.2.0|", Board);
            var tube = Control.ballHolderList[0];
            // The top ball sits on the top slot and is drawn above the ones below it.
            var top = tube.TopBall!;
            // Tube 0 holds 0.1.2, so its top ball is kind 2, in the third slot (index 2), with
            // sorting order 3.
            Assert.Equal(2, top.BallId);
            Assert.Equal(3, top.sprite!.sortingOrder);
            Assert.True(Vector2.Distance(tube.ballTransList[2].position.XY(), top.transform.position.XY()) < 1e-3f);
        });
    }

    [Fact]
    public void A_ball_carried_onto_a_tube_with_room_moves_there()
    {
        Sample(h =>
        {
            h.Frames(2);
            Carry(h, 0, 3);
            Assert.Equal("0.1|2.0.1|1.2.0|2", Board);
            // Taps allowed again and no ball in hand show that the move has fully ended, not just
            // that the board has changed.
            Assert.True(Control.canTap);
            Assert.Null(Control.currentBallOnMouse);
        });
    }

    [Fact]
    public void Over_a_full_tube_the_ball_turns_wrong_and_released_there_goes_home()
    {
        Sample(h =>
        {
            h.Frames(2);
            // The ball is kept in a variable so that the same one is checked during the drag and
            // after it is home.
            var ball = Control.ballHolderList[0].TopBall!;
            // The finger stays down, so the wrong tint and the raised sorting order of 10 are seen
            // in mid-drag.
            Carry(h, 0, 1, release: false);
            Assert.Equal(ball.wrong, ball.sprite!.color);
            Assert.Equal(10, ball.sprite.sortingOrder);
            // Off the full tube it is tinted back.
            h.Move(new Vector2(X[0], 2.5f));
            h.Seconds(0.3f);
            Assert.Equal(ball.normal, ball.sprite.color);
            h.Move(new Vector2(X[1], Y));
            h.Seconds(0.3f);
            h.Release();
            h.Seconds(0.6f);
            Assert.Equal("0.1.2|2.0.1|1.2.0|", Board);
            Assert.Equal(ball.normal, ball.sprite.color);
            // Back in the third slot the ball gives up the drag order 10 for its resting order 3.
            Assert.Equal(3, ball.sprite.sortingOrder);
            Assert.True(Vector2.Distance(Control.ballHolderList[0].ballTransList[2].position.XY(), ball.transform.position.XY()) < 0.02f);
        });
    }

    [Theory]
    [InlineData(0f, 3.3f)]  // over no tube
    [InlineData(-1.95f, 0.4f)] // over its own tube
    public void Released_over_no_other_tube_the_ball_goes_home(float x, float y)
    {
        Sample(h =>
        {
            h.Frames(2);
            h.Press(new Vector2(X[0], Y));
            h.Move(new Vector2(x, y));
            h.Seconds(0.3f);
            h.Release();
            h.Seconds(0.8f);
            Assert.Equal("0.1.2|2.0.1|1.2.0|", Board);
            Assert.True(Control.canTap);
        });
    }

    [Fact]
    public void A_press_while_a_ball_glides_picks_nothing()
    {
        Sample(h =>
        {
            h.Frames(2);
            // Carry would wait out the glide after a release, so the release is done by hand and
            // only one frame passes before the second press.
            Carry(h, 0, 3, release: false);
            h.Release();
            h.Frames(1);
            Assert.False(Control.canTap);
            h.Press(new Vector2(X[1], Y));
            h.Release();
            h.Seconds(0.6f);
            // Only the first drag shows: ball 2 is in the last tube and tube 1, pressed during the
            // glide, still has its three balls.
            Assert.Equal("0.1|2.0.1|1.2.0|2", Board);
        });
    }

    [Fact]
    public void The_moves_the_solver_finds_win_the_level_and_the_faces_change_meanwhile()
    {
        bool won = false;
        // LevelWon is a static event, so the handler is removed in the finally block; otherwise it
        // would stay attached for later tests, even after a failure.
        GameController.LevelWon += OnWon;
        void OnWon(int l, GameMode m) => won = true;
        try
        {
            Sample(h =>
            {
                h.Frames(2);
                // The list is taken once, before any move, so each index means the same ball in
                // faces and before even when balls change tubes.
                var faces = Control.ballHolderList.SelectMany(t => t.ballObjectList).Select(b => b.GetComponent<BallSort>()!).ToList();
                var before = faces.Select(b => b.sprite!.sprite).ToList();
                // The whole solution is worked out from the starting board, so every carry must
                // succeed in turn for the later moves to fit.
                var moves = BallSortSolver.Solve(Control.Board()).Moves;
                Assert.NotEmpty(moves);
                foreach (var m in moves) Carry(h, m.From, m.To);
                Assert.True(Control.IsWin());
                Assert.True(LevelMap.Current!.isFinished);
                // Over several seconds some faces were redrawn from their kind's pictures.
                Assert.Contains(faces, b => b.spriteList.Contains(b.sprite!.sprite!));
                Assert.True(faces.Select(b => b.sprite!.sprite).Where((s, i) => s != before[i]).Any());
                // The level runs on for three seconds after the last move, and the win event must
                // have come by the time the sample ends.
                h.Seconds(3f);
            });
            Assert.True(won);
        }
        finally { GameController.LevelWon -= OnWon; }
    }
}
