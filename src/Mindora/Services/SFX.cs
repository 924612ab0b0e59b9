/*
 * Gives callers of SoundManager a fixed set of sound names, which SoundBank.FromLibrary walks to
 * request clips from the sound library.
 */
namespace Mindora.Services;

/// <summary>The game's sound identifiers; the sound table maps each to a clip.</summary>
public enum SFX
{
    /// <summary>
    /// The spelling is the lookup key, through ToString, so renaming a member changes the clip
    /// requested; two members sharing a number would become indistinguishable.
    /// </summary>
    clickSFX = 0, theme = 1, popUpOpen = 2, popUpClose = 3, backhome = 4, nextLevel = 5, openGame = 6, restart = 7,
    endgame = 8, endgamefail = 9, firework = 10, clap = 11, purchase = 12, win1 = 13, win2 = 14, lose1 = 15, lose2 = 16,
    evidences = 17, show = 18, dragpin = 19, menutheme = 20, smoke = 21, slice = 22, drop = 23, bodydropchest = 24,
    switchpad = 25, ice = 26, trap = 27, waterStream = 28, clickAnswer = 29, trueAnswer = 30, falseAnswer = 31,
    popup2 = 32, timer = 33, homeClick = 34, rewind = 35, timerContinue = 36, drawSfx = 37, eat = 38, beforeEnd = 39,
    spin = 40, endSpin = 41, carStart = 42, carBipBip = 43, carRun = 44,
}
