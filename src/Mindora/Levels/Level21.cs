using System.Collections;
using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Services;
using Mindora.Toolkit;

namespace Mindora.Levels;

/// <summary>A picked item of level 21 that stays where it is let go, with no action lists on the drag.</summary>
public class DragObjLv21 : DragableInf
{
    public override void Dragging() => isDraging = true;
    public override void EndDrag() => isDraging = false;

    public override void OnSet()
    {
        isMoving = false;
        onSet.Invoke();
    }
}

/// <summary>The TV of level 21: shows one entry of its list and hides the others.</summary>
public class MonitorLv21 : Component
{
    public List<GameObject> listGo = new();

    [ContentCallable]
    public void ShowIndex(int index)
    {
        foreach (var g in listGo) g?.SetActive(false);
        if (index >= 0 && index < listGo.Count) listGo[index]?.SetActive(true);
    }
}
