/*
 * Checks the tutorial overlays, the hint objects, the pointing hand and the pulsing hint line that
 * guide a player. Which tutorials were seen is kept in the preferences, so each test runs on its
 * own temporary profile. Hint objects subscribe to the level map through shared state that
 * outlives a scene and must be cleared first. The rest is checked by stepping frames and tapping
 * the screen through Host.
 */
using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Storage;
using Mindora.Tests.Core;
using Mindora.Tests.UI;
using Xunit;

namespace Mindora.Tests.Game;

[Collection("engine")]
public class HintOverlayTests : UITestBase
{
    private readonly TempProfile _profile = new();

    public override void Dispose()
    {
        // The base class is torn down first, while the profile still exists.
        base.Dispose();
        _profile.Dispose();
    }

    private static GameObject Tutorial(string name, bool always)
    {
        var go = new GameObject("Tut");
        go.SetActive(false);
        // The name and the flag are set while the object is inactive, since activation decides at
        // once whether it shows.
        go.AddComponent(new TutController { nameTut = name, isAlwayActive = always });
        go.SetActive(true);
        return go;
    }

    [Theory]
    [InlineData(false, new[] { true, false, false }, 1)]
    [InlineData(true, new[] { true, true, true }, 0)]
    public void A_tutorial_shows_once_per_name_unless_it_always_shows(bool always, bool[] shownOnVisits, int stored)
    {
        // Each visit builds a new object, so only the stored record can hide the second one. The
        // overlay that always shows leaves no record, so its value stays 0.
        for (int visit = 0; visit < shownOnVisits.Length; visit++)
        {
            var tut = Tutorial("TutDragLv3", always);
            Host.Frames(1);
            Assert.Equal(shownOnVisits[visit], tut.activeSelf);
            EngineObject.Destroy(tut);
            Host.Frames(1);
        }
        Assert.Equal(stored, Prefs.GetInt("TutDragLv3", 0));
        // Another tutorial name has its own record.
        Assert.True(Tutorial("TutCutLv9", always).activeSelf);
    }

    [Theory]
    [InlineData(typeof(CheckTouchHint))]
    [InlineData(typeof(TutController))]
    public void A_touch_on_a_hud_button_leaves_the_overlay_and_a_touch_on_the_level_dismisses_it(Type kind)
    {
        Button("Pause", 900, 1750, 150, 150);
        var overlay = new GameObject("Overlay");
        overlay.SetActive(false);
        var c = overlay.AddComponent(kind);
        // Without this flag a stored record, not the touch, could decide whether the overlay is
        // visible.
        if (c is TutController t) t.isAlwayActive = true;
        overlay.SetActive(true);
        Host.Frames(1);

        // This is the middle of the button: 900 + 75 and 1750 + 75. The second tap lies outside it
        // and counts as a touch on the level.
        Host.TapScreen(new Vector2(975, 1825));
        Assert.True(overlay.activeSelf);
        Host.TapScreen(new Vector2(540, 900));
        Assert.False(overlay.activeSelf);
    }

    [Fact]
    public void Every_enabled_hint_object_answers_one_hint_request_and_a_disabled_one_does_not()
    {
        // Subscribers are held by the class, not by one map, so hints left from an earlier test
        // would answer as well.
        BrainQuizLevelMap.ClearHintSubscribers();
        var map = new GameObject("Level").AddComponent(new BrainQuizLevelMap { hintType = HintType.Other });
        var a = new GameObject("ArrowA").AddComponent(new HintObj());
        var b = new GameObject("ArrowB").AddComponent(new HintObj());
        var c = new GameObject("ArrowC").AddComponent(new HintObj());
        var shown = new List<string>();
        a.actionHint.AddListener(() => shown.Add("a"));
        b.actionHint.AddListener(() => shown.Add("b"));
        c.actionHint.AddListener(() => shown.Add("c"));
        // Disabling the component and, further down, deactivating the whole object both end the
        // subscription; enabling it again restores it.
        c.enabled = false;
        map.ShowHint();
        Assert.Equal(new[] { "a", "b" }, shown);

        shown.Clear();
        b.gameObject.SetActive(false);
        c.enabled = true;
        map.ShowHint();
        Assert.Equal(new[] { "a", "c" }, shown);
    }

