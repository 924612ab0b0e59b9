/*
 * Checks the rules of clue-and-answer levels. Case builds three clues, a right and a wrong answer,
 * a registry that knows the clues, and a notice shown when an answer comes too early. A tap on a
 * clue runs its action, which lowers a counter; a tap on an answer asks the registry first, then
 * shows its mark and wins or loses through MiniController. The remaining tests cover self-winning
 * clues, the plain countdown, and the timing of the notice's fade and its tap limit.
 */
using System.Numerics;
using Mindora.Engine;
using Mindora.Services;
using Mindora.Toolkit;
using Xunit;

namespace Mindora.Tests.Toolkit;

/// <summary>
/// Shares the collection with the other engine tests so that they do not run in parallel; the
/// static SoundManager.Instance and its list of played sounds would otherwise mix between them.
/// </summary>
[Collection("engine")]
public class EvidenceTests : ToolkitTest
{
    /// <summary>
    /// Each run of the clue's action lowers the counter on "Found" by one, so a test can tell how
    /// often the clue acted. The separating comma is added only when there are extra fields.
    /// </summary>
    private static string Clue(string name, float x, string type = "EvidenceObj", string fields = "") =>
        O(name, Circle(0.3f, false) + "," + C(type, fields + (fields.Length > 0 ? ", " : "") + "\"action\": [ " + Call("Found", "CountingEvidenceToAction", "DecreaseEvidence") + " ]"), x, 2);

    /// <summary>
    /// The answer's child Mark starts hidden and is its stateObj, so a visible mark means the tap
    /// was accepted. The op argument decides whether Judge wins or loses.
    /// </summary>
    private static string Answer(string name, float x, string type, string op) =>
        O(name, Circle(0.4f, false) + "," + C(type, $$"""
            "stateObj": { "ref": "Map/Dynamic/{{name}}/Mark" },
            "action": [ { "target": "Map/Dynamic/Judge", "component": "MiniController", "op": "{{op}}" } ]
            """), x, -2, extra: $$""", "children": [ { "name": "Mark", "active": false } ]""");

    /// <summary>
    /// Text starts inactive, which lets NoticeShowing tell whether the notice has been played at
    /// all.
    /// </summary>
    private static string Notice => O("Notice", C("SpriteRenderer") + "," + C("AnimShowEvidence", """
        "textObj": { "ref": "Map/Dynamic/Notice/Text" }, "startColor": "#FFFFFF", "srStartColor": "#3B2C4A",
        "sr": { "ref": "Map/Dynamic/Notice", "component": "SpriteRenderer" }
        """), 0, 0, extra: """, "children": [ { "name": "Text", "active": false, "components": [ { "type": "SpriteRenderer" } ] } ]""");

    /// <summary>
    /// The type names are parameters because the same rules are tested on two sets of components.
    /// clueType is used both to create the clues and in the registry's references, so the two
    /// always agree.
    /// </summary>
    private void Case(string registry = "InLevelController", string clueType = "EvidenceObj", string answerType = "AnswerObj", string clueFields = "")
    {
        CountOutcomes();
        Play(Clue("C1", -2, clueType, clueFields), Clue("C2", 0, clueType, clueFields), Clue("C3", 2, clueType, clueFields),
             Answer("Right", 1.5f, answerType, "OnFinish"), Answer("Wrong", -1.5f, answerType, "OnLose"),
             O("Case", C(registry, $$"""
                 "listEnvoices": [ { "ref": "Map/Dynamic/C1", "component": "{{clueType}}" }, { "ref": "Map/Dynamic/C2", "component": "{{clueType}}" }, { "ref": "Map/Dynamic/C3", "component": "{{clueType}}" } ],
                 "showObj": { "ref": "Map/Dynamic/Notice", "component": "AnimShowEvidence" }
                 """)),
             Notice,
             O("Found", C("CountingEvidenceToAction", "\"numberOfEvidence\": 100")),
             O("Judge", C("MiniController")));
    }

    /// <summary>
    /// Turns the countdown from 100 into a count of actions run. The start value is far above the
    /// number of taps in these tests, so the counter does not reach zero.
    /// </summary>
    private int Found => 100 - Comp<CountingEvidenceToAction>("Found").numberOfEvidence;
    private bool NoticeShowing => Obj("Notice/Text").activeSelf;

