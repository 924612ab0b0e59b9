using System.Text.Json;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Content;
using Mindora.Engine.Media;
using Mindora.Services;
using Mindora.Shell;
using Mindora.Toolkit;
using Mindora.Tests.Engine;
using Mindora.Tests.Modes;
using Xunit;

namespace Mindora.Tests.Levels;

/// <summary>
/// The brain-quiz levels 51 to 60 as shipped: each one's own walkthrough wins it, the tempting wrong
/// moves lose or change nothing, and what the finger must hit is big enough and inside the play band.
/// A level is played from its own file, so it is checked even while a level before it is still missing.
/// </summary>
[Collection("engine")]
public sealed class BrainQuizLevels_51_60_Tests : ShippedLevelTest
{
    [Theory]
    // 52: the blockers slid to free cells, but the bus still held above the car park's gate: nothing is won yet.
    [InlineData(52, """[ {"wait": 0.5}, {"drag": {"path": [[-0.5, -2.4], [-1.5, -2.4]], "duration": 0.5}}, {"wait": 0.2}, {"drag": {"path": [[-1.0, -0.9], [-1.0, 1.1]], "duration": 0.6}}, {"wait": 0.3}, {"expect": {"inactive": "Dynamic/Crash"}}, {"expect": {"inactive": "Dynamic/BusStop/Tick"}} ]""")]
    // 55: the piggy bank let fall from halfway up only bumps the floor, and carried to the seller it lands on the counter whole: no coin.
    [InlineData(55, """[ {"wait": 0.8}, {"drag": {"path": [[-1.5, -0.9], [-0.8, 0.0], [-0.2, 0.0]], "duration": 0.6}}, {"wait": 1.5}, {"expect": {"active": "Dynamic/Pig"}}, {"expect": {"inactive": "Dynamic/Coin"}} ]""")]
    [InlineData(55, """[ {"wait": 0.8}, {"drag": {"path": [[-1.5, -0.9], [0.5, 0.2], [1.35, -0.3]], "duration": 0.6}}, {"wait": 1.5}, {"shake": {"x": 3.0, "duration": 0.5}}, {"wait": 0.5}, {"expect": {"active": "Dynamic/Pig"}}, {"expect": {"inactive": "Dynamic/Lolly"}} ]""")]
    // 57: with both tubes full a ball carried to the other tube turns red and goes home; the box dragged onto a tube only hides it.
    [InlineData(57, """[ {"wait": 0.5}, {"press": [-1.9, -0.45]}, {"move": [-0.6, -0.45]}, {"wait": 0.3}, {"release": true}, {"wait": 0.6}, {"expect": {"active": "Dynamic/Holder0/Balls/Ball 2"}}, {"drag": {"path": [[1.6, -0.62], [-0.6, -0.45]], "duration": 0.5}}, {"wait": 0.5}, {"press": [-1.9, -0.45]}, {"move": [1.6, -0.45]}, {"wait": 0.3}, {"release": true}, {"wait": 0.6}, {"expect": {"active": "Dynamic/Holder2"}} ]""")]
    // 59: tapping the sky, the cloud or the snow globe, or dragging the globe, makes no snow.
    [InlineData(59, """[ {"wait": 0.5}, {"tap": [-0.6, 0.55]}, {"tap": [-1.6, 1.4]}, {"tap": [0.9, -0.75]}, {"drag": {"path": [[0.9, -0.75], [-0.5, -0.5]], "duration": 0.4}}, {"wait": 1.0}, {"expect": {"inactive": "Dynamic/Globe/Snow"}} ]""")]
    // 60: the empty bucket tipped over the pipe pours nothing, and the full bucket carried to the boy does not fetch the ball.
    [InlineData(60, """[ {"wait": 1.0}, {"drag": {"path": [[1.7, -2.45], [1.0, -0.5], [0.3, 0.6]], "duration": 0.6}}, {"wait": 1.0}, {"expect": {"active": "Dynamic/BallDeep"}}, {"expect": {"inactive": "Dynamic/Pour"}} ]""")]
    [InlineData(60, """[ {"wait": 1.0}, {"drag": {"path": [[1.7, -2.45], [1.9, -1.2], [2.0, -0.1]], "duration": 0.6}}, {"wait": 1.0}, {"drag": {"path": [[2.0, -0.1], [0.0, -1.5], [-1.85, -2.1]], "duration": 0.7}}, {"wait": 1.0}, {"expect": {"active": "Dynamic/BucketFull"}}, {"expect": {"inactive": "Dynamic/BallUp"}} ]""")]
    public void Skipping_the_trick_neither_wins_nor_loses(int n, string steps) => LevelChecks.NeitherWinsNorLoses(n, steps);

