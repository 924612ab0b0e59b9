using System.Text.Json;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Content;
using Mindora.Engine.Media;
using Mindora.Services;
using Mindora.Shell;
using Mindora.Toolkit;
using Mindora.Tests.Engine;
using Xunit;

namespace Mindora.Tests.Levels;

/// <summary>
/// The brain-quiz levels 61 to 70 as shipped: each one's own walkthrough wins it, the tempting wrong
/// moves lose or change nothing, and what the finger must hit is big enough and inside the play band.
/// A level is played from its own file, so it is checked even while a level before it is still missing.
/// </summary>
[Collection("engine")]
public sealed class BrainQuizLevels_61_70_Tests : ShippedLevelTest
{
    [Theory]
    // 62: a tap on the hourglass, or a quarter turn of it, leaves the sand run out.
    [InlineData(62, """[ {"wait": 2.2}, {"tap": [0, -0.2]}, {"wait": 0.3}, {"drag": {"path": [[0, -1.0], [0.57, -0.77], [0.8, -0.2]], "duration": 0.5}}, {"wait": 1.0}, {"expect": {"active": "Dynamic/Hourglass/Done"}}, {"expect": {"inactive": "Dynamic/Hourglass/Running"}} ]""")]
    // 65: the milk by the hen and the egg by the cow: once every slot is filled those two show their crosses, cost a heart each and go back; the right two stay.
    [InlineData(65, """[ {"wait": 0.5}, {"drag": {"path": [[-2.05, -1.5], [-1.95, -0.45], [-1.95, -0.05]], "duration": 0.5}}, {"wait": 0.6}, {"drag": {"path": [[0.05, -1.55], [-0.65, -0.45], [-0.65, -0.05]], "duration": 0.5}}, {"wait": 0.6}, {"drag": {"path": [[1.25, -1.5], [0.65, -0.45], [0.65, -0.05]], "duration": 0.5}}, {"wait": 0.6}, {"drag": {"path": [[-0.95, -1.55], [1.95, -0.45], [1.95, -0.05]], "duration": 0.5}}, {"wait": 1.2}, {"expect": {"active": "Dynamic/SlotHen/Cross"}}, {"expect": {"active": "Dynamic/SlotCow/Cross"}}, {"expect": {"active": "Dynamic/SlotBee/Tick"}}, {"expect": {"active": "Dynamic/SlotSheep/Tick"}}, {"expect": {"inactive": "Dynamic/Life2"}}, {"expect": {"inactive": "Dynamic/Life1"}}, {"expect": {"active": "Dynamic/Life0"}} ]""")]
    // 66: the note rubbed all over with a bare finger shows nothing: only the pencil laid on it brings the message out.
    [InlineData(66, """[ {"wait": 0.5}, {"drag": {"path": [[-1.6, 1.2], [1.6, 1.2], [1.6, 0.85], [-1.6, 0.85], [-1.6, 0.5], [1.6, 0.5], [1.6, 0.15], [-1.6, 0.15], [-1.6, -0.2], [1.6, -0.2], [1.6, -0.55], [-1.6, -0.55], [-1.6, -0.9], [1.6, -0.9]], "duration": 3.0}}, {"wait": 1.0}, {"expect": {"inactive": "Dynamic/Found"}}, {"expect": {"active": "Dynamic/Blank"}} ]""")]
    // 67: carrying the crate over the ship is not enough: the crane cannot let go, so without a cut it stays hanging.
    [InlineData(67, """[ {"wait": 0.8}, {"drag": {"path": [[0.9, 1.8], [-1.9, 1.8]], "duration": 1.4}}, {"wait": 1.0}, {"drag": {"path": [[-1.9, 1.8], [1.75, 1.8]], "duration": 2.0}}, {"wait": 3.0}, {"expect": {"inactive": "Dynamic/Deck/Tick"}} ]""")]
    public void Skipping_the_trick_neither_wins_nor_loses(int n, string steps) => LevelChecks.NeitherWinsNorLoses(n, steps);

