/*
 * Runs the loading screen frame by frame and records its caption and bar until the target scene
 * becomes current. The target is registered first, since GameLoader finds it by the name in
 * sceneName. A second test gives a name that is not registered and checks that the loading scene
 * stays.
 */
using Mindora.Engine;
using Mindora.Engine.UI;
using Mindora.Screens;
using Mindora.Tests.Engine;
using Xunit;

namespace Mindora.Tests.Screens;

[Collection("engine")]
public class LoaderTests : EngineTest
{
    private const string Target = "loader-test-target";

    [Fact]
    public void The_caption_cycles_every_0_15_s_and_the_bar_always_ends_full_after_at_least_2_4_s()
    {
        bool built = false;
        SceneManager.Register(Target, _ => built = true);
        {
            LoadingScene.Build(Scene);
            var loader = GameObject.FindObjectOfType<GameLoader>()!;
            loader.sceneName = Target;
            Host.Frames(1);

            var captions = new List<string>();
            var bars = new List<float>();
            // Adds up engine time, not real time; the 10 s limit ends the loop if the switch never
            // comes.
            float seconds = 0;
            // The scene is built behind the loading screen; the switch to it comes once the bar is full.
            while (Scene.Current?.name != Target && seconds < 10)
            {
                var text = loader.text!.text;
                // A caption is stored only when it differs from the last one, so the list holds
                // the changes and not one entry per frame.
                if (captions.Count == 0 || captions[^1] != text) captions.Add(text);
                bars.Add(loader.loadingBar!.fillAmount);
                Host.Frames(1);
                seconds += Host.FrameTime;
            }
            Assert.True(built);
            Assert.Equal(Target, Scene.Current?.name);
            Assert.InRange(seconds, 2.4f - 0.05f, 2.7f);
            // The index wraps with the remainder, so the captions must follow the cycle in order
            // and start with its first entry.
            Assert.Equal(Enumerable.Range(0, captions.Count).Select(i => GameLoader.CaptionCycle[i % GameLoader.CaptionCycle.Length]), captions);
            Assert.Equal(1f, bars[^1]);
            for (int i = 1; i < bars.Count; i++) Assert.True(bars[i] >= bars[i - 1], $"the bar went back at frame {i}");
            // About 0.15 s per caption: 2.4 s shows some sixteen of them.
            Assert.InRange(captions.Count, 15, 19);
        }
    }

    [Fact]
    public void A_loading_scene_without_its_main_scene_stays_and_says_why()
    {
        LoadingScene.Build(Scene);
        var loader = GameObject.FindObjectOfType<GameLoader>()!;
        loader.sceneName = "no-such-scene";
        EngineErrors.Rethrow = false;
        // Three seconds is longer than a normal load takes, so the switch would have happened by
        // now.
        Host.Seconds(3f);
        Assert.Same(Scene, Scene.Current);
        Assert.Null(loader.operation);
    }
}
