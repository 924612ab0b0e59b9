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
/// The brain-quiz levels from 81 on as shipped: each one's own walkthrough wins it, the tempting wrong
/// moves lose or change nothing, and what the finger must hit is big enough and inside the play band.
/// A level is played from its own file, so it is checked even while a level before it is still missing.
/// </summary>
[Collection("engine")]
public sealed class BrainQuizLevels_81_90_Tests : ShippedLevelTest
{
    [Theory]
    // 81: the buttons, the lock and the pencil only wiggle when tapped, and a stroke begun on a button or the lock draws nothing.
    [InlineData(81, """[ {"wait": 0.6}, {"tap": [1.5, -3.05]}, {"wait": 0.3}, {"tap": [-1.5, -3.05]}, {"wait": 0.3}, {"tap": [-1.57, 1.12]}, {"wait": 0.3}, {"tap": [0.45, 0.2]}, {"wait": 0.3}, {"drag": {"path": [[1.5, -3.05], [1.5, -1.5]], "duration": 0.4}}, {"drag": {"path": [[-1.57, 1.12], [-0.5, 1.12]], "duration": 0.4}}, {"wait": 1.5}, {"expect": {"missing": "Dynamic/Pen/Lines/Drawing0"}}, {"expect": {"active": "Dynamic/Lock"}} ]""")]
    // 84: the bone offered before the curtain is drawn goes back, and the dog keeps the teddy; with the curtain
    // drawn and no teddy the baby stays awake.
    [InlineData(84, """[ {"wait": 1.2}, {"drag": {"path": [[-1.95, -2.55], [0, -2.0], [1.75, -2.3]], "duration": 0.7}}, {"wait": 0.8}, {"expect": {"active": "Dynamic/Dog/Teddy"}}, {"expect": {"active": "Dynamic/Bone"}} ]""")]
    [InlineData(84, """[ {"wait": 1.2}, {"drag": {"path": [[-2.42, 1.1], [-1.8, 1.12], [-1.35, 1.15]], "duration": 0.6}}, {"wait": 1.5}, {"expect": {"active": "Dynamic/CurtainShut"}}, {"expect": {"inactive": "Dynamic/BabySleep"}} ]""")]
    // 85: the question moved only a little still hides the mouse, a tap on its tail only makes it twitch, and a look in the
    // mouse hole costs a heart.
    [InlineData(85, """[ {"wait": 0.8}, {"drag": {"path": [[-1.0, 2.72], [-0.8, 2.62]], "duration": 0.3}}, {"wait": 1.2}, {"tap": [1.72, 1.85]}, {"wait": 0.5}, {"tap": [-0.35, -1.55]}, {"wait": 0.3}, {"expect": {"inactive": "Dynamic/Surprise"}}, {"expect": {"active": "Dynamic/Tail"}}, {"expect": {"inactive": "Dynamic/Life2"}}, {"expect": {"active": "Dynamic/Life1"}}, {"expect": {"active": "Dynamic/Hole/Cross"}} ]""")]
    // 88: the sun carried across the sky (not down behind the hills) goes back, and the owl sleeps on.
    [InlineData(88, """[ {"wait": 1.5}, {"drag": {"path": [[-1.55, 1.5], [0, 1.0], [1.8, 0.9]], "duration": 0.6}}, {"wait": 0.8}, {"expect": {"active": "Dynamic/Zzz"}}, {"expect": {"inactive": "Dynamic/Night"}} ]""")]
    // 89: an animal let go away from the open place goes back to the bench, and the next place stays shut.
    [InlineData(89, """[ {"wait": 0.5}, {"drag": {"path": [[0.65, -2.0], [0.65, -0.4]], "duration": 0.4}}, {"wait": 1.0}, {"expect": {"inactive": "Dynamic/Spot1"}}, {"expect": {"active": "Dynamic/Ant"}} ]""")]
    // 90: the sail cannot be raised before the pirate has his 3 coins: he only repeats that he wants his gold.
    [InlineData(90, """[ {"wait": 1.2}, {"tap": [1.35, 0.5]}, {"wait": 0.4}, {"drag": {"path": [[-1.5, -1.0], [-0.3, -0.6], [0.9, -0.6]], "duration": 0.6}}, {"wait": 0.7}, {"drag": {"path": [[-1.5, -1.0], [-0.3, -0.6], [0.9, -0.6]], "duration": 0.6}}, {"wait": 0.7}, {"tap": [1.35, 0.5]}, {"wait": 0.6}, {"expect": {"active": "Dynamic/Boat/SailLocked"}}, {"expect": {"inactive": "Dynamic/Boat/SailUp"}} ]""")]
    public void Skipping_the_trick_neither_wins_nor_loses(int n, string steps) => LevelChecks.NeitherWinsNorLoses(n, steps);

