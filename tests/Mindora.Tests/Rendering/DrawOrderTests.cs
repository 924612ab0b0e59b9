using System.Numerics;
using Mindora.Engine;
using Mindora.Engine.UI;
using Mindora.Tests.Engine;
using Xunit;

namespace Mindora.Tests.Rendering;

[Collection("engine")]
public class DrawOrderTests : EngineTest
{
    private static readonly Sprite Pic = Sprite.Solid(10, 10, Color.white, 10f);

    public DrawOrderTests() => SortingLayers.Define("Background", SortingLayers.Default, "Front");

    public override void Dispose()
    {
        SortingLayers.Define(SortingLayers.Default);
        RenderRegistry.Clear();
        base.Dispose();
    }

    private SpriteRenderer Make(string name, int order = 0, float z = 0, string layer = SortingLayers.Default, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(0, 0, z);
        return go.AddComponent(new SpriteRenderer { sprite = Pic, sortingOrder = order, sortingLayerName = layer });
    }

    private string[] Order() => SceneRenderer.DrawOrder(Scene).Select(r => r.gameObject.name).ToArray();

    [Fact]
    public void Layer_then_order_then_depth_then_hierarchy_back_to_front()
    {
        Make("front-layer", order: -100, layer: "Front");
        Make("late-hierarchy");
        Make("high-order", order: 3);
        Make("far", z: 5);
        Make("near", z: -5);
        Make("background", order: 50, layer: "Background");
        var parent = Make("parent");
        Make("child", parent: parent.transform);
        Assert.Equal(new[] { "background", "far", "late-hierarchy", "parent", "child", "near", "high-order", "front-layer" }, Order());
    }

    [Fact]
    public void Hidden_renderers_are_left_out_and_a_sprite_inside_an_interface_tree_still_draws_in_the_world()
    {
        Make("shown");
        Make("inactive").gameObject.SetActive(false);
        Make("disabled").enabled = false;
        Make("transparent").color = Color.clear;
        Make("no-sprite").sprite = null;
        var parent = Make("hidden-parent");
        Make("under-hidden", parent: parent.transform);
        parent.gameObject.SetActive(false);
        var canvas = new GameObject("canvas");
        canvas.AddComponent(new Canvas());
        Make("in-canvas", parent: canvas.transform);
        Assert.Equal(new[] { "shown", "in-canvas" }, Order());
    }

    [Fact]
    public void Unknown_sorting_layers_draw_in_Default()
    {
        Make("front", layer: "Front");
        Make("unknown", order: 1, layer: "NoSuchLayer");
        Make("default");
        Assert.Equal(new[] { "default", "unknown", "front" }, Order());
    }

    private sealed class Extra : IRenderable
    {
        public GameObject gameObject { get; init; } = null!;
        public bool IsVisible => true;
        public int SortingLayerIndex => SortingLayers.IndexOf(SortingLayers.Default);
        public int SortingOrder { get; init; }
        public int Draws;
        public void Draw(IDrawSurface surface) => Draws++;
    }

    [Fact]
    public void Registered_renderables_join_the_same_ordered_pass()
    {
        Make("low", order: 0);
        Make("high", order: 2);
        var host = new GameObject("line");
        var line = new Extra { gameObject = host, SortingOrder = 1 };
        RenderRegistry.Register(line);
        Assert.Equal(new[] { "low", "line", "high" }, Order());
        SceneRenderer.Draw(Scene, new RecordingSurface());
        Assert.Equal(1, line.Draws);
    }

    [Fact]
    public void A_sprite_is_drawn_through_the_camera_at_its_world_size()
    {
        var cam = new GameObject("cam").AddComponent(new Camera());
        Camera.main = cam;
        cam.transform.position = new Vector3(1, 0, -10);
        var sr = Make("s");
        sr.transform.position = new Vector3(1, 2, 0); // one unit is 1920 / 10 = 192 reference pixels
        var surface = new RecordingSurface();
        SceneRenderer.Draw(Scene, surface);
        var q = Assert.Single(surface.Quads);
        Assert.Equal(new Vector2(540 - 96, 960 + 384 - 96), q.BottomLeft);
        Assert.Equal(new Vector2(540 + 96, 960 + 384 + 96), q.TopRight);
        Assert.Equal(UvRect.Full, q.Uv);
    }

    [Fact]
    public void Flipping_turns_the_picture_over_and_mirrors_an_off_centre_pivot()
    {
        var sprite = Sprite.Solid(10, 10, Color.white, 10f);
        sprite.pivot = new Vector2(0, 0); // the origin at the lower-left corner
        var sr = new GameObject("s").AddComponent(new SpriteRenderer { sprite = sprite, flipX = true });
        sr.Corners(out var bl, out _, out var tr, out _);
        Assert.Equal(new Vector2(-1, 0), bl);
        Assert.Equal(new Vector2(0, 1), tr);
        var surface = new RecordingSurface();
        sr.Draw(surface);
        var q = Assert.Single(surface.Quads);
        Assert.Equal((1f, 0f), (q.Uv.u0, q.Uv.u1));
        Assert.Equal((0f, 1f), (q.Uv.v0, q.Uv.v1));
    }

    [Fact]
    public void Bounds_follow_scale_rotation_and_an_explicit_size()
    {
        var sr = Make("s");
        sr.size = new Vector2(2, 1);
        sr.transform.position = new Vector3(3, 4, 0);
        sr.transform.localScale = new Vector3(2, 2, 1);
        Assert.Equal(new Vector3(4, 2, 0), sr.bounds.size);
        sr.transform.localAngle = 90;
        var b = sr.bounds;
        Assert.Equal(2f, b.size.X, 3);
        Assert.Equal(4f, b.size.Y, 3);
        Assert.Equal(3f, b.center.X, 3);
        Assert.True(b.Contains(new Vector2(3.9f, 5.9f)));
        Assert.False(b.Contains(new Vector2(4.1f, 4f)));
    }
}
