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
/// The brain-quiz levels from 41 on as shipped: each one's own walkthrough wins it, the tempting wrong
/// moves lose or change nothing, and what the finger must hit is big enough and inside the play band.
/// A level is played from its own file, so it is checked even while a level before it is still missing.
/// </summary>
[Collection("engine")]
public sealed class BrainQuizLevels_41_50_Tests : ShippedLevelTest
{
    [Theory]
    // 41: the cat and the football are no fish (two of the three tries gone); a found fish tapped again counts once and is no miss.
    [InlineData(41, """[ {"wait": 0.5}, {"tap": [-1.35, -2.05]}, {"wait": 0.2}, {"tap": [0.5, 0.41]}, {"wait": 0.2}, {"expect": {"active": "Dynamic/Life0"}}, {"expect": {"inactive": "Dynamic/Life1"}}, {"tap": [-1.65, 0.75]}, {"wait": 0.3}, {"tap": [-1.65, 0.75]}, {"wait": 0.3}, {"tap": [-1.65, 0.75]}, {"wait": 0.3}, {"tap": [-1.65, 0.75]}, {"wait": 0.4}, {"expect": {"active": "Dynamic/Found0"}}, {"expect": {"inactive": "Dynamic/Found1"}}, {"expect": {"active": "Dynamic/Slot2"}} ]""")]
    // 43: dragging the accordion wider only stretches it, and dragging it down onto the case does not move it.
    [InlineData(43, """[ {"wait": 0.5}, {"drag": {"path": [[0.3, 0.6], [1.9, 0.6]], "duration": 0.5}}, {"wait": 0.3}, {"drag": {"path": [[0, 0.6], [0, -1.7]], "duration": 0.5}}, {"wait": 0.5}, {"expect": {"inactive": "Dynamic/Lid"}} ]""")]
    // 44: the balloon can be neither tapped nor carried to the pin: only its string can be cut.
    [InlineData(44, """[ {"wait": 1.0}, {"tap": [1.35, -0.35]}, {"wait": 0.3}, {"drag": {"path": [[1.35, -0.2], [-0.3, 0.6], [-2.0, 1.5]], "duration": 0.6}}, {"wait": 1.0}, {"expect": {"active": "Dynamic/Balloon"}}, {"expect": {"inactive": "Dynamic/Pop"}} ]""")]
    // 47: a wrong code (1234; the legs in order, 2468, with a fifth digit that is ignored): enter clears it and the door stays shut.
    [InlineData(47, """[ {"wait": 0.5}, {"tap": [-1.0, 0.05]}, {"tap": [0, 0.05]}, {"tap": [1.0, 0.05]}, {"tap": [-1.0, -0.9]}, {"wait": 0.2}, {"expect": {"label": "Dynamic/Digit3", "text": "4"}}, {"tap": [1.0, -2.8]}, {"wait": 0.3}, {"expect": {"label": "Dynamic/Digit0", "text": ""}}, {"expect": {"inactive": "Dynamic/Open"}} ]""")]
    [InlineData(47, """[ {"wait": 0.5}, {"tap": [0, 0.05]}, {"tap": [-1.0, -0.9]}, {"tap": [1.0, -0.9]}, {"tap": [0, -1.85]}, {"tap": [1.0, -0.9]}, {"wait": 0.2}, {"expect": {"label": "Dynamic/Digit3", "text": "8"}}, {"tap": [1.0, -2.8]}, {"wait": 0.3}, {"expect": {"active": "Dynamic/Padlock"}} ]""")]
    // 48: the giraffe carried to the shut fridge, or to the open one while the elephant is still inside, goes back;
    // with the elephant out and the giraffe in, the level still waits for the door to be closed.
    [InlineData(48, """[ {"wait": 0.5}, {"drag": {"path": [[-1.8, 0.75], [-0.6, 0.5], [0.45, 0.3]], "duration": 0.6}}, {"wait": 0.6}, {"tap": [0.45, -0.55]}, {"wait": 0.4}, {"drag": {"path": [[-1.8, 0.75], [-0.6, 0.5], [0.45, 0.3]], "duration": 0.6}}, {"wait": 0.8}, {"expect": {"active": "Dynamic/Giraffe"}}, {"expect": {"inactive": "Dynamic/Inside/GiraffeIn"}} ]""")]
    [InlineData(48, """[ {"wait": 0.5}, {"tap": [0.45, -0.55]}, {"wait": 0.4}, {"drag": {"path": [[0.45, -1.7], [-0.6, -1.9], [-1.75, -2.25]], "duration": 0.6}}, {"wait": 0.6}, {"drag": {"path": [[-1.8, 0.75], [-0.6, 0.5], [0.45, 0.3]], "duration": 0.6}}, {"wait": 0.6}, {"expect": {"active": "Dynamic/Inside/GiraffeIn"}} ]""")]
    public void Skipping_the_trick_neither_wins_nor_loses(int n, string steps) => LevelChecks.NeitherWinsNorLoses(n, steps);

