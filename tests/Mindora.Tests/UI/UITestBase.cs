/*
 * Gives UI tests a canvas and builders for elements, images and buttons. Image builds on Element,
 * and Button builds on Image, so all of them share the same placement rules.
 */
using System.Numerics;
using Mindora.Engine;
using Mindora.Engine.UI;
using Mindora.Tests.Engine;

namespace Mindora.Tests.UI;

/// <summary>A scene with one canvas and helpers to place interface elements in it.</summary>
public abstract class UITestBase : EngineTest
{
    protected readonly GameObject CanvasObject;
    protected readonly Canvas Canvas;

    protected UITestBase()
    {
        // xUnit creates a new instance of the class for each test, so each test builds its own
        // canvas here.
        CanvasObject = new GameObject("Canvas");
        Canvas = CanvasObject.AddComponent(new Canvas());
    }

    /// <summary>An element with its lower-left corner at (x, y) in reference pixels of its parent.</summary>
    protected static GameObject Element(GameObject parent, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name, parent.scene);
        go.transform.SetParent(parent.transform, false);
        var r = UIRect.Of(go);
        // With anchors and pivot at zero, anchoredPosition is exactly the lower-left corner and
        // sizeDelta the full size, whatever the size of the parent.
        r.anchorMin = r.anchorMax = Vector2.Zero;
        r.pivot = Vector2.Zero;
        r.anchoredPosition = new Vector2(x, y);
        r.sizeDelta = new Vector2(w, h);
        return go;
    }

    protected GameObject Image(string name, float x, float y, float w, float h, GameObject? parent = null, bool raycast = true)
    {
        var go = Element(parent ?? CanvasObject, name, x, y, w, h);
        go.AddComponent(new UIImage { raycastTarget = raycast });
        return go;
    }

    protected (UIButton button, List<string> log) Button(string name, float x, float y, float w, float h, GameObject? parent = null)
    {
        var go = Image(name, x, y, w, h, parent);
        var b = go.AddComponent(new UIButton());
        // The log gains the button's name once per click, so tests can count clicks as well as see
        // which button fired.
        var log = new List<string>();
        b.onClick.AddListener(() => log.Add(name));
        return (b, log);
    }
}
