using System.Collections;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Services;

namespace Mindora.Levels;

/// <summary>
/// The apple tree of level 168: each tap shakes it; the <see cref="totalTap"/>-th brings it down, and the
/// groom and the bride celebrate before the level is won. Taps after that do nothing.
/// </summary>
public class Lv168 : Component
{
    public int totalTap = 3;
    [NonSerializedState] public int currentTap;
    public SkeletonAnimation? appleTree;
    public SkeletonAnimation? groom;
    public SkeletonAnimation? bride;
    public float timeDelay = 1f;

    [ContentCallable]
    public void OnTap()
    {
        if (currentTap >= totalTap) return;
        currentTap++;
        if (currentTap < totalTap)
        {
            SkeletonTracks.Play(appleTree, "tree_tap", false);
            SkeletonTracks.Queue(appleTree, "tree_idle", true);
            return;
        }
        SkeletonTracks.Play(appleTree, "tree_fall", false);
        var sm = SoundManager.Instance;
        sm?.PlaySFX(sm.soundBank?.flyClip, 1f, 0f);
        if (gameObject.activeInHierarchy) StartCoroutine(Wedding());
    }

    private IEnumerator Wedding()
    {
        yield return new WaitForSeconds(timeDelay);
        SkeletonTracks.Play(groom, "groom_win", false);
        SkeletonTracks.Queue(groom, "groom_win2", true);
        yield return new WaitForSeconds(0.3f);
        SkeletonTracks.Play(bride, "bride_win", false);
        SkeletonTracks.Queue(bride, "bride_win2", true);
        GameController.Instance?.FinishLevel();
    }
}