    [Theory]
    // 42: the bat, the whale and the spider each claim something false: a cross, and the level is lost.
    [InlineData(42, """[ {"wait": 4.0}, {"tap": [-1.3, 0.65]}, {"wait": 0.3}, {"expect": {"active": "Dynamic/Bat/Cross"}} ]""")]
    [InlineData(42, """[ {"wait": 4.0}, {"tap": [1.3, 0.65]}, {"wait": 0.3}, {"expect": {"active": "Dynamic/Whale/Cross"}} ]""")]
    [InlineData(42, """[ {"wait": 4.0}, {"tap": [-1.3, -2.05]}, {"wait": 0.3}, {"expect": {"active": "Dynamic/Spider/Cross"}} ]""")]
    // 41: tapping everything is no way through: the third tap on no fish shows its cross and loses.
    [InlineData(41, """[ {"wait": 0.5}, {"tap": [-1.35, -2.05]}, {"wait": 0.2}, {"tap": [0.5, 0.41]}, {"wait": 0.2}, {"tap": [1.02, 0.41]}, {"wait": 0.1}, {"expect": {"active": "Dynamic/Miss"}}, {"expect": {"inactive": "Dynamic/Life0"}} ]""")]
    // 46: the boy alone or the girl alone: a cross, lost (each is right from where they stand).
    [InlineData(46, """[ {"wait": 2.0}, {"tap": [-1.7, -2.45]}, {"wait": 0.3}, {"expect": {"active": "Dynamic/CardBoy/Cross"}} ]""")]
    [InlineData(46, """[ {"wait": 2.0}, {"tap": [0, -2.45]}, {"wait": 0.3}, {"expect": {"active": "Dynamic/CardGirl/Cross"}} ]""")]
    // 45: the dolphin carried to the nest shows its cross and loses, so trying both rows is no way through.
    [InlineData(45, """[ {"wait": 0.5}, {"press": [0, -2.45]}, {"move": [0, -0.75]}, {"move": [0.4, 0.95]}, {"release": true}, {"wait": 0.7}, {"press": [0, -2.45]}, {"move": [0, -0.75]}, {"move": [0.4, 0.95]}, {"release": true}, {"wait": 0.3}, {"expect": {"active": "Dynamic/Cross0"}} ]""")]
    // 49: the child led onto the road while the light is red: a cross, lost.
    [InlineData(49, """[ {"wait": 1.0}, {"drag": {"path": [[-1.85, -1.2], [0, -1.2], [1.95, -1.2]], "duration": 0.7}}, {"wait": 0.2}, {"expect": {"active": "Dynamic/Kid/Cross"}} ]""")]
    // 50: digging up the mound nearest the dog, where the paw prints do not lead, finds a stone: a cross, lost.
    [InlineData(50, """[ {"wait": 0.5}, {"drag": {"path": [[-2.35, -1.35], [-0.95, -1.35], [-0.95, -1.55], [-2.35, -1.55], [-2.35, -1.75], [-0.95, -1.75], [-0.95, -1.95], [-2.35, -1.95], [-2.35, -2.15], [-0.95, -2.15], [-2.35, -1.35]], "duration": 2.5}}, {"wait": 0.3}, {"expect": {"active": "Dynamic/MoundACross"}} ]""")]
    public void A_wrong_answer_loses(int n, string steps) => LevelChecks.Loses(n, steps);

    [Theory]
    [InlineData(41, "Dynamic/HintShelf")]
    [InlineData(43, "Dynamic/HintLeft")]
    [InlineData(49, "Dynamic/HintRing")]
    public void The_hint_shows_its_marker_in_the_level_only_when_asked_for(int n, string marker) => LevelChecks.HintMarkerShowsOnlyWhenAsked(n, marker);
}
