using System.Collections;
using System.Globalization;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.UI;
using Mindora.Services;

namespace Mindora.Screens;

/// <summary>
/// The rewind of an IQ pack: the level counter runs back three levels (never past the pack's first),
/// each step ticking off a level tile, then play restarts there with three lives.
/// </summary>
public class ScrollBackPanel : Panel
{
    public static ScrollBackPanel? Instance { get; private set; }

    public ParticleSystem? scrollEffect;
    public UILabel? currentLevelText;
    /// <summary>Position within the pack (1–10) while rewinding.</summary>
    [NonSerializedState] public int currentLevel;
    [NonSerializedState] public int targetLevel;
    /// <summary>One tile per level of the pack.</summary>
    public List<UIImage> levelList = new();
    public Sprite? lockSpr, currentSpr, completeSpr;
    /// <summary>The positions shown, in order (tests and the log).</summary>
    [NonSerializedState] public readonly List<int> shown = new();

    private Routine? _rewind;

    public override void PostInit() => Instance = this;
    public override void Awake() { Instance ??= this; }
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    /// <summary>The position of a level within pack <paramref name="pack"/> (1–10; pack 0 uses the level itself).</summary>
    public static int PositionInPack(int level, int pack)
    {
        if (pack <= 0) return level;
        int basis = 10 * pack * (level / (10 * pack));
        return level == basis ? 10 : level - basis;
    }

    public virtual void SetUp()
    {
        var gc = GameController.Instance;
        int level = gc?.currentLevel ?? 1;
        int pack = gc?.currentIQPack ?? 0;
        currentLevel = PositionInPack(level, pack);
        shown.Clear();
        Active();
        StopCoroutine(_rewind);
        _rewind = StartCoroutine(Rewind());
    }

    /// <summary>The number with a leading "0" below 10.</summary>
    public static string GetLevel(int level) =>
        level < 10 ? "0" + level.ToString(CultureInfo.InvariantCulture) : level.ToString(CultureInfo.InvariantCulture);

    public void UpdateUI(int level)
    {
        for (int i = 0; i < levelList.Count; i++)
        {
            var img = levelList[i];
            if (img == null) continue;
            // Tile i shows level i + 1 of the pack.
            img.sprite = i + 1 < level ? completeSpr : i + 1 == level ? currentSpr : lockSpr;
        }
    }

    private void Show(int level)
    {
        shown.Add(level);
        if (currentLevelText != null) currentLevelText.text = GetLevel(level);
    }

    private IEnumerator Rewind()
    {
        targetLevel = Math.Max(currentLevel - 3, 1);
        Show(currentLevel);
        UpdateUI(currentLevel);
        scrollEffect?.Play();
        SoundManager.Instance?.PlaySFX(SFX.rewind, 1f, 0f);
        yield return new WaitForSeconds(1f);
        while (targetLevel < currentLevel)
        {
            currentLevel -= 1;
            Show(currentLevel);
            UpdateUI(currentLevel);
            if (currentLevelText != null)
            {
                var t = currentLevelText.transform;
                Tweens.Scale(t, 1.1f, 0.1f);
                yield return new WaitForSeconds(0.1f);
                Tweens.Scale(t, 1f, 0.1f);
            }
            else yield return new WaitForSeconds(0.1f);
            yield return new WaitForSeconds(0.3f);
        }
        scrollEffect?.Stop();
        yield return new WaitForSeconds(1f);
        Hide();
        var gc = GameController.Instance;
        if (gc == null) yield break;
        gc.currentHeart = 3;
        gc.currentLevel = Math.Max(gc.currentLevel - 3, 10 * gc.currentIQPack + 1);
        gc.Retry();
    }

    /// <summary>The rewind cannot be backed out of.</summary>
    public override void OnBack() => BackButtonController.Instance?.Register(this, false);
}
