/*
 * Plays small levels headless while feeding them phone accelerations, and checks what the tilt
 * components make of them. The string helpers write level JSON, Play loads it, and a test then
 * moves the phone either through Host.Tilt and Host.Shake or by setting Host.Script.Acceleration
 * and running frames. Results are read from Physics2D.gravity, which is static and outlives a
 * level, or from a hidden object that a check's action list shows. An acceleration set by hand
 * takes effect only in the frames run after it.
 */
using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Toolkit;
using Xunit;

namespace Mindora.Tests.Toolkit;

/// <summary>The tilt mechanics: gravity that leans with the phone, and a check that fires on a held tilt.</summary>
[Collection("engine")]
public class TiltTests : ToolkitTest
{
    /// <summary>
    /// With radius 0.3 at y -1.5 the ball's lowest point is -1.8, a drop of 0.2 onto the floor,
    /// whose top is at -2.2 + 0.2 = -2.
    /// </summary>
    private static string Ball(float x = 0, float y = -1.5f) =>
        O("Ball", C("CircleCollider2D", "\"radius\": 0.3") + "," + C("Rigidbody2D", "\"bodyType\": \"Dynamic\""), x, y);
    private static string Floor => O("Floor", C("BoxCollider2D", "\"size\": [8, 0.4]"), 0, -2.2f);
    private static string Leaning(string fields = "") => O("Lean", C("TiltGravity", fields));

    /// <summary>The ball lands and settles (it falls asleep) before anything tilts.</summary>
    private void Settle() => Host.Frames(120);

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_ball_at_rest_rolls_to_the_low_side_of_the_tilted_phone(float side)
    {
        // The ball is let settle first, so the change of gravity has to move a body that is
        // already at rest.
        Play(Ball(), Floor, Leaning());
        Settle();
        var start = At("Ball");
        Host.Tilt(side, 1.2f);
        var moved = At("Ball").X - start.X;
        // Multiplying by side lets one threshold serve both directions: a move of -0.7 with side
        // -1 gives 0.7, while a roll the wrong way comes out negative.
        Assert.True(moved * side > 0.5f, $"the ball moved {moved} tilting {side}");
        // Level again, the world's own gravity is back.
        Assert.Equal(new Vector2(0, -9.81f), Physics2D.gravity);
    }

    [Fact]
    public void The_gravity_leans_with_the_phone_but_no_further_than_its_limit()
    {
        Play(Ball(), Floor, Leaning("\"maxAngle\": 20"));
        Host.Script.Acceleration = new Vector3(DeviceMotion.JoltStrength, -1, 0);   // a jolt reads as 71 degrees
        Host.Frames(2);
        var g = Physics2D.gravity;
        // Atan2(g.X, -g.Y) is the angle from straight down, positive to the right: (0, -9.81)
        // gives 0, and the limit of 20 gives about (3.36, -9.22).
        Assert.Equal(20f, MathF.Atan2(g.X, -g.Y) * 180f / MathF.PI, 2);
        // Gravity is turned, not strengthened, so its length stays that of the world's own.
        Assert.Equal(9.81f, g.Length(), 3);
        Host.Script.Acceleration = new Vector3(-0.2f, -1, 0);                       // a slight lean left: followed as it is
        Host.Frames(1);
        g = Physics2D.gravity;
        // This lean is about 11 degrees, inside the limit of 20, so it must come through unclamped
        // and with its sign.
        Assert.Equal(DeviceTilt.Degrees(new Vector3(-0.2f, -1, 0)), MathF.Atan2(g.X, -g.Y) * 180f / MathF.PI, 2);
        Host.Script.Acceleration = new Vector3(0, -1, 0);
    }