    [Theory]
    // 61: the string cut while the parrot flies back over the water drops the banana in: the crocodile eats it, a cross, lost.
    [InlineData(61, """[ {"wait": 4.0}, {"swipe": {"from": [-2.3, 1.0], "to": [2.3, 1.0], "duration": 0.1}}, {"wait": 2.5}, {"expect": {"active": "Dynamic/Croc/Cross"}} ]""")]
    // 63: the big ship put on the sea floor (it floats): a cross, lost.
    [InlineData(63, """[ {"wait": 0.5}, {"press": [0, -2.55]}, {"move": [0, -1.5]}, {"move": [0.4, -0.6]}, {"release": true}, {"wait": 0.3}, {"expect": {"active": "Dynamic/Cross1"}} ]""")]
    // 64: the feather (or the teddy) only pushes the balloon away: it flies off, a cross, lost.
    [InlineData(64, """[ {"wait": 0.5}, {"drag": {"path": [[-1.7, -2.35], [-0.8, -0.8], [0.3, 0.75]], "duration": 0.6}}, {"wait": 0.3}, {"expect": {"active": "Dynamic/Cross"}} ]""")]
    [InlineData(64, """[ {"wait": 0.5}, {"drag": {"path": [[0, -2.35], [0.2, -0.8], [0.3, 0.75]], "duration": 0.6}}, {"wait": 0.3}, {"expect": {"active": "Dynamic/Cross"}} ]""")]
    // 67: a cut before the crate is hooked drops the empty hook: a cross, lost; a cut over the water sinks the crate: a cross, lost.
    [InlineData(67, """[ {"wait": 0.8}, {"swipe": {"from": [0.2, 0.9], "to": [1.6, 0.9], "duration": 0.15}}, {"wait": 3.0}, {"expect": {"active": "Dynamic/CrossHook"}} ]""")]
    [InlineData(67, """[ {"wait": 0.8}, {"drag": {"path": [[0.9, 1.8], [-1.9, 1.8]], "duration": 1.4}}, {"wait": 1.0}, {"drag": {"path": [[-1.9, 1.8], [-0.1, 1.8]], "duration": 1.2}}, {"wait": 2.0}, {"swipe": {"from": [-0.8, 0.9], "to": [0.6, 0.9], "duration": 0.15}}, {"wait": 3.0}, {"expect": {"active": "Dynamic/CrossSea"}} ]""")]
    // 65: a guess with three or four things at the wrong animals costs all three hearts: lost.
    [InlineData(65, """[ {"wait": 0.5}, {"drag": {"path": [[0.05, -1.55], [1.95, -0.45], [1.95, -0.05]], "duration": 0.5}}, {"wait": 0.6}, {"drag": {"path": [[-2.05, -1.5], [0.65, -0.45], [0.65, -0.05]], "duration": 0.5}}, {"wait": 0.6}, {"drag": {"path": [[1.25, -1.5], [-0.65, -0.45], [-0.65, -0.05]], "duration": 0.5}}, {"wait": 0.6}, {"drag": {"path": [[-0.95, -1.55], [-1.95, -0.45], [-1.95, -0.05]], "duration": 0.5}}, {"wait": 1.0}, {"expect": {"inactive": "Dynamic/Life0"}} ]""")]
    // 68: the peg pulled before a bridge is drawn: he rolls off the ledge into the gap, a cross, lost.
    [InlineData(68, """[ {"wait": 2.2}, {"tap": [-1.05, 0.55]}, {"wait": 3.0}, {"expect": {"active": "Dynamic/Cross"}} ]""")]
    // 69: the moon, the planet and the shooting star are no stars: each costs a heart, the third loses.
    [InlineData(69, """[ {"wait": 0.5}, {"tap": [-0.7, 0.55]}, {"wait": 0.3}, {"tap": [0.45, 1.35]}, {"wait": 0.3}, {"expect": {"active": "Dynamic/Life0"}}, {"tap": [-1.75, 0.0]}, {"wait": 0.2}, {"expect": {"active": "Dynamic/Miss"}} ]""")]
    // 70: the rabbit (dealt first) put on the top step: a cross, lost — the fox came before it.
    [InlineData(70, """[ {"wait": 3.0}, {"press": [0, -2.6]}, {"move": [0, -1.4]}, {"move": [0, 0.1]}, {"release": true}, {"wait": 0.3}, {"expect": {"active": "Dynamic/CrossFirst"}} ]""")]
    public void A_wrong_answer_loses(int n, string steps) => LevelChecks.Loses(n, steps);

    [Theory]
    [InlineData(61, "Dynamic/HintMark")]
    [InlineData(69, "Dynamic/HintRing")]
    public void The_hint_shows_its_marker_in_the_level_only_when_asked_for(int n, string marker) => LevelChecks.HintMarkerShowsOnlyWhenAsked(n, marker);
}
