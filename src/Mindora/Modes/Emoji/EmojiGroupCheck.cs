using Mindora.Engine;
using Mindora.Services;

namespace Mindora.Modes.Emoji;

/// <summary>A drop zone of the emoji-group game: takes one picture at a time and judges it by <see cref="id"/>.</summary>
public class EmojiGroupCheck : Component
{
    public int id;
    /// <summary>The tag of the pictures it takes (any picture when empty).</summary>
    public string contactTag = "";
    /// <summary>Faded away with the zone's picture once the zone is matched.</summary>
    public List<GameObject> listArt = new();
    [NonSerializedState] public EmojiGroupObj? ego;
    [NonSerializedState] public bool isContact;

    private bool Takes(GameObject go) => string.IsNullOrEmpty(contactTag) || go.CompareTag(contactTag);

    public override void OnTriggerEnter2D(Collider2D other)
    {
        var col = GetComponent<Collider2D>();
        if (col == null || !col.enabled) return;
        var o = other.gameObject.GetComponent<EmojiGroupObj>();
        if (o == null || o.isDeactive || !Takes(other.gameObject)) return;
        ego = o;
        o.isSet = true;
        o.egc = this;
        isContact = true;
    }

    public override void OnTriggerExit2D(Collider2D other)
    {
        var o = other.gameObject.GetComponent<EmojiGroupObj>();
        if (o == null || o != ego) return;
        ego = null;
        o.isSet = false;
        if (o.egc == this) o.egc = null;
        isContact = false;
    }

    /// <summary>The picture has arrived in the zone: a right one is matched, a wrong one goes back 0.4 s later (or loses, when the game says so).</summary>
    public void CheckObj(EmojiGroupObj o)
    {
        var game = EmojiGroupDrag.Instance;
        var sm = SoundManager.Instance;
        if (o.id == id)
        {
            EmojiGroupDrag.Reshow(game?.trueObj, o.transform.position);
            game?.Check(this);
            var col = GetComponent<Collider2D>();
            if (col != null) col.enabled = false;
            sm?.PlaySFX(SFX.trueAnswer, 0.65f, 0f);
        }
        else
        {
            EmojiGroupDrag.Reshow(game?.falseObj, o.transform.position);
            sm?.PlaySFX(SFX.falseAnswer, 0.65f, 0f);
            if (game is { wrongLoses: true })
            {
                // The wrong picture stays where it was judged while the cross shows.
                game.OnLose();
                return;
            }
            isContact = false;
            if (o.gameObject.activeInHierarchy) o.StartCoroutine(o.ReturnLater(0.4f, this));
        }
    }
}
