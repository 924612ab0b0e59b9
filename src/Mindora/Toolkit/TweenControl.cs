using System.Numerics;
using Mindora.Engine;

namespace Mindora.Toolkit;

/// <summary>
/// A receiver of action lists that runs tweens: moves, scales, turns and colours of other objects or of
/// its own, over <see cref="timeAction"/> seconds unless said otherwise.
/// </summary>
public class TweenControl : Component
{
    public float timeAction = 0.5f;
    public GameObject? toObject;
    public Vector2 toPos;
    public Vector3 toScale = Vector3.One;
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 toRotate;
    public Color color = Color.white;

    [ContentCallable]
    public void ToColor(GameObject o)
    {
        if (o == null) return;
        foreach (var c in o.GetComponents<IColorTarget>()) Tweens.ColorTo(c, color, timeAction);
    }

    [ContentCallable]
    public void SetTimeAction(float t) => timeAction = t;

    /// <summary>The scale <see cref="ScaleObject"/> goes to: the same on all three axes (an action passes one number).</summary>
    [ContentCallable]
    public void SetToScale(float v) => toScale = new Vector3(v, v, v);

    [ContentCallable]
    public void ScaleObject(GameObject o) { if (o != null) Tweens.Scale(o.transform, toScale, timeAction); }

    [ContentCallable]
    public void MoveObjectToPos(GameObject o)
    {
        if (o == null) return;
        var z = o.transform.position.Z;
        Tweens.Move(o.transform, new Vector3(toPos, z), timeAction);
    }

    [ContentCallable]
    public void MoveObjToLocalPos(GameObject o) { if (o != null) Tweens.MoveLocal(o.transform, new Vector3(toPos, 0), timeAction); }

    [ContentCallable]
    public void SetObjectTarget(GameObject o) => toObject = o;

    [ContentCallable]
    public void MoveObjectToObject(GameObject o)
    {
        if (o == null || toObject == null) return;
        Tweens.Move(o.transform, toObject.transform.position, timeAction);
    }

    [ContentCallable]
    public void StopLeanObject(GameObject o) { if (o != null) Tweens.Kill(o); }

    [ContentCallable]
    public void SetParent(Transform t) => transform.SetParent(t, true);

    [ContentCallable]
    public void MoveLocalX(float x) => Tweens.MoveLocalX(transform, x, 0.5f);

    [ContentCallable]
    public void MoveToTransfom(Transform t) { if (t != null) Tweens.Move(transform, t.position, timeAction).SetEase(Ease.InQuad); }

    [ContentCallable]
    public void Rotate() => Tweens.RotateLocal(transform, toRotate, timeAction);

    [ContentCallable]
    public void SetTransform(Transform t) { if (t != null) transform.position = t.position; }

    [ContentCallable]
    public void CancelLean() => Tweens.Kill(gameObject);
}
