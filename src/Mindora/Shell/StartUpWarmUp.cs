using Mindora.Engine;
using Mindora.Engine.Media;

namespace Mindora.Shell;

/// <summary>
/// While the window opens, a worker gets the drawing of pictures and text going: the native Skia
/// and HarfBuzz libraries, the fonts of the first screen, the SVG reader and the code that runs
/// them are loaded once here instead of inside the first frame. Nothing it makes is needed; a
/// failure only means the first frame does the loading itself.
/// </summary>
public static class StartUpWarmUp
{
    public static Task Start()
    {
        // Created here, on the main thread, so that the worker and the game share the same ones.
        var text = MediaBridge.Text;
        var svgs = MediaBridge.Svgs;
        return Task.Run(() =>
        {
            try
            {
                var white = new ColorRgba(255, 255, 255, 255);
                text.Render(new TextLayoutKey("Mindora", FontLibrary.TitleFont, 48, white) { OutlineWidth = 2 });
                text.Render(new TextLayoutKey("Level 1", FontLibrary.StandardFont, 32, white) { Bold = true });
                svgs.Rasterize("art/emoji/brain.svg", 64);
            }
            catch (Exception e)
            {
                MyDebug.Log("START: the warm-up of text and pictures failed: " + e.Message);
            }
        });
    }
}