    [Theory]
    // 81: a line dropped into the left pit presses the button wired to the bucket: the cat is soaked, a cross, lost.
    [InlineData(81, """[ {"wait": 0.6}, {"drag": {"path": [[-2.1, -0.6], [-0.7, -0.6]], "duration": 0.5}}, {"wait": 0.2}, {"expect": {"active": "Dynamic/Cat/Cross", "within": 3}} ]""")]
    // 82: the lizard, the turtle and the lotus are no frogs: the third such tap loses, its cross shown and every heart gone.
    [InlineData(82, """[ {"wait": 0.5}, {"tap": [-0.8, 0.3]}, {"wait": 0.2}, {"tap": [1.55, -2.0]}, {"wait": 0.2}, {"expect": {"active": "Dynamic/Life0"}}, {"expect": {"inactive": "Dynamic/Life1"}}, {"tap": [-0.4, -2.0]}, {"wait": 0.1}, {"expect": {"active": "Dynamic/Miss"}}, {"expect": {"inactive": "Dynamic/Life0"}} ]""")]
    // 83: the rain cloud carried over the sleeping cat: it gets wet, a cross, lost.
    [InlineData(83, """[ {"wait": 1.0}, {"drag": {"path": [[0, 1.25], [-0.9, 1.3], [-1.75, 1.3]], "duration": 0.8}}, {"wait": 0.2}, {"expect": {"active": "Dynamic/Cat/Cross", "within": 3}} ]""")]
    // 84: the lamp is already off, and switching it on (or beating the drum) wakes the baby: a cross, lost.
    [InlineData(84, """[ {"wait": 1.2}, {"tap": [0.15, 1.55]}, {"wait": 0.2}, {"expect": {"active": "Dynamic/BabyCry/Cross"}} ]""")]
    [InlineData(84, """[ {"wait": 1.2}, {"drag": {"path": [[-2.42, 1.1], [-1.8, 1.12], [-1.35, 1.15]], "duration": 0.6}}, {"wait": 0.8}, {"tap": [-0.45, -2.6]}, {"wait": 0.2}, {"expect": {"active": "Dynamic/BabyCry/Cross"}} ]""")]
    // 86: with the boy or the girl as the one who did it, two of them would tell the truth: a cross, lost.
    [InlineData(86, """[ {"wait": 3.0}, {"tap": [0, -1.0]}, {"wait": 0.2}, {"expect": {"active": "Dynamic/Boy/Cross"}} ]""")]
    [InlineData(86, """[ {"wait": 3.0}, {"tap": [-1.75, -1.0]}, {"wait": 0.2}, {"expect": {"active": "Dynamic/Girl/Cross"}} ]""")]
    // 88: the alarm clock only makes the owl cross: it tumbles off its branch, a cross, lost.
    [InlineData(88, """[ {"wait": 1.5}, {"tap": [-1.2, -2.3]}, {"wait": 0.2}, {"expect": {"active": "Dynamic/Owl/Cross"}} ]""")]
    // 89: lined up by the size of the pictures, the whale comes first: a cross, lost.
    [InlineData(89, """[ {"wait": 0.5}, {"drag": {"path": [[-0.65, -2.0], [-1.3, -0.5], [-1.95, 1.05]], "duration": 0.5}}, {"wait": 0.8}, {"expect": {"active": "Dynamic/Cross"}} ]""")]
    // 90: giving the greedy pirate a fourth coin, as he asks, overloads the boat: it sinks, a cross, lost.
    [InlineData(90, """[ {"wait": 1.2}, {"drag": {"path": [[-1.5, -1.0], [-0.3, -0.6], [0.9, -0.6]], "duration": 0.6}}, {"wait": 0.7}, {"drag": {"path": [[-1.5, -1.0], [-0.3, -0.6], [0.9, -0.6]], "duration": 0.6}}, {"wait": 0.7}, {"drag": {"path": [[-1.5, -1.0], [-0.3, -0.6], [0.9, -0.6]], "duration": 0.6}}, {"wait": 0.7}, {"drag": {"path": [[-1.5, -1.0], [-0.3, -0.6], [0.9, -0.6]], "duration": 0.6}}, {"wait": 0.7}, {"expect": {"active": "Dynamic/Boat/Cross"}}, {"wait": 1.5} ]""")]
    // 85: looking for the mouse in the hole, the box and the plant pot: the third empty look loses.
    [InlineData(85, """[ {"wait": 0.8}, {"tap": [-0.35, -1.55]}, {"wait": 0.2}, {"tap": [1.55, -1.05]}, {"wait": 0.2}, {"tap": [-2.0, -0.55]}, {"wait": 0.2}, {"expect": {"inactive": "Dynamic/Life0"}} ]""")]
    public void A_wrong_answer_loses(int n, string steps) => LevelChecks.Loses(n, steps);
}
