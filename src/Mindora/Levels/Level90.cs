using System.Numerics;
using Mindora.Engine;
using Mindora.Toolkit;

namespace Mindora.Levels;

/// <summary>The treasure of level 90: pressed on, a gold piece comes into the finger and goes where it goes.</summary>
public class Lv90GoldTreasure : Component
{
    public static Lv90GoldTreasure? Instance { get; private set; }

    /// <summary>The gold piece the finger carries (tagged "Object", with a trigger and a kinematic body).</summary>
    public GameObject? goldObj;
    [NonSerializedState] public bool isClick;
    [NonSerializedState] public float startZ;
    [NonSerializedState] public Vector2 mp;

    public override void Awake()
    {
        Instance = this;
        if (goldObj != null) startZ = goldObj.transform.position.Z;
    }

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public override void OnMouseDown()
    {
        if (goldObj == null || !LevelInput.Accepting) return;
        isClick = true;
        mp = LevelInput.TouchPoint();
        goldObj.transform.position = new Vector3(mp, goldObj.transform.position.Z);
        goldObj.SetActive(true);
    }

    public override void OnMouseUp() => ResetGold();

    public override void Update()
    {
        if (!isClick || goldObj == null) return;
        mp = LevelInput.TouchPoint();
        goldObj.transform.position = new Vector3(mp, goldObj.transform.position.Z);
    }

    /// <summary>The carried gold is put away.</summary>
    [ContentCallable]
    public void ResetGold()
    {
        isClick = false;
        if (goldObj == null) return;
        goldObj.SetActive(false);
        var p = goldObj.transform.position;
        goldObj.transform.position = new Vector3(p.X, p.Y, startZ);
    }
}

/// <summary>The pirate of level 90: each gold piece brought shows one more coin in his pile; one more than <see cref="max"/> acts.</summary>
public class Lv90Pirate : Component
{
    public int count;
    public int max;
    public List<GameObject> listGoldObj = new();
    public bool isMax;
    public ActionList receiveAction = new();
    public ActionList actionMax = new();

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (isMax || !other.gameObject.CompareTag("Object")) return;
        if (count == max)
        {
            isMax = true;
            actionMax.Invoke();
        }
        else
        {
            if (count >= 0 && count < listGoldObj.Count) listGoldObj[count]?.SetActive(true);
            count++;
            receiveAction.Invoke();
        }
        Lv90GoldTreasure.Instance?.ResetGold();
    }
}

/// <summary>Marks a gold piece of level 90.</summary>
public class Lv90Gold : Component { }