    [Theory]
    [InlineData("InLevelController", "EvidenceObj", "AnswerObj")]
    [InlineData("EvidenceControl", "EvidenceObjNew", "AnswerObjNew")]
    public void An_answer_before_the_last_clue_only_shows_the_notice_and_locks_answers(string registry, string clue, string answer)
    {
        Case(registry, clue, answer);
        Host.Tap(new(-2, 2));
        Host.Tap(new(0, 2));
        Host.Tap(new(1.5f, -2));          // two of three clues: too early
        Assert.True(NoticeShowing);
        Assert.False(Obj("Right/Mark").activeSelf);
        Assert.Equal(0, Wins);
        // All clues are now found, so only the lock started by the early answer can be what stops
        // the next tap.
        Host.Tap(new(2, 2));              // the last clue, then the right answer within the lock
        Host.Tap(new(1.5f, -2));
        Assert.Equal(0, Wins);
        Host.Seconds(0.5f);
        Host.Tap(new(1.5f, -2));          // after the 0.5 s lock it counts
        Assert.Equal(1, Wins);
        Assert.True(Obj("Right/Mark").activeSelf);
    }

    [Fact]
    public void Two_answers_within_half_a_second_count_only_the_first()
    {
        Case();
        // Finds all three clues first, so the answers that follow are judged and not turned away
        // by the registry.
        foreach (var x in new[] { -2f, 0f, 2f }) Host.Tap(new(x, 2));
        Host.Tap(new(-1.5f, -2));         // wrong answer
        Host.Tap(new(1.5f, -2));          // the right one, 2 frames later: ignored
        Assert.True(Map.isFinished);
        // The map is already finished, but the outcomes are read only after 1.2 s, so that a
        // delayed loss is counted and a late win would show up.
        Host.Seconds(1.2f);
        Assert.Equal(1, Losses);
        Assert.Equal(0, Wins);
    }

    [Fact]
    public void After_the_map_finished_answer_taps_are_ignored()
    {
        Case();
        foreach (var x in new[] { -2f, 0f, 2f }) Host.Tap(new(x, 2));
        // Finishing the map directly, with no answer tapped before, means the half-second answer
        // lock cannot be the reason the next tap is ignored.
        Map.Finish();
        Host.Tap(new(-1.5f, -2));
        Assert.False(Obj("Wrong/Mark").activeSelf);
    }

    [Fact]
    public void A_clue_without_once_only_plays_its_sound_on_the_first_tap_and_acts_on_every_tap()
    {
        Case("EvidenceControl", "EvidenceObjNew", "AnswerObjNew");
        var played = SoundManager.Instance!.Played;
        // Cleared so that the final check sees only sounds caused by the taps below. Three taps
        // must then give three actions but one sound.
        played.Clear();
        for (int i = 0; i < 3; i++) Host.Tap(new(-2, 2));
        Assert.Equal(3, Found);
        Assert.Single(played);
    }

    [Fact]
    public void A_once_only_clue_acts_once()
    {
        // Same three taps as in the test above, but with isOnceTimeTap the action itself is
        // limited to the first.
        Case("EvidenceControl", "EvidenceObjNew", "AnswerObjNew", "\"isOnceTimeTap\": true");
        for (int i = 0; i < 3; i++) Host.Tap(new(-2, 2));
        Assert.Equal(1, Found);
    }

    [Fact]
    public void The_walk_over_the_clues_stops_at_the_first_missing_one_and_plays_the_notice_once()
    {
        Case("EvidenceControl", "EvidenceObjNew", "AnswerObjNew");
        Comp<EvidenceObjNew>("C1").Active();
        // C2 is left out between two active clues, so the walk gets past C1 and stops in the
        // middle of the list.
        Comp<EvidenceObjNew>("C3").Active();
        var played = SoundManager.Instance!.Played;
        played.Clear();
        // This is more than a query: when a clue is missing it also shows the notice, with its
        // sound, which is why a single call is made and one sound expected.
        Assert.False(Comp<EvidenceControl>("Case").isActiveAllEnvoices());
        Assert.Single(played);
        Assert.True(NoticeShowing);
    }

    [Fact]
    public void An_empty_registry_lets_answers_work_at_once()
    {
        CountOutcomes();
        // The registry has neither clues nor a notice. With nothing missing, the first tap on the
        // answer wins.
        Play(Answer("Right", 0, "AnswerObjNew", "OnFinish"), O("Case", C("EvidenceControl")), O("Judge", C("MiniController")));
        Host.Tap(new(0, -2));
        Assert.Equal(1, Wins);
    }

