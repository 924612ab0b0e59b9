using Mindora.Engine;
using Mindora.Toolkit;

namespace Mindora.Levels;

/// <summary>A hidden object: tapped once it is found, circled and framed, and its hint goes away.</summary>
public class FindObj : Component
{
    public bool isActive;
    public GameObject? notiCircleObj;
    public GameObject? notiFrameObj;
    public GameObject? hintObj;

    public override void OnMouseDown()
    {
        if (isActive || !LevelInput.Accepting) return;
        isActive = true;
        FindController.Instance?.Found(this);
        notiCircleObj?.SetActive(true);
        notiFrameObj?.SetActive(true);
        hintObj?.SetActive(false);
    }
}
