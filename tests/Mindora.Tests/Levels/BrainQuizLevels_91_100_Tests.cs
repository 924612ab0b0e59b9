using System.Text.Json;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Content;
using Mindora.Services;
using Mindora.Shell;
using Mindora.Toolkit;
using Mindora.Tests.Engine;
using Xunit;

namespace Mindora.Tests.Levels;

/// <summary>
/// The brain-quiz levels 91 to 100 as shipped: each one's own walkthrough wins it, the tempting wrong
/// moves lose or change nothing, and what the finger must hit is big enough and inside the play band.
/// A level is played from its own file, so it is checked even while a level before it is still missing.
/// </summary>
[Collection("engine")]
public sealed class BrainQuizLevels_91_100_Tests : ShippedLevelTest
{
    [Theory]
    // 91: the window is clean already: tapping it only shows the sparkle notice, and rubbing it wipes nothing off the glasses.
    [InlineData(91, """[ {"wait": 0.5}, {"tap": [0.95, 0.9]}, {"wait": 0.3}, {"expect": {"active": "Dynamic/Notice/Text"}}, {"drag": {"path": [[0.0, 1.4], [1.9, 1.4], [1.9, 0.9], [0.0, 0.9], [0.0, 0.3], [1.9, 0.3]], "duration": 1.2}}, {"wait": 0.5}, {"expect": {"inactive": "Dynamic/Grandpa/Happy"}} ]""")]
    // 91: one quick swipe across his face leaves mud on the lenses: every spot must be rubbed off.
    [InlineData(91, """[ {"wait": 0.5}, {"drag": {"path": [[-2.2, -1.33], [-1.15, -1.33], [-0.1, -1.33]], "duration": 0.4}}, {"wait": 1.5}, {"expect": {"inactive": "Dynamic/Grandpa/Happy"}} ]""")]
    // 95: the apple alone, and the apple tapped again, are not all the fruit: the slots wait for three more.
    [InlineData(95, """[ {"wait": 0.5}, {"tap": [-1.65, 0.95]}, {"wait": 0.4}, {"tap": [-1.65, 0.95]}, {"wait": 0.4}, {"expect": {"active": "Dynamic/Found0"}}, {"expect": {"active": "Dynamic/Slot1"}}, {"expect": {"active": "Dynamic/Life2"}} ]""")]
    // 92: a child found twice counts once and costs no heart.
    [InlineData(92, """[ {"wait": 1.0}, {"tap": [-1.75, -1.62]}, {"wait": 0.4}, {"tap": [-1.75, -1.62]}, {"wait": 0.4}, {"expect": {"active": "Dynamic/Found0"}}, {"expect": {"inactive": "Dynamic/Found1"}}, {"expect": {"active": "Dynamic/Life2"}} ]""")]
    // 93: the milk cannot be dragged down to him, from its foot or from its rim (no stroke starts there).
    [InlineData(93, """[ {"wait": 0.6}, {"drag": {"path": [[1.55, 1.3], [0.2, -0.5], [-1.23, -2.42]], "duration": 0.6}}, {"wait": 0.8}, {"expect": {"missing": "Dynamic/Pen/Lines/Drawing0"}}, {"drag": {"path": [[1.55, 0.6], [0.2, -0.8], [-1.23, -2.42]], "duration": 0.6}}, {"wait": 0.8}, {"expect": {"missing": "Dynamic/Pen/Lines/Drawing0"}}, {"expect": {"inactive": "Dynamic/Boy/Yum"}} ]""")]
    // 93: the glass cannot be dragged down to him (no stroke starts on it), and a line that only touches his mouth gives him nothing.
    [InlineData(93, """[ {"wait": 0.6}, {"drag": {"path": [[1.55, 0.75], [0.2, -0.6], [-1.2, -2.0]], "duration": 0.6}}, {"wait": 0.5}, {"expect": {"missing": "Dynamic/Pen/Lines/Drawing0"}}, {"drag": {"path": [[-0.3, -2.4], [-1.2, -2.42]], "duration": 0.4}}, {"wait": 0.6}, {"expect": {"exists": "Dynamic/Pen/Lines/Drawing0"}}, {"expect": {"inactive": "Dynamic/Boy/Yum"}} ]""")]
    // 96: the coconut in the palm cannot be flung down by hand, and one shaken down is still whole: the monkey waits.
    [InlineData(96, """[ {"wait": 1.0}, {"swipe": {"from": [-0.35, 0.62], "to": [0.6, 0.2], "duration": 0.12}}, {"wait": 0.5}, {"expect": {"active": "Dynamic/TreeNut"}}, {"shake": {"x": 3.0, "duration": 0.5}}, {"wait": 1.6}, {"expect": {"active": "Dynamic/Nut"}}, {"expect": {"inactive": "Dynamic/Half"}} ]""")]
    // 97: the fan's switch is broken: a tap only shows the no-entry notice, and the blades keep turning.
    [InlineData(97, """[ {"wait": 0.6}, {"tap": [0.55, -1.98]}, {"wait": 0.3}, {"expect": {"active": "Dynamic/Notice/Text"}}, {"wait": 1.0}, {"expect": {"active": "Dynamic/Spin"}} ]""")]
    // 98: the arrow let go anywhere but the slot under the wheel goes back to the top.
    [InlineData(98, """[ {"wait": 2.0}, {"drag": {"path": [[0, 2.1], [1.6, 1.2], [2.2, 0.4]], "duration": 0.5}}, {"wait": 0.8}, {"expect": {"active": "Dynamic/Arrow/Down"}}, {"expect": {"active": "Dynamic/SpinButton"}} ]""")]
    // 99: with the three tubes full a fruit has nowhere to go: carried onto another tube it turns red and goes back.
    [InlineData(99, """[ {"wait": 0.5}, {"press": [-2.0, -0.75]}, {"move": [-0.75, -0.75]}, {"wait": 0.3}, {"release": true}, {"wait": 0.6}, {"press": [0.5, -0.75]}, {"move": [-0.75, -0.75]}, {"wait": 0.3}, {"release": true}, {"wait": 0.6} ]""")]
    // 100: a 0 is no first candle of 100: let go on the first place it is not taken, and two candles light nothing.
    [InlineData(100, """[ {"wait": 0.6}, {"drag": {"path": [[-2.0, -2.7], [-1.4, -1.9], [-0.75, 0.95]], "duration": 0.6}}, {"wait": 0.5}, {"drag": {"path": [[0.0, -2.7], [0.0, -1.9], [0.0, 0.95]], "duration": 0.6}}, {"wait": 0.5}, {"expect": {"inactive": "Dynamic/Slot0/Flame"}} ]""")]
    public void Skipping_the_trick_neither_wins_nor_loses(int n, string steps) => LevelChecks.NeitherWinsNorLoses(n, steps);

