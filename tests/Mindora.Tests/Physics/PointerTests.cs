/*
 * Checks which objects hear a press, drag and release, and in what order. Each test puts colliders
 * in the scene, attaches an Events recorder, plays pointer input through Host and compares the
 * recorded log exactly, so a surplus notification fails as surely as a missing one. The object is
 * chosen at the moment of the press; later moves and the release go to that object, and where the
 * release happens only decides whether UpAsButton follows Up.
 */
using System.Numerics;
using Mindora.Engine;
using Xunit;

namespace Mindora.Tests.Physics;

[Collection("engine")]
public class PointerTests : PhysicsTest
{
    [Fact]
    public void Press_drag_and_release_over_the_object_reach_it_in_order()
    {
        var button = Listen(Box("Button", Vector2.Zero, new Vector2(1, 1), trigger: true));
        Host.Press(Vector2.Zero);
        Assert.Equal(new[] { "Down" }, button.Log);
        Host.Move(new Vector2(0.2f, 0));
        Host.Move(new Vector2(3, 3));       // the drag stays with the pressed object off it
        Host.Move(new Vector2(0.1f, 0));
        Host.Release();
        Assert.Equal(new[] { "Down", "Drag", "Drag", "Drag", "Up", "UpAsButton" }, button.Log);
        Host.Frames(3);
        // The count is still six after idle frames, so a finished press leaves nothing that keeps
        // sending.
        Assert.Equal(6, button.Log.Count);
    }

    [Fact]
    public void Releasing_away_from_the_object_is_an_up_but_not_a_click()
    {
        var button = Listen(Box("Button", Vector2.Zero, new Vector2(1, 1)));
        Host.Press(Vector2.Zero);
        // The button reaches only to x = 0.5, so the release at (2, 0) is off it and UpAsButton is
        // missing from the log.
        Host.Move(new Vector2(2, 0));
        Host.Release();
        Assert.Equal(new[] { "Down", "Drag", "Up" }, button.Log);
    }

    [Fact]
    public void A_press_that_starts_on_nothing_never_reaches_an_object_it_slides_onto()
    {
        var button = Listen(Box("Button", Vector2.Zero, new Vector2(1, 1)));
        Host.Press(new Vector2(2, 2));
        // Moving onto the button while pressed doesn't select it, because the press found nothing
        // and no new choice is made until the next one.
        Host.Move(Vector2.Zero);
        Host.Release();
        Assert.Empty(button.Log);
    }

    [Fact]
    public void Only_the_top_most_collider_under_the_pointer_hears_the_press()
    {
        var back = Listen(Box("Back", Vector2.Zero, new Vector2(3, 3)));
        var front = Box("Front", Vector2.Zero, new Vector2(1, 1), RigidbodyType2D.Kinematic);
        // A smaller z is nearer the viewer, so Front at -1 covers Back at 0. Shield is nearer
        // still at -5, but its layer is left out of the search, so it neither hears the press nor
        // hides what lies behind it.
        front.transform.position = new Vector3(0, 0, -1);
        var frontEvents = Listen(front);
        var shield = Listen(Box("Shield", Vector2.Zero, new Vector2(2, 2), layer: 2));   // "Ignore Raycast"
        shield.transform.position = new Vector3(0, 0, -5);

        Host.Tap(Vector2.Zero);
        // This point is outside Front, which ends at 0.5, and inside Back, which ends at 1.5.
        // Back's log therefore holds this second tap alone.
        Host.Tap(new Vector2(1.2f, 1.2f));
        Assert.Equal(new[] { "Down", "Up", "UpAsButton" }, frontEvents.Log);
        Assert.Equal(new[] { "Down", "Up", "UpAsButton" }, back.Log);
        Assert.Empty(shield.Log);
    }

    [Fact]
    public void The_pointer_over_the_interface_blocks_presses()
    {
        var button = Listen(Box("Button", Vector2.Zero, new Vector2(1, 1)));
        var overUi = true;
        // The delegate captures the local variable, so changing overUi below lifts the block
        // without assigning a new delegate. Dispose in the base class puts the default back.
        PointerBlock.IsBlocked = () => overUi;
        Host.Tap(Vector2.Zero);
        Assert.Empty(button.Log);
        overUi = false;
        Host.Tap(Vector2.Zero);
        Assert.Equal(new[] { "Down", "Up", "UpAsButton" }, button.Log);
    }

    [Fact]
    public void The_main_camera_converts_the_pointer()
    {
        var cam = new GameObject("Main Camera");
        // With the camera at x = 10 the middle of the screen maps to (10, 0), where Near is.
        // Origin would answer instead if the camera's position were ignored.
        cam.transform.position = new Vector3(10, 0, -10);
        cam.AddComponent(new Camera());
        Camera.main = cam.GetComponent<Camera>();
        try
        {
            var near = Listen(Box("Near", new Vector2(10, 0), new Vector2(1, 1)));
            var origin = Listen(Box("Origin", Vector2.Zero, new Vector2(1, 1)));
            Host.TapScreen(new Vector2(Screen.width / 2f, Screen.height / 2f));
            Assert.Equal(new[] { "Down", "Up", "UpAsButton" }, near.Log);
            Assert.Empty(origin.Log);
        }
        finally { Camera.main = null; }
    }

    [Fact]
    public void Disabled_behaviours_miss_pointer_notifications_and_an_object_gone_mid_press_hears_no_more()
    {
        var go = Box("Button", Vector2.Zero, new Vector2(1, 1)).gameObject;
        var on = Listen(go);
        var off = Listen(go);
        // Both recorders sit on the same object, so the difference between their logs comes from
        // the enabled flag alone.
        off.enabled = false;
        Host.Press(Vector2.Zero);
        // A move to the same place still counts as a drag, which gives the one "Drag" in the log.
        // After the object is deactivated, neither the next move nor the release adds an entry.
        Host.Move(Vector2.Zero);
        go.SetActive(false);
        Host.Move(Vector2.Zero);
        Host.Release();
        Assert.Equal(new[] { "Down", "Drag" }, on.Log);
        Assert.Empty(off.Log);
    }

    [Fact]
    public void A_handler_that_moves_its_object_while_dragged_keeps_receiving_drags()
    {
        var go = Box("Handle", Vector2.Zero, new Vector2(1, 1)).gameObject;
        var follower = go.AddComponent(new Follower());
        Host.Drag(new[] { Vector2.Zero, new Vector2(2, 1) }, 0.2f);
        Assert.True(follower.drags >= 10);
        Assert.Equal(2f, go.transform.position.X, 1);
        Assert.Equal(1f, go.transform.position.Y, 1);
        // The collider is found at the end of the path, so it followed the transform that the
        // handler set during the drag.
        Assert.Same(go.GetComponent<BoxCollider2D>(), Physics2D.OverlapPoint(new Vector2(2, 1)));
    }

    private sealed class Follower : Component
    {
        public int drags;
        public override void OnMouseDrag()
        {
            drags++;
            // The object moves itself under the pointer during the notification, which changes its
            // collider's place in the middle of a press.
            transform.position = new Vector3(Physics2D.ScreenToWorld(Input.pointerPosition), 0);
        }
    }
}
