using System.Collections;
using Mindora.Engine;
using Mindora.Services;
using Mindora.Toolkit;

namespace Mindora.Modes.Emoji;

/// <summary>
/// A row of the emoji-row game (a trigger zone whose own children are its slots, in order). A let-go
/// emoji over it with its <see cref="id"/> slides into the next slot; any other shows the cross and goes back.
/// </summary>
public class EmojiRow : Component
{
    public int id;
    public int count;
    public int countToWin;
    public GameObject? falseObj;
    [NonSerializedState] public Transform? trans;

    public override void OnTriggerStay2D(Collider2D other)
    {
        var game = DragToMoveEmoji.Instance;
        if (game == null || game.isDragging) return;
        var e = other.gameObject.GetComponent<EmojiObj>();
        if (e == null || e.isSetted || e.autoMove) return;
        e.StopAllCoroutines();
        Motion.Stop(e.transform);
        var sm = SoundManager.Instance;
        if (e.id == id)
        {
            trans = e.transform;
            sm?.PlaySFX(SFX.trueAnswer, 0.65f, 0f);
            e.isSetted = true;
            var slot = count < transform.childCount ? transform.GetChild(count) : transform;
            count++;
            game.isActive = false;
            Motion.Move(e.transform, slot.position, 0.3f);
            StartCoroutine(Set(e, game));
        }
        else
        {
            game.EndDrag();
            sm?.PlaySFX(SFX.falseAnswer, 0.65f, 0f);
            if (falseObj != null)
            {
                falseObj.SetActive(false);
                falseObj.transform.position = e.transform.position;
                falseObj.SetActive(true);
            }
            if (game.wrongLoses)
            {
                // The wrong emoji stays where it was judged while the cross shows.
                e.isSetted = true;
                game.OnLose();
                return;
            }
            if (e.gameObject.activeInHierarchy) e.StartCoroutine(e.ScriptedMove(e.startPoint, 0.3f));
        }
    }

    private IEnumerator Set(EmojiObj e, DragToMoveEmoji game)
    {
        yield return new WaitForSeconds(0.31f);
        game.Remove(e.gameObject);
        game.Check();
        game.isActive = true;
        if (e.IsDestroyed) yield break;
        if (e.anim != null) e.TurnOffAnim(e.anim);
        if (e.isSetLayerMask) e.gameObject.layer = 13;
    }

    /// <summary>True once the row holds <see cref="countToWin"/> emojis.</summary>
    public bool Check() => count == countToWin;
}
