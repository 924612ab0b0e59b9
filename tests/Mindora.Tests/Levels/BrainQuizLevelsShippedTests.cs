using Mindora.Engine;
using Mindora.Engine.Content;
using Mindora.Services;
using Mindora.Shell;
using Mindora.Toolkit;
using Mindora.Tests.Engine;
using Xunit;

namespace Mindora.Tests.Levels;

/// <summary>
/// What every brain-quiz level from 41 on must be as shipped, level by level: its own walkthrough wins
/// it, every text it shows is in every language, and what the finger must hit is big enough and inside
/// the play band. Each level is played from its own file, so it is checked even while a level before
/// it is missing. The blocks' own test files hold the moves particular to each level.
/// </summary>
[Collection("engine")]
public sealed class BrainQuizLevelsShippedTests : ShippedLevelTest
{
    public static TheoryData<int> Levels() => LevelChecks.Shipped(41, 100);

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_walkthrough_wins_the_level(int n)
    {
        var doc = Resources.LoadDocument($"BrainQuiz/Level {n}");
        Assert.NotEmpty(doc.Walkthrough);
        var o = LevelChecks.Play(n, doc.Walkthrough);
        Assert.True(o.Won, $"level {n}: {o.Message}");
        Assert.False(o.Lost, $"level {n} reported a loss as well");
    }

    // A mistyped key would show an empty label.
    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_text_of_the_level_is_in_every_language(int n)
    { LevelChecks.TextsInVocabulary(n, Localization.LanguageCodes); }

    private static readonly Type[] TapTypes =
        { typeof(TapActionObj), typeof(MultiTimeTapAction), typeof(SpriteButton), typeof(EvidenceObj), typeof(AnswerObj), typeof(CheckThrow),
          typeof(TouchBombHandler), typeof(Mindora.Levels.FindObj), typeof(DragToScaleObj), typeof(Mindora.Levels.ButtonLockLv47),
          typeof(Mindora.Levels.SelectionHandler), typeof(Mindora.Levels.EscapeObject), typeof(Mindora.Levels.Lv76CheckDrag),
          typeof(ShowNoticeOnTap), typeof(Mindora.Modes.BallSort.BallHolder) };

    [Theory]
    [MemberData(nameof(Levels))]
    public void What_the_finger_must_hit_is_large_enough_and_inside_the_play_band(int n)
    {
        int checkedCount = LevelChecks.TargetsFitTheFinger(n, TapTypes);
        var root = Resources.LoadDocument($"BrainQuiz/Level {n}").Root;
        // Levels played by cutting, drawing, rubbing, turning, shaking, tilting or carrying the dealt emoji from anywhere have nothing of the kind.
        bool anywhere = root.GetComponentsInChildren<SliceController>(true).Any() || root.GetComponentsInChildren<DrawingManager>(true).Any()
            || root.GetComponentsInChildren<Mindora.Modes.Emoji.DragToMoveEmoji>(true).Any() || root.GetComponentsInChildren<ScratchToReveal>(true).Any()
            || root.GetComponentsInChildren<DestructibleSprite>(true).Any() || root.GetComponentsInChildren<DragToRotate>(true).Any()
            || root.GetComponentsInChildren<CheckShake>(true).Any() || LevelChecks.PlayedByTilting(root);
        Assert.True(checkedCount > 0 || anywhere, $"level {n} has nothing to tap or drag");
    }
}
