using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Audio;
using Mindora.Services;
using Mindora.Toolkit;

namespace Mindora.Levels;

/// <summary>Find the hidden objects: each one tapped is ticked off with a sound and a sparkle; the last one wins.</summary>
public class FindController : IGame
{
    public static FindController? Instance { get; private set; }

    public PcmClip? foundClip;
    /// <summary>The objects still hidden.</summary>
    public List<FindObj> listFinds = new();
    public ParticleSystem? effect;
    /// <summary>Taps on nothing hidden that are forgiven; the next one loses. Below zero: wrong taps cost nothing.</summary>
    public int missesAllowed = -1;
    /// <summary>The cross shown where a wrong tap landed.</summary>
    public GameObject? missObj;
    /// <summary>The tries left, shown in the level; each wrong tap hides the last one still showing.</summary>
    public List<GameObject> lives = new();
    [NonSerializedState] public int misses;
    /// <summary>Each find fills the next empty slot (the slots are the objects' frames in list order), not its own.</summary>
    public bool slotsInOrder;
    [NonSerializedState] private List<FindObj> _all = new();
    [NonSerializedState] private List<GameObject?> _frames = new();
    [NonSerializedState] private int _found;

    public override void Awake()
    {
        base.Awake();
        Instance = this;
        _all = new List<FindObj>(listFinds);
        _frames = _all.Select(f => f.notiFrameObj).ToList();
    }

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public override void Update()
    {
        if (missesAllowed < 0 || !Input.GetMouseButtonDown(0) || !LevelInput.Accepting) return;
        var p = LevelInput.TouchPoint();
        // A tap on a hidden object (found already or not) is never a miss.
        foreach (var c in Physics2D.OverlapPointAll(p))
            if (c.enabled && c.GetComponent<FindObj>() != null) return;
        Miss(p);
    }

    /// <summary>The found object takes the slot (frame and question mark) of the owner of the next one, which gets its slot instead.</summary>
    private void TakeSlot(FindObj obj, GameObject? frame)
    {
        // Slots change hands as objects are found, so the slot's present owner is looked up by its frame.
        var slotOwner = _all.FirstOrDefault(f => f.notiFrameObj == frame);
        if (slotOwner == null || obj == slotOwner) return;
        (obj.notiFrameObj, slotOwner.notiFrameObj) = (slotOwner.notiFrameObj, obj.notiFrameObj);
        (obj.hintObj, slotOwner.hintObj) = (slotOwner.hintObj, obj.hintObj);
    }

    /// <summary>A tap that found nothing: a cross where it landed, one try less, and past the allowance the level is lost.</summary>
    public void Miss(Vector2 at)
    {
        misses++;
        SoundManager.Instance?.PlaySFX(SFX.falseAnswer, 0.65f, 0f);
        if (missObj != null)
        {
            missObj.SetActive(false);
            missObj.transform.position = new Vector3(at.X, at.Y, missObj.transform.position.Z);
            missObj.SetActive(true);
        }
        for (int i = lives.Count - 1; i >= 0; i--)
        {
            if (lives[i] == null || !lives[i].activeSelf) continue;
            lives[i].SetActive(false);
            break;
        }
        if (misses > missesAllowed) OnLose();
    }

    /// <summary>One more object found.</summary>
    public void Found(FindObj obj)
    {
        SoundManager.Instance?.PlaySFX(foundClip, 0.65f, 0f);
        if (slotsInOrder && _found < _frames.Count) TakeSlot(obj, _frames[_found]);
        _found++;
        listFinds.Remove(obj);
        if (effect != null)
        {
            var at = (obj.notiCircleObj ?? obj.gameObject).transform.position;
            effect.transform.position = new Vector3(at.X, at.Y, effect.transform.position.Z);
            effect.Play();
        }
        if (listFinds.Count == 0) OnFinish();
    }
}
