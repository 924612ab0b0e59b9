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
/// The brain-quiz levels 71 to 80 as shipped: each one's own walkthrough wins it, the tempting wrong
/// moves lose or change nothing, and what the finger must hit is big enough and inside the play band.
/// A level is played from its own file, so it is checked even while a level before it is still missing.
/// </summary>
[Collection("engine")]
public sealed class BrainQuizLevels_71_80_Tests : ShippedLevelTest
{
    [Theory]
    // 71: tapping the shaker or the fries only wiggles them; shaken on the counter the shaker only rattles; carried over
    // the fries it waits there upside down: no salt comes out until it is shaken there.
    [InlineData(71, """[ {"wait": 0.5}, {"tap": [-1.6, -0.95]}, {"wait": 0.5}, {"tap": [0.55, -0.85]}, {"wait": 0.3}, {"shake": {"x": 3.0, "duration": 0.5}}, {"wait": 1.5}, {"expect": {"inactive": "Dynamic/Salt"}} ]""")]
    [InlineData(71, """[ {"wait": 0.5}, {"drag": {"path": [[-1.6, -0.95], [-0.5, -0.2], [0.55, -0.2]], "duration": 0.6}}, {"wait": 1.5}, {"expect": {"inactive": "Dynamic/Salt"}}, {"expect": {"active": "Dynamic/ShakePour"}} ]""")]
    // 72: the bottle carried to the pot before the stove is lit goes back to the table, still cold.
    [InlineData(72, """[ {"wait": 1.0}, {"drag": {"path": [[0.25, -1.55], [-0.5, -1.0], [-1.4, -1.1]], "duration": 0.6}}, {"wait": 2.6}, {"expect": {"active": "Dynamic/ColdBottle"}}, {"expect": {"inactive": "Dynamic/WarmBottle"}} ]""")]
    // 73: the two stains on the cloth wiped, the one splashed on the question left: no win yet.
    [InlineData(73, """[ {"wait": 0.5}, {"drag": {"path": [[-1.1, 1.05], [0.4, 1.05], [0.4, 0.85], [-1.1, 0.85], [-1.1, 0.65], [0.4, 0.65], [0.4, 0.45], [-1.1, 0.45], [-1.1, 0.25], [0.4, 0.25], [0.4, 0.05], [-1.1, 0.05]], "duration": 1.6}}, {"drag": {"path": [[0.65, -1.1], [1.85, -1.1], [1.85, -1.3], [0.65, -1.3], [0.65, -1.5], [1.85, -1.5], [1.85, -1.7], [0.65, -1.7], [0.65, -1.9], [1.85, -1.9], [1.85, -2.0], [0.65, -2.0]], "duration": 1.4}}, {"wait": 0.5}, {"expect": {"active": "Dynamic/Stain2Clean"}}, {"expect": {"inactive": "Dynamic/StainQClean"}} ]""")]
    // 76: tapping the wood or one slow push across it is no rubbing: no smoke, no fire.
    [InlineData(76, """[ {"wait": 0.5}, {"tap": [0, -1.75]}, {"wait": 0.2}, {"tap": [0.3, -1.75]}, {"wait": 0.2}, {"drag": {"path": [[-0.6, -1.75], [0.6, -1.75]], "duration": 0.8}}, {"wait": 1.0}, {"expect": {"inactive": "Dynamic/Smoke"}}, {"expect": {"inactive": "Dynamic/Fire"}} ]""")]
    // 77: a line drawn on the empty board, away from the sum, changes nothing.
    [InlineData(77, """[ {"wait": 0.5}, {"drag": {"path": [[-1.0, -0.1], [-0.4, -0.2]], "duration": 0.4}}, {"wait": 1.0}, {"expect": {"inactive": "Dynamic/LineCross"}}, {"expect": {"inactive": "Dynamic/Done"}} ]""")]
    // 79: an ice cube held to the snowman goes back to its shelf; the snowman keeps dripping.
    [InlineData(79, """[ {"wait": 0.8}, {"drag": {"path": [[-2.05, 0.05], [-1.2, -0.5], [-0.55, -0.9]], "duration": 0.5}}, {"wait": 0.8}, {"expect": {"active": "Dynamic/Snowman/Drips"}} ]""")]
    // 80: one sheep tapped again and again is counted once: the boy stays awake.
    [InlineData(80, """[ {"wait": 1.5}, {"tapObject": "Dynamic/Dream/Runners/Sheep0"}, {"wait": 0.1}, {"tapObject": "Dynamic/Dream/Runners/Sheep0"}, {"wait": 0.1}, {"tapObject": "Dynamic/Dream/Runners/Sheep0"}, {"wait": 1.0}, {"expect": {"active": "Dynamic/Boy/Awake"}}, {"expect": {"active": "Dynamic/Dream/Runners/Sheep0/Counted"}} ]""")]
    // 79: the snowman carried to the shut fridge goes back: the door must be opened first.
    [InlineData(79, """[ {"wait": 0.8}, {"drag": {"path": [[-0.55, -1.45], [0.5, -1.2], [1.7, -1.1]], "duration": 0.6}}, {"wait": 0.8}, {"expect": {"active": "Dynamic/Snowman/Drips"}}, {"expect": {"inactive": "Dynamic/Done"}} ]""")]
    // 78: the key's bow peeking from under the question card cannot be pulled while the card lies on it.
    [InlineData(78, """[ {"wait": 1.2}, {"drag": {"path": [[1.95, 2.2], [1.0, 0.8], [0.05, -0.75]], "duration": 0.7}}, {"wait": 0.8}, {"expect": {"active": "Dynamic/Lock/Closed"}}, {"expect": {"inactive": "Dynamic/Key"}} ]""")]
    // 76: two turns of rubbing make a wisp of smoke, but no fire.
    [InlineData(76, """[ {"wait": 0.5}, {"drag": {"path": [[-0.5, -1.75], [0.5, -1.75], [-0.5, -1.75], [0.5, -1.75]], "duration": 0.8}}, {"wait": 0.3}, {"expect": {"active": "Dynamic/Wisp"}}, {"expect": {"inactive": "Dynamic/Fire"}} ]""")]
    public void Skipping_the_trick_neither_wins_nor_loses(int n, string steps) => LevelChecks.NeitherWinsNorLoses(n, steps);