    [Fact]
    public void The_phones_picture_shows_only_while_it_leans_and_turns_as_it_does()
    {
        // The phone object starts inactive, so the component has to reach it through the
        // reference. The extra text brings its own leading comma because O puts it straight after
        // the position.
        Play(Leaning("\"phone\": { \"ref\": \"Map/Dynamic/Phone\" }"), O("Phone", "", 2, 2, extra: ", \"active\": false"));
        Host.Frames(2);
        Assert.False(Obj("Phone").activeSelf);
        Host.Script.Acceleration = new Vector3(DeviceMotion.TiltStrength, -1, 0);   // held to the right: turned clockwise
        Host.Frames(1);
        Assert.True(Obj("Phone").activeSelf);
        // A clockwise turn is a negative Z angle, hence the minus. Wrapping makes a turn read as
        // 325 degrees compare equal to -35.
        Assert.Equal(-DeviceTilt.Degrees(Host.Script.Acceleration), Mathf.WrapAngle(Obj("Phone").transform.localEulerAngles.Z), 2);
        Host.Script.Acceleration = new Vector3(0, -1, 0);
        Host.Frames(1);
        Assert.False(Obj("Phone").activeSelf);
    }

    [Fact]
    public void Switched_off_or_gone_with_its_level_it_puts_the_worlds_gravity_back()
    {
        Play(Ball(), Floor, Leaning());
        Host.Script.Acceleration = new Vector3(0.7f, -1, 0);
        Host.Frames(2);
        Assert.NotEqual(new Vector2(0, -9.81f), Physics2D.gravity);
        Comp<TiltGravity>("Lean").SetTilting(false);
        // No frame runs after SetTilting(false), so the call itself must restore the gravity.
        Assert.Equal(new Vector2(0, -9.81f), Physics2D.gravity);
        Host.Frames(2);
        Assert.Equal(new Vector2(0, -9.81f), Physics2D.gravity);   // held tilted, it stays off
        Comp<TiltGravity>("Lean").SetTilting(true);
        Host.Frames(2);
        Assert.NotEqual(new Vector2(0, -9.81f), Physics2D.gravity);
        // The retry comes while gravity still leans. Once the phone is level the gravity must be
        // straight again, which would fail if the reloaded level took the leaning value for the
        // world's own.
        GC.Retry();
        Host.Frames(2);
        Host.Script.Acceleration = new Vector3(0, -1, 0);
        Host.Frames(2);
        Assert.Equal(new Vector2(0, -9.81f), Physics2D.gravity);
        GC.Clear();
        Assert.Equal(new Vector2(0, -9.81f), Physics2D.gravity);
    }

    /// <summary>
    /// The comma is added only when there are fields, since a leading one would break the JSON.
    /// Firing shows "Done", which is how the tests see it.
    /// </summary>
    private static string Checking(string fields) =>
        O("Check", C("CheckTilt", fields + (fields.Length > 0 ? ", " : "") + "\"action\": [ " + Show("Done") + " ]"));
    private static string Flag(string name) => O(name, "", 4, 4, extra: ", \"active\": false");

    /// <summary>
    /// Rows without a side accept a tilt either way. The rows that must not fire each miss by one
    /// condition: the wrong side, too short a hold, too small an angle, or a motion that does not
    /// last.
    /// </summary>
    public static TheoryData<string, string, bool> Tilts() => new()
    {
        // fields, what the phone does ("tilt side seconds" | "shake seconds" | "jolt side"), fires
        { "\"side\": \"Right\"", "tilt 1 1", true },
        { "\"side\": \"Right\"", "tilt -1 1", false },
        { "\"side\": \"Left\"", "tilt -1 1", true },
        { "", "tilt -1 1", true },
        { "", "tilt 1 1", true },
        { "\"holdTime\": 0.5", "tilt 1 0.4", false },          // let go too soon (it leans after 0.15 s)
        { "\"angle\": 40", "tilt 1 2", false },                  // a full tilt is 35 degrees
        { "\"angle\": 15", "tilt 0.3 2", false },                // a part tilt: 12 degrees
        { "", "shake 1", false },                                 // back and forth too fast to hold
        { "", "jolt -1", false },
        { "\"holdTime\": 0", "jolt 1", true },                    // with no hold time even a jolt counts
    };