    [Theory]
    // 51: the shortest and the middle candle burned longest, so neither was blown out first: a cross, lost.
    [InlineData(51, """[ {"wait": 0.5}, {"tap": [0, -1.0]}, {"wait": 0.3}, {"expect": {"active": "Dynamic/CandleB/Cross"}} ]""")]
    [InlineData(51, """[ {"wait": 0.5}, {"tap": [1.55, -0.7]}, {"wait": 0.3}, {"expect": {"active": "Dynamic/CandleC/Cross"}} ]""")]
    // 52: the bus driven straight down hits the red car, and the red car pushed right hits the taxi: a crash, lost a moment later.
    [InlineData(52, """[ {"wait": 0.5}, {"drag": {"path": [[0, 0.6], [0, -1.9]], "duration": 0.6}}, {"wait": 0.2}, {"expect": {"active": "Dynamic/Crash/Cross"}}, {"wait": 1.0} ]""")]
    [InlineData(52, """[ {"wait": 0.5}, {"drag": {"path": [[0.5, -1.4], [1.4, -1.4]], "duration": 0.5}}, {"wait": 0.2}, {"expect": {"active": "Dynamic/Crash"}}, {"wait": 1.0} ]""")]
    // 54: the grandpa says the biggest number, the boy and the mum smaller ones; only 18 leap-day birthdays make 72: a cross, lost.
    [InlineData(54, """[ {"wait": 4.0}, {"tap": [-1.32, -2.4]}, {"wait": 0.3}, {"expect": {"active": "Dynamic/Gran/Cross"}}, {"wait": 1.0} ]""")]
    [InlineData(54, """[ {"wait": 4.0}, {"tap": [1.32, 0.2]}, {"wait": 0.3}, {"expect": {"active": "Dynamic/Boy/Cross"}}, {"wait": 1.0} ]""")]
    [InlineData(54, """[ {"wait": 1.0}, {"tap": [-1.32, 0.2]}, {"wait": 0.3}, {"expect": {"active": "Dynamic/Mum/Cross"}}, {"wait": 1.0} ]""")]
    // 56: pulling the rod before the float goes under brings up an empty hook: a cross, lost.
    [InlineData(56, """[ {"wait": 1.5}, {"tap": [-1.25, 0.15]}, {"wait": 0.3}, {"expect": {"active": "Dynamic/Empty/Cross"}} ]""")]
    [InlineData(56, """[ {"wait": 5.0}, {"tap": [-0.6, 0.6]}, {"wait": 0.3}, {"expect": {"active": "Dynamic/Empty/Cross"}} ]""")]
    // 58: the umbrella taken to the duck or the frog in the rain (both love it) springs back: a cross, lost.
    [InlineData(58, """[ {"wait": 3.0}, {"drag": {"path": [[-0.35, -2.9], [-0.35, 0.2], [-1.5, 1.0]], "duration": 0.6}}, {"wait": 0.3}, {"expect": {"active": "Dynamic/Duck/Cross"}}, {"wait": 1.0} ]""")]
    [InlineData(58, """[ {"wait": 1.0}, {"drag": {"path": [[-0.35, -2.9], [-1.0, -2.0], [-1.7, -1.35]], "duration": 0.6}}, {"wait": 0.3}, {"expect": {"active": "Dynamic/Frog/Cross"}}, {"expect": {"active": "Dynamic/Umbrella"}}, {"wait": 1.0} ]""")]
    // 60: poking the ball with the broom jams it deeper in the pipe: a cross, lost.
    [InlineData(60, """[ {"wait": 1.0}, {"drag": {"path": [[-0.75, -2.3], [-0.3, -0.5], [0.3, 0.6]], "duration": 0.6}}, {"wait": 0.3}, {"expect": {"active": "Dynamic/Stuck/Cross"}}, {"wait": 1.0} ]""")]
    public void A_wrong_answer_loses(int n, string steps) => LevelChecks.Loses(n, steps);

    [Theory]
    [InlineData(51, "Dynamic/CandleA/Ghost")]
    [InlineData(52, "Dynamic/HintLeft")]
    [InlineData(57, "Dynamic/HintGhost")]
    [InlineData(59, "Dynamic/Hint")]
    public void The_hint_shows_its_marker_in_the_level_only_when_asked_for(int n, string marker) => LevelChecks.HintMarkerShowsOnlyWhenAsked(n, marker);
}