    [Theory]
    // 92: tapping the teddy, the plant and the curtain (nobody there): the third miss shows its cross and loses.
    [InlineData(92, """[ {"wait": 1.0}, {"tap": [0.2, 0.1]}, {"wait": 0.3}, {"tap": [1.95, 0.95]}, {"wait": 0.3}, {"expect": {"inactive": "Dynamic/Life1"}}, {"tap": [-1.75, 0.5]}, {"wait": 0.1}, {"expect": {"active": "Dynamic/Miss"}} ]""")]
    // 94: pushed off the board into the empty pool: he hits the bottom, a cross, lost.
    [InlineData(94, """[ {"wait": 1.5}, {"swipe": {"from": [-0.45, 0.75], "to": [0.3, 1.0], "duration": 0.12}}, {"wait": 1.5}, {"expect": {"active": "Dynamic/Boy/Cross"}} ]""")]
    // 95: the carrot, the potato and the broccoli are no fruits, even to a botanist: the third such tap shows its cross and loses.
    [InlineData(95, """[ {"wait": 0.5}, {"tap": [-0.55, 0.95]}, {"wait": 0.3}, {"tap": [-1.65, -0.45]}, {"wait": 0.3}, {"expect": {"inactive": "Dynamic/Life1"}}, {"tap": [1.65, 0.95]}, {"wait": 0.1}, {"expect": {"active": "Dynamic/Miss"}} ]""")]
    // 96: the whole coconut thrown at the monkey bumps him: a cross, lost; thrown straight up it falls back uncracked: a cross, lost.
    [InlineData(96, """[ {"wait": 1.0}, {"shake": {"x": 3.0, "duration": 0.5}}, {"wait": 1.6}, {"swipe": {"from": [-0.3, -1.7], "to": [-1.1, -1.3], "duration": 0.12}}, {"wait": 1.5}, {"expect": {"active": "Dynamic/Monkey/Cross"}} ]""")]
    [InlineData(96, """[ {"wait": 1.0}, {"shake": {"x": 3.0, "duration": 0.5}}, {"wait": 1.6}, {"swipe": {"from": [-0.3, -1.7], "to": [-0.3, -0.9], "duration": 0.12}}, {"wait": 2.6}, {"expect": {"active": "Dynamic/Nut/Cross"}} ]""")]
    // 97: a finger in the spinning fan: a cross, lost.
    [InlineData(97, """[ {"wait": 0.6}, {"tap": [0.55, 0.35]}, {"wait": 0.2}, {"expect": {"active": "Dynamic/Ouch"}}, {"wait": 1.2} ]""")]
    // 98: spun with the arrow at the top, the wheel stops on a potato and the prize is seen at the bottom slot: a cross, lost.
    [InlineData(98, """[ {"wait": 2.0}, {"tap": [1.85, -2.6]}, {"wait": 3.5}, {"expect": {"active": "Dynamic/Arrow/Cross"}}, {"expect": {"active": "Dynamic/Seen/Ring"}}, {"wait": 2.5} ]""")]
    // 100: the 9 or the plain candle put on the cake: a cross, lost.
    [InlineData(100, """[ {"wait": 0.6}, {"drag": {"path": [[1.0, -2.7], [0.8, -1.9], [0.75, 0.95]], "duration": 0.6}}, {"wait": 0.3}, {"expect": {"active": "Dynamic/Cake/Cross"}} ]""")]
    [InlineData(100, """[ {"wait": 0.6}, {"drag": {"path": [[-1.0, -2.7], [-0.9, -1.9], [-0.75, 0.95]], "duration": 0.6}}, {"wait": 0.3}, {"expect": {"active": "Dynamic/Cake/Cross"}} ]""")]
    public void A_wrong_answer_loses(int n, string steps) => LevelChecks.Loses(n, steps);

