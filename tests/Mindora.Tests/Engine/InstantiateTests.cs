/*
 * Checks that copying a detached template gives an independent tree. A Linker component holds each
 * kind of reference a copy has to deal with: objects, components, lists and arrays of plain
 * classes. The first test wires two siblings together, copies their parent and compares both
 * sides; the second copies under a parent that is already in the scene.
 */
using System.Numerics;
using Mindora.Engine;
using Xunit;

namespace Mindora.Tests.Engine;

[Collection("engine")]
public class InstantiateTests : EngineTest
{
    /// <summary>
    /// A plain class, not a component, so the copier must clone it and also remap the object
    /// reference inside it.
    /// </summary>
    public sealed class Pair { public GameObject? target; public int amount; }

    private sealed class Linker : Component
    {
        public GameObject? inner;
        public Linker? innerComponent;
        public GameObject? outer;
        public List<Transform> points = new();
        public Pair[] pairs = Array.Empty<Pair>();
        public List<int> numbers = new();
        /// <summary>
        /// Shows whether Awake ran on this very instance, so template and copy can be told apart.
        /// </summary>
        public int woke;
        public override void Awake() => woke++;
    }

    [Fact]
    public void Copy_remaps_references_inside_the_tree_and_keeps_outside_ones()
    {
        var outside = new GameObject("Outside");
        var template = GameObject.CreateDetached("Level");
        var a = GameObject.CreateDetached("A"); a.transform.SetParent(template.transform, false);
        var b = GameObject.CreateDetached("B"); b.transform.SetParent(template.transform, false);
        b.transform.localPosition = new Vector3(1, 2, 0);
        b.SetActive(false);
        var la = new Linker(); a.AddComponent(la);
        var lb = new Linker(); b.AddComponent(lb);
        // Three cases in one go: an object inside the tree, a component inside the tree, and an
        // object outside it that the copy must go on sharing.
        la.inner = b.gameObject; la.innerComponent = lb; la.outer = outside;
        la.points.Add(b.transform); la.pairs = new[] { new Pair { target = b, amount = 3 } };
        la.numbers.Add(7);

        var copy = EngineObject.Instantiate(template, null);
        var ca = copy.transform.Find("A")!.gameObject.GetComponent<Linker>()!;
        var cb = copy.transform.Find("B")!.gameObject;
        Assert.Same(cb, ca.inner);
        Assert.Same(cb.GetComponent<Linker>(), ca.innerComponent);
        Assert.Same(outside, ca.outer);
        Assert.Same(cb.transform, ca.points[0]);
        Assert.Same(cb, ca.pairs[0].target);
        Assert.Equal(3, ca.pairs[0].amount);
        Assert.False(cb.activeSelf);
        Assert.Equal(new Vector3(1, 2, 0), cb.transform.localPosition);
        // Changes the copy and then reads the template: a shared list or Pair would show up as two
        // numbers or an amount of 99.
        ca.numbers.Add(8);
        ca.pairs[0].amount = 99;
        Assert.Single(la.numbers);
        Assert.Equal(3, la.pairs[0].amount);
        Assert.Same(b, la.inner);
        // Awake has run by the time Instantiate returns, with no frame needed. The template is
        // detached and B's copy is inactive, so neither of them wakes.
        Assert.Equal(1, ca.woke);
        Assert.Equal(0, la.woke);
        Assert.Equal(0, cb.GetComponent<Linker>()!.woke);
    }

    [Fact]
    public void Copy_under_a_parent_joins_the_parents_scene()
    {
        var holder = new GameObject("Holder");
        holder.transform.position = new Vector3(5, 0, 0);
        var template = GameObject.CreateDetached("T");
        template.AddComponent(new Linker());
        var copy = EngineObject.Instantiate(template, holder.transform);
        Assert.Same(holder.transform, copy.transform.parent);
        Assert.True(copy.activeInHierarchy);
        // The template sits at the origin and its local position is kept, so the holder's 5
        // becomes the copy's world x.
        Assert.Equal(5f, copy.transform.position.X);
        Assert.False(template.activeInHierarchy);
    }
}
