/*
 * Checks how recipe keys become sound clips, once by asking SoundClips directly and once through
 * the level loader, which must refuse a key it cannot resolve while parsing.
 */
using Mindora.Engine;
using Mindora.Engine.Content;
using Mindora.Services;
using Mindora.Shell;
using Mindora.Tests.Engine;
using Xunit;

namespace Mindora.Tests.Services;

/// <summary>Sound clips named in level files by recipe key.</summary>
[Collection("engine")]
public class SoundClipsTests : EngineTest
{
    public SoundClipsTests() => GameContent.UseRoot(null);

    [Theory]
    [InlineData("sfx/trap")]
    [InlineData("sfx/show")]
    public void A_recipe_key_gives_its_clip_once(string key)
    {
        var clip = SoundClips.Get(key);
        Assert.NotNull(clip);
        Assert.Equal(key, clip!.Name);
        Assert.True(clip.Duration > 0);
        // The second request must return the same object, so a clip is kept after its first use.
        Assert.Same(clip, SoundClips.Get(key));
    }

    [Fact]
    public void A_level_naming_an_unknown_sound_is_refused_with_the_field_and_the_key()
    {
        const string json = """
            { "root": { "name": "Level", "children": [ { "name": "Case",
              "components": [ { "type": "InLevelController", "fields": { "showClip": "sfx/no_such_sound" } } ] } ] } }
            """;
        // The JSON is passed as text and the path only labels it. The error joins object names
        // from the root down, hence 'Level/Case'.
        var e = Assert.Throws<ContentException>(() => Resources.Loader.Parse(json, "content/BrainQuiz/Level 99.json"));
        Assert.Contains("'Level/Case'", e.Message);
        Assert.Contains("showClip", e.Message);
        Assert.Contains("sfx/no_such_sound", e.Message);
    }
}
