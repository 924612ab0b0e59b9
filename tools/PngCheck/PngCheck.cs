/*
 * Decodes the PNG named on the command line, counts its distinct colours and turns the verdict
 * into an exit code: 0 for a picture with at least two colours, 1 for a blank or unreadable one, 2
 * for wrong usage. Check reports expected file and format errors as a failed verdict instead of
 * throwing, and Main prints it.
 */
namespace Mindora.Tools.PngCheck;

/// <summary>Tells whether a screenshot shows anything: a picture of one single colour is blank.</summary>
public static class PngCheck
{
    public readonly record struct Verdict(bool Ok, string Message);

    public static Verdict Check(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new Verdict(false, $"{path}: cannot be read: {e.Message}");
        }
        PngImage img;
        try { img = PngImage.Decode(data); }
        catch (InvalidDataException e) { return new Verdict(false, $"{path}: {e.Message}"); }
        var colours = new HashSet<uint>();
        // Counting stops at 1001 colours to keep the set small; a picture of one colour is still
        // read to its last pixel.
        foreach (var p in img.Pixels) { colours.Add(p); if (colours.Count > 1000) break; }
        // Decode refuses empty sizes, so there is at least one pixel and Pixels[0] exists. Alpha
        // is part of the value: two pixels that differ only in transparency count as two colours.
        if (colours.Count == 1)
            return new Verdict(false, $"{path}: blank: all {img.Width}x{img.Height} pixels are #{img.Pixels[0]:X8}");
        return new Verdict(true, $"{path}: {img.Width}x{img.Height}, {(colours.Count > 1000 ? "over 1000" : colours.Count.ToString())} colours");
    }
}

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: PngCheck FILE.png   (fails when the picture is all one colour)");
            return 2;
        }
        var v = PngCheck.Check(args[0]);
        (v.Ok ? Console.Out : Console.Error).WriteLine(v.Message);
        return v.Ok ? 0 : 1;
    }
}