    [Fact]
    public void Self_winning_clues_fire_their_action_once()
    {
        Play(Clue("C1", -2, "EvidenceAutoObj"), Clue("C2", 2, "EvidenceAutoObj"),
             O("Hunt", C("EvidencesControlAuto", """
                 "listEnvoices": [ { "ref": "Map/Dynamic/C1", "component": "EvidenceAutoObj" }, { "ref": "Map/Dynamic/C2", "component": "EvidenceAutoObj" } ],
                 "action": [ { "target": "Map/Dynamic/Wins", "component": "CountingEvidenceToAction", "op": "DecreaseEvidence" } ]
                 """)),
             O("Found", C("CountingEvidenceToAction", "\"numberOfEvidence\": 100")),
             O("Wins", C("CountingEvidenceToAction", "\"numberOfEvidence\": 100")));
        Host.Tap(new(-2, 2));
        Host.Tap(new(2, 2));
        // Both clues are already found. Checking again and activating a found clue again are the
        // two ways the win action could run twice, and 99 shows that it ran once.
        Comp<EvidencesControlAuto>("Hunt").CheckWin();
        Comp<EvidenceAutoObj>("C1").Active();
        Assert.Equal(99, Comp<CountingEvidenceToAction>("Wins").numberOfEvidence);
        Assert.True(Comp<EvidencesControlAuto>("Hunt").isEndGame);
    }

    [Fact]
    public void A_clue_counter_of_three_fires_on_the_third_call_and_never_again()
    {
        Play(O("Count", C("CountingEvidenceToAction", "\"numberOfEvidence\": 3, \"action\": [ " + Show("Done") + " ]")),
             O("Done", "", extra: ", \"active\": false"));
        var c = Comp<CountingEvidenceToAction>("Count");
        c.DecreaseEvidence(); c.DecreaseEvidence();
        Assert.False(Obj("Done").activeSelf);
        c.DecreaseEvidence();
        Assert.True(Obj("Done").activeSelf);
        // Hidden again by hand, so a second run of the action would be visible as Done coming
        // back.
        Obj("Done").SetActive(false);
        c.DecreaseEvidence();
        Assert.False(Obj("Done").activeSelf);
        Assert.True(c.isActive);
    }

    [Fact]
    public void The_notice_fades_in_holds_and_fades_out_and_a_new_call_restarts_it()
    {
        Play(Notice);
        var notice = Comp<AnimShowEvidence>("Notice");
        var sr = Obj("Notice").GetComponent<SpriteRenderer>()!;
        notice.Fade();
        // Twenty steps of 0.02 s each way: two frames a step at 60 frames a second.
        Host.Seconds(0.2f);
        Assert.InRange(sr.color.a, 0.2f, 0.8f);
        // Twenty steps of two frames take about 0.67 s. At 0.75 s in total the fade-in is complete
        // and the notice is holding at full opacity.
        Host.Seconds(0.55f);
        Assert.Equal(1f, sr.color.a, 3);
        notice.Fade();                   // restart: back to transparent, first step taken
        Assert.InRange(sr.color.a, 0f, 0.06f);
        Host.Seconds(0.3f);
        Assert.InRange(sr.color.a, 0.2f, 0.8f);
        // About 1.7 s after the restart, which covers both fades of 0.67 s and the hold between
        // them.
        Host.Seconds(1.4f);
        Assert.Equal(0f, sr.color.a, 3);
        // The fade ends by making the colour transparent; the text object itself stays active.
        Assert.True(Obj("Notice/Text").activeSelf);
    }

    [Fact]
    public void The_notice_on_tap_plays_at_most_every_half_second()
    {
        Play(Notice, O("Hint", Circle(0.5f, false) + "," + C("ShowNoticeOnTap", "\"showObj\": { \"ref\": \"Map/Dynamic/Notice\", \"component\": \"AnimShowEvidence\" }"), 2, 2));
        var played = SoundManager.Instance!.Played;
        played.Clear();
        Host.Tap(new(2, 2));
        Host.Tap(new(2, 2));
        Assert.Single(played);
        // Only after this wait may a tap play the notice again, so three taps give two sounds.
        Host.Seconds(0.5f);
        Host.Tap(new(2, 2));
        Assert.Equal(2, played.Count);
    }
}
