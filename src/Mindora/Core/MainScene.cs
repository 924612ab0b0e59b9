using Mindora.Engine;
using Mindora.Screens;
using Mindora.Services;
using Mindora.Toolkit;

namespace Mindora.Core;

/// <summary>
/// Builds the main scene: the camera rig, the long-lived managers and the panels. Every object is
/// assembled asleep and woken in a fixed order, so each manager finds the ones it needs.
/// </summary>
public static class MainScene
{
    public const string Name = "Main";

    /// <summary>Hook for the screens: builds the panels under the panel manager's object.</summary>
    public static Action<GameObject>? BuildPanels { get; set; }

    /// <summary>False while a level replay builds the scene: it runs without the service hub.</summary>
    public static bool WithServices { get; set; } = true;

    public static void Build(Scene scene) => SceneManager.RunAtOnce(BuildInStages(scene, null));

    /// <summary>
    /// The same build a piece at a time, for a scene put together behind the loading screen: each
    /// item ends a piece. <paramref name="panels"/> lays out the panels in pieces of its own; without
    /// it the <see cref="BuildPanels"/> hook (or the plain panels) is one piece.
    /// </summary>
    public static IEnumerable<object?> BuildInStages(Scene scene, Func<GameObject, IEnumerable<object?>>? panels)
    {
        var rig = Asleep("CameraRig");
        var camObj = Asleep("Main Camera");
        camObj.transform.SetParent(rig.transform, false);
        camObj.transform.localPosition = new System.Numerics.Vector3(0, 0, -10);
        var cam = camObj.AddComponent(new Camera());
        Camera.main = cam;
        var shake = rig.AddComponent(new CameraShake());
        shake.cams = new[] { camObj };
        yield return null;

        var managers = Asleep("Managers");
        var levels = Child(managers, "LevelManager");
        var lm = levels.AddComponent(new LevelManager());
        var gc = Child(managers, "GameController").AddComponent(new GameController { levelManager = lm });
        yield return null;
        var sound = Child(managers, "SoundManager");
        Child(sound, "SfxPlayer"); Child(sound, "MusicPlayer");
        sound.AddComponent(new SoundManager());
        yield return null;
        EffectTemplates.Build(Child(managers, "EffectManager"));
        yield return null;
        Child(managers, "BackButtonController").AddComponent(new BackButtonController());
        if (WithServices) BuildServiceHub(managers);
        Child(managers, "CoinManager").AddComponent(new Economy.CoinManager());
        Child(managers, "HeartController").AddComponent(new Economy.HeartController());
        yield return null;

        var ui = Asleep("Panels");
        var pm = ui.AddComponent(new PanelManager());
        if (panels != null) { foreach (var stage in panels(ui)) yield return stage; }
        else if (BuildPanels != null) BuildPanels(ui);
        else BuildPlainPanels(ui);
        var home = ui.GetComponentInChildren<Home>(true);

        var menu = Child(managers, "MenuController").AddComponent(new MenuController { home = home });
        Child(managers, "Controller").AddComponent(new Controller());
        yield return null;

        // Wake in dependency order: camera, level registry, lifecycle, sound, panels, menu, controller.
        rig.SetActive(true);
        ui.SetActive(true);
        foreach (var stage in pm.InitInStages()) yield return stage;
        foreach (var stage in managers.SetActiveInStages()) yield return stage;
        _ = gc; _ = menu;
    }

    /// <summary>Panels with no layout of their own (used until the screens are laid out).</summary>
    public static void BuildPlainPanels(GameObject parent)
    {
        AddPanel<Home>(parent, "Home");
        AddPanel<GameUI>(parent, "GameUI");
        AddPanel<ResultPanel>(parent, "ResultPanel");
        AddPanel<HintPanel>(parent, "HintPanel");
        AddPanel<MessagePanel>(parent, "MessagePanel");
        AddPanel<QuitPanel>(parent, "QuitPanel");
        AddPanel<FinishEndlessPanel>(parent, "FinishEndlessPanel");
        AddPanel<FinishChallengePanel>(parent, "FinishChallengePanel");
        AddPanel<SelectLevelPanel>(parent, "SelectLevelPanel");
        AddPanel<RatePanel>(parent, "RatePanel");
        AddPanel<SettingPanel>(parent, "SettingPanel");
        AddPanel<LanguagePanel>(parent, "LanguagePanel");
        AddPanel<FeedBackPanel>(parent, "FeedBackPanel");
        AddPanel<IQPackPanel>(parent, "IQPackPanel");
        AddPanel<ContinuePanel>(parent, "ContinuePanel");
        AddPanel<HeartPanel>(parent, "HeartPanel");
        AddPanel<ScrollBackPanel>(parent, "ScrollBackPanel");
        AddPanel<HouseBreakPanel>(parent, "HouseBreakPanel");
        AddPanel<UINoInternetPanel>(parent, "UINoInternetPanel");
    }

    /// <summary>The service hub: the ad controller with the house breaks as its ad source, and the reminders.</summary>
    private static void BuildServiceHub(GameObject managers)
    {
        var hub = Child(managers, "MasterControl");
        var ads = Child(hub, "AdsController");
        ads.AddComponent(new MasterAdsController());
        Child(ads, "HouseBreaks").AddComponent(new HouseBreakAds());
        hub.AddComponent(new MasterControl());
        Child(managers, "LocalNotificationManager").AddComponent(new LocalNotificationManager());
    }

    public static T AddPanel<T>(GameObject parent, string name) where T : Panel, new()
    {
        var go = GameObject.CreateDetached(name);
        go.SetActive(false);
        go.transform.SetParent(parent.transform, false);
        return go.AddComponent(new T());
    }

    private static GameObject Asleep(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }
}