    [Theory]
    // 93: a straw dipped into the milk low in the glass counts as well as one ending at its rim.
    [InlineData(93, """[ {"wait": 0.6}, {"drag": {"path": [[-1.23, -2.42], [0.2, -0.6], [1.55, 0.55]], "duration": 0.8}}, {"expect": {"condition": "won", "within": 3}} ]""")]
    [InlineData(93, """[ {"wait": 0.6}, {"drag": {"path": [[-1.23, -2.42], [0.6, 1.2], [1.55, 1.75], [1.6, 1.1]], "duration": 1.0}}, {"expect": {"condition": "won", "within": 3}} ]""")]
    public void Another_way_of_doing_the_trick_wins_too(int n, string steps)
    {
        var o = LevelChecks.Play(n, LevelChecks.Steps(steps));
        Assert.True(o.Won, $"level {n}: {o.Message}");
    }

    [Theory]
    // 94: pushed off the back of the board he lands on the grass: a cross, and the level starts again by itself.
    [InlineData(94, """[ {"wait": 1.5}, {"swipe": {"from": [-0.45, 0.7], "to": [-1.3, 1.05], "duration": 0.12}}, {"wait": 1.8}, {"expect": {"active": "Dynamic/Boy/Cross"}}, {"wait": 2.5}, {"expect": {"inactive": "Dynamic/Boy/Cross"}}, {"expect": {"active": "Dynamic/Bubble94a"}} ]""")]
    public void A_fall_outside_starts_the_level_again(int n, string steps)
    {
        var o = LevelChecks.Play(n, LevelChecks.Steps(steps));
        Assert.False(o.Won, $"level {n} was won by a fall");
        Assert.True(o.Message.StartsWith("not won"), o.Message);
    }

    [Theory]
    [InlineData(91, "Dynamic/HintRing")]
    [InlineData(97, "Dynamic/HintRing")]
    public void The_hint_shows_its_marker_in_the_level_only_when_asked_for(int n, string marker) => LevelChecks.HintMarkerShowsOnlyWhenAsked(n, marker);
}