    [Theory]
    // 72: the cold bottle given to the baby, or taken out of the pot before it steams: "Too cold!", a cross, lost.
    [InlineData(72, """[ {"wait": 1.0}, {"drag": {"path": [[0.25, -1.55], [1.0, -1.1], [1.7, -0.8]], "duration": 0.5}}, {"wait": 0.3}, {"expect": {"active": "Dynamic/BabyCross"}} ]""")]
    [InlineData(72, """[ {"wait": 1.0}, {"tap": [-1.4, -2.65]}, {"wait": 0.4}, {"drag": {"path": [[0.25, -1.55], [-0.5, -1.0], [-1.4, -1.1]], "duration": 0.6}}, {"wait": 0.8}, {"drag": {"path": [[-1.4, -1.05], [0.2, -0.5], [1.7, -0.8]], "duration": 0.6}}, {"wait": 0.3}, {"expect": {"active": "Dynamic/BabyCross"}} ]""")]
    // 73: the cookie on the plate is no stain: rubbing it away shows a cross and loses.
    [InlineData(73, """[ {"wait": 0.5}, {"drag": {"path": [[-1.6, -1.15], [-0.7, -1.15], [-0.7, -1.35], [-1.6, -1.35], [-1.6, -1.55], [-0.7, -1.55], [-0.7, -1.75], [-1.6, -1.75], [-1.6, -1.95], [-0.7, -1.95]], "duration": 1.2}}, {"wait": 0.3}, {"expect": {"active": "Dynamic/CookieCross"}} ]""")]
    // 74: pulling the homework from under the cat, or poking the cat: "Hiss!", a cross, lost.
    [InlineData(74, """[ {"wait": 1.0}, {"drag": {"path": [[0.45, -1.85], [-0.6, -1.95], [-1.75, -2.15]], "duration": 0.6}}, {"wait": 0.3}, {"expect": {"active": "Dynamic/CatCross"}} ]""")]
    [InlineData(74, """[ {"wait": 1.0}, {"tap": [0.45, -0.9]}, {"wait": 0.3}, {"expect": {"active": "Dynamic/Cat/Angry"}} ]""")]
    // 75: the teddy bear (it looks like an animal) or the fire (it moves and grows) put with the living things: a cross, lost.
    [InlineData(75, """[ {"wait": 0.5}, {"press": [0, -2.45]}, {"move": [0, -0.75]}, {"move": [0.4, 0.95]}, {"release": true}, {"wait": 0.3}, {"expect": {"active": "Dynamic/Cross0"}} ]""")]
    [InlineData(75, """[ {"wait": 0.5}, {"press": [0, -2.45]}, {"move": [0, -1.55]}, {"move": [0.4, -0.65]}, {"release": true}, {"wait": 0.7}, {"press": [0, -2.45]}, {"move": [0, -0.75]}, {"move": [0.4, 0.95]}, {"release": true}, {"wait": 0.7}, {"press": [0, -2.45]}, {"move": [0, -0.75]}, {"move": [0.4, 0.95]}, {"release": true}, {"wait": 0.3}, {"expect": {"active": "Dynamic/Cross0"}} ]""")]
    // 76: the bucket's water poured on the wood: it can never burn now, a cross, lost.
    [InlineData(76, """[ {"wait": 0.5}, {"drag": {"path": [[1.85, -1.65], [1.0, -1.7], [0, -1.75]], "duration": 0.5}}, {"wait": 0.3}, {"expect": {"active": "Dynamic/FireCross"}} ]""")]
    // 77: a line on a 5 or on the 550 makes no true sum: a cross, lost.
    [InlineData(77, """[ {"wait": 0.5}, {"drag": {"path": [[-2.15, 1.05], [-2.15, 0.45]], "duration": 0.4}}, {"wait": 0.5}, {"expect": {"active": "Dynamic/LineCross"}} ]""")]
    [InlineData(77, """[ {"wait": 0.5}, {"drag": {"path": [[1.7, 0.75], [2.2, 0.75]], "duration": 0.4}}, {"wait": 0.5}, {"expect": {"active": "Dynamic/LineCross"}} ]""")]
    // 78: lifting the mat (where the key was last time) or the flowerpot finds nothing: a cross, lost.
    [InlineData(78, """[ {"wait": 1.2}, {"drag": {"path": [[0.7, -2.2], [0.7, -2.9]], "duration": 0.4}}, {"wait": 0.3}, {"expect": {"active": "Dynamic/MatCross"}} ]""")]
    [InlineData(78, """[ {"wait": 1.2}, {"drag": {"path": [[2.15, -1.55], [1.6, -1.0]], "duration": 0.4}}, {"wait": 0.3}, {"expect": {"active": "Dynamic/PlantCross"}} ]""")]
    // 79: the snowman carried to the fire melts into a puddle: a cross, lost.
    [InlineData(79, """[ {"wait": 0.8}, {"drag": {"path": [[-0.55, -1.45], [-1.3, -2.0], [-2.0, -2.5]], "duration": 0.5}}, {"wait": 0.3}, {"expect": {"active": "Dynamic/MeltCross"}} ]""")]
    // 80: the alarm clock rings and the boy is wide awake: a cross, lost.
    [InlineData(80, """[ {"wait": 1.0}, {"tap": [-1.95, -1.75]}, {"wait": 0.3}, {"expect": {"active": "Dynamic/ClockCross"}} ]""")]
    // 77: just one line: two lines on the empty board are forgiven slips, but the third stroke, even the right one, is too many: a cross, lost.
    [InlineData(77, """[ {"wait": 0.5}, {"drag": {"path": [[-1.0, -0.1], [-0.4, -0.2]], "duration": 0.4}}, {"wait": 0.3}, {"drag": {"path": [[0.4, -0.1], [1.0, -0.2]], "duration": 0.4}}, {"wait": 0.3}, {"expect": {"inactive": "Dynamic/LineCross"}}, {"drag": {"path": [[-1.58, 1.05], [-1.68, 0.9], [-1.83, 0.72]], "duration": 0.4}}, {"wait": 0.3}, {"expect": {"active": "Dynamic/LineCross"}} ]""")]
    // 77: one swipe straight across the whole sum strikes out a 5 first: a cross, lost.
    [InlineData(77, """[ {"wait": 0.5}, {"drag": {"path": [[-2.6, 0.75], [2.4, 0.75]], "duration": 0.6}}, {"wait": 0.5}, {"expect": {"active": "Dynamic/LineCross"}} ]""")]
    [InlineData(77, """[ {"wait": 0.5}, {"drag": {"path": [[2.4, 0.75], [-2.6, 0.75]], "duration": 0.6}}, {"wait": 0.5}, {"expect": {"active": "Dynamic/LineCross"}} ]""")]
    public void A_wrong_answer_loses(int n, string steps) => LevelChecks.Loses(n, steps);

    [Theory]
    [InlineData(73, "Dynamic/HintPoint")]
    public void The_hint_shows_its_marker_in_the_level_only_when_asked_for(int n, string marker) => LevelChecks.HintMarkerShowsOnlyWhenAsked(n, marker);
}
