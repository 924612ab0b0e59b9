/*
 * Tests how ContentPaths locates the content folder and turns relative paths into files below it.
 * Find takes an override and a start folder: a non-blank override is used and must exist,
 * otherwise the search climbs from the start folder until it meets a folder named content. Resolve
 * refuses paths that lead out of that folder. Temporary trees keep the search tests apart from the
 * repository, while the test of the running game needs the real content.
 */
using Mindora.Engine.Media;
using Xunit;

namespace Mindora.Tests.Media;

public class ContentPathsTests
{
    [Fact]
    public void The_content_folder_is_found_upwards_from_the_start_folder()
    {
        using var tree = new MediaTestKit.TempFolder();
        Directory.CreateDirectory(Path.Combine(tree.Path, "content"));
        var deep = Directory.CreateDirectory(Path.Combine(tree.Path, "bin", "Debug", "net10.0")).FullName;

        Assert.Equal(Path.Combine(tree.Path, "content"), ContentPaths.Find(null, deep));
        // A blank override counts as none, so the upward search still runs.
        Assert.Equal(Path.Combine(tree.Path, "content"), ContentPaths.Find("  ", deep));
    }

    [Fact]
    public void The_environment_override_wins_and_must_exist()
    {
        using var tree = new MediaTestKit.TempFolder();
        var elsewhere = Directory.CreateDirectory(Path.Combine(tree.Path, "shipped")).FullName;
        // The override goes in with a trailing separator and must come back without it.
        Assert.Equal(elsewhere, ContentPaths.Find(elsewhere + Path.DirectorySeparatorChar, AppContext.BaseDirectory));

        var missing = Path.Combine(tree.Path, "gone");
        var e = Assert.Throws<DirectoryNotFoundException>(() => ContentPaths.Find(missing, AppContext.BaseDirectory));
        Assert.Contains(missing, e.Message);
        Assert.Contains(ContentPaths.EnvironmentVariable, e.Message);
    }

    [Fact]
    public void No_content_folder_anywhere_says_where_it_looked()
    {
        // The file-system root holds no content folder, and there is nothing above it.
        var root = Path.GetPathRoot(Path.GetTempPath())!;
        if (Directory.Exists(Path.Combine(root, "content")))
            return;
        var e = Assert.Throws<DirectoryNotFoundException>(() => ContentPaths.Find(null, root));
        Assert.Contains(root, e.Message);
        Assert.Contains(ContentPaths.EnvironmentVariable, e.Message);
    }

    [Fact]
    public void The_running_game_finds_the_repository_content()
    {
        Assert.True(File.Exists(ContentPaths.Resolve("art/emoji/coin.svg")));
        // The backslash has to work on systems where it is not a separator.
        Assert.True(File.Exists(ContentPaths.Resolve("fonts\\NotoSans-Regular.ttf")));
    }

    [Theory]
    [InlineData("")]
    [InlineData("../secrets.txt")]
    [InlineData("art/../../x.svg")]
    [InlineData("/etc/passwd")]
    public void Paths_that_leave_the_content_folder_are_refused(string path)
    {
        // The path "art/../../x.svg" goes down one folder and up two, so it ends above the root
        // although it starts inside.
        var e = Assert.Throws<ArgumentException>(() => ContentPaths.Resolve("/tmp/some-content", path));
        if (path.Length > 0)
            Assert.Contains(path, e.Message);
    }
}