    [Fact]
    public void The_hand_hides_itself_at_start_and_shows_where_it_is_set_up()
    {
        var hand = new GameObject("Hand");
        var h = hand.AddComponent(new HandTut());
        Host.Frames(1);
        Assert.Same(h, HandTut.Instance);
        Assert.False(hand.activeSelf);
        h.SetUp(new Vector3(1, -2, 0));
        Assert.True(hand.activeSelf);
        Assert.Equal(new Vector3(1, -2, 0), hand.transform.localPosition);
        // Only this child bobs. The root must stay where SetUp put it, as that is the place
        // pointed at.
        var art = hand.transform.Find("Hand")!;
        var y0 = art.localPosition.Y;
        Host.Seconds(0.2f);
        Assert.NotEqual(y0, art.localPosition.Y); // it bobs
        Assert.Equal(new Vector3(1, -2, 0), hand.transform.localPosition);
        h.Hide();
        Assert.False(hand.activeSelf);
    }

    [Fact]
    public void A_segment_pulls_its_line_in_from_the_markers_and_pulses_while_active()
    {
        var obj = new GameObject("Seg");
        // The segment takes its markers by child order, so A goes to the start point and B to the
        // end point.
        new GameObject("A").transform.SetParent(obj.transform, false);
        new GameObject("B").transform.SetParent(obj.transform, false);
        var lr = new GameObject("Line").AddComponent(new LineRenderer());
        var seg = new HintSegment(obj, lr, new Vector3(0, 0, 0), new Vector3(11, 0, 0), new List<Sprite>(), 0, 2f);
        Assert.False(obj.activeSelf);
        Assert.Equal(2, lr.positionCount);
        // On a line of length 11 each end is pulled in by 1/11, about 0.09, so it runs from 0.09
        // to 10.91 and the markers keep the exact points, moved to depth -2.
        Assert.Equal(1f / 11f, lr.GetPosition(0).X, 4);
        Assert.Equal(11f - 1f / 11f, lr.GetPosition(1).X, 4);
        Assert.Equal(new Vector3(0, 0, -2), obj.transform.GetChild(0).position);
        Assert.Equal(new Vector3(11, 0, -2), obj.transform.GetChild(1).position);
        Assert.Equal(2f, seg.timeSinceStart);

        // Two points at the same place: no direction, so the ends stay on the points.
        var lr2 = new GameObject("Line2").AddComponent(new LineRenderer());
        // Dividing by a length of zero would give NaN positions, so this case must skip the inset.
        new HintSegment(new GameObject("Seg2"), lr2, Vector3.One, Vector3.One, new List<Sprite>(), 1, -1f);
        Assert.Equal(Vector3.One, lr2.GetPosition(0));

        // The braces add seg to the list that Hint creates itself; they do not replace it.
        var hint = new GameObject("Hint").AddComponent(new Hint { list = { seg } });
        seg.Active();
        Assert.True(obj.activeSelf);
        var alphas = new List<float>();
        // The alpha follows a sine that moves 0.1 a frame and begins at Active, not at the stored
        // time of 2. A cycle is 2π / 0.1, about 63 frames, and the sine is above zero in 32 of
        // them: frames 1 to 31 and frame 63.
        for (int i = 0; i < 63; i++) { Host.Frames(1); alphas.Add(lr.startColor.a); }
        Assert.Equal(MathF.Sin(0.1f), alphas[0], 4);
        Assert.InRange(alphas.Count(a => a > 0), 29, 33); // visible about half of the cycle
        Assert.Equal(1, hint.Count());
        hint.Clean();
        Assert.False(seg.isActivated);
        Assert.False(obj.activeSelf);
    }
}