    /// <summary>
    /// Plays one move from the table; "tilt 1 0.4" becomes Host.Tilt(1, 0.4). The local F reads the
    /// word at an index and hides the inherited F, which formats a number.
    /// </summary>
    private void Do(string move)
    {
        var w = move.Split(' ');
        float F(int i) => float.Parse(w[i], System.Globalization.CultureInfo.InvariantCulture);
        switch (w[0])
        {
            case "tilt": Host.Tilt(F(1), F(2)); break;
            case "shake": Host.Shake(DeviceMotion.JoltStrength, F(1)); break;
            case "jolt":
                // The jolt is given for a single frame, left for a negative side and right for a
                // positive one. The ten frames after it step the same DeviceMotion with no input,
                // so the jolt plays out from its own state.
                var m = new DeviceMotion();
                Host.Script.Acceleration = m.Step(1f / 60f, 0, F(1) < 0, F(1) > 0, false);
                Host.Frames(1);
                for (int i = 0; i < 10; i++) { Host.Script.Acceleration = m.Step(1f / 60f, 0, false, false, false); Host.Frames(1); }
                break;
        }
        Host.Frames(5);
    }

    [Theory]
    [MemberData(nameof(Tilts))]
    public void A_held_tilt_fires_the_check_once_and_a_jolt_or_a_shake_does_not(string fields, string move, bool fires)
    {
        Play(Checking(fields), Flag("Done"));
        Do(move);
        Assert.Equal(fires, Obj("Done").activeSelf);
        // Firing also switches the check off, so isActive is the opposite of the expected result.
        Assert.Equal(!fires, Comp<CheckTilt>("Check").isActive);
    }

    [Fact]
    public void The_check_waits_while_the_level_is_frozen()
    {
        Play(Checking("\"holdTime\": 0.3"), Flag("Done"));
        GameController.Instance!.canTap = false;
        // This hold is five times the 0.3 s needed, so only the freeze can keep the check from
        // firing.
        Host.Tilt(1, 1.5f);
        Assert.False(Obj("Done").activeSelf);
        GameController.Instance!.canTap = true;
        Host.Tilt(1, 1f);
        Assert.True(Obj("Done").activeSelf);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_tilt_does_not_shake_the_phone_while_a_short_left_press_still_does(float side)
    {
        Play(O("Shake", C("CheckShake", "\"action\": [ " + Show("Shaken") + " ]")), Flag("Shaken"));
        // Held keys through the stand-in, frame by frame: hold, let go, hold the other way.
        var m = new DeviceMotion();
        // One DeviceMotion serves the whole test because its state carries from frame to frame. At
        // 60 frames a second, 90 frames hold for 1.5 s and 40 let go for about 0.67 s.
        void Frame(float held) { Host.Script.Acceleration = m.Step(1f / 60f, held, false, false, false); Host.Frames(1); }
        for (int i = 0; i < 90; i++) Frame(side);
        for (int i = 0; i < 40; i++) Frame(0);
        for (int i = 0; i < 90; i++) Frame(-side);
        for (int i = 0; i < 40; i++) Frame(0);
        Host.Tilt(side, 1);
        Assert.False(Obj("Shaken").activeSelf);
        // Three frames are 0.05 s. The press is to the left for both values of side, so it must
        // still count as a shake after tilts in either order.
        for (int i = 0; i < 3; i++) Frame(-1);   // a short press of the left key
        for (int i = 0; i < 6; i++) Frame(0);
        Assert.True(Obj("Shaken").activeSelf);
    }

    [Theory]
    [InlineData("CheckTilt", "\"angle\": 0", "angle")]
    [InlineData("CheckTilt", "\"angle\": 95", "angle")]
    [InlineData("CheckTilt", "\"holdTime\": -1", "holdTime")]
    [InlineData("CheckTilt", "\"side\": \"Up\"", "side")]
    [InlineData("TiltGravity", "\"maxAngle\": 120", "maxAngle")]
    [InlineData("TiltGravity", "\"follow\": 0", "follow")]
    public void A_value_that_cannot_work_refuses_the_level_naming_the_field(string type, string fields, string field)
    {
        // Play cannot be used here, as it asserts that the level loaded without an error.
        WriteLevel(GameMode.BrainQuiz, 1, PlainLevel(O("Bad", C(type, fields))));
        StartGame(0.2f);
        GC.SetUp(1, GameMode.BrainQuiz, false, false);
        var err = LevelManager.Instance!.LastLoadError;
        Assert.NotNull(err);
        // The message has to lead an author to the spot: the object's name, the component type and
        // the field in single quotes.
        Assert.Contains("Bad", err);
        Assert.Contains(type, err);
        Assert.Contains($"'{field}'", err);
    }
}
