/*
 * Fills the open slots of the car-escape catalogue, writes it as JSON, and reports on each board
 * in it. Main reads the options, settles the content folder and picks the command. A generate run
 * goes through Generate and then Check, so the result is judged by reading it back through Puzzle
 * and not from memory. The exit code is 0 when no fault is found, 1 for a catalogue that is
 * unreadable or has faults, and 2 for bad usage.
 */
using System.Diagnostics;
using System.Text;
using Mindora.Modes.Escape;

namespace EscapeCatalog;

/// <summary>
/// Builds and checks the car-escape catalogue.
///   generate [--seed N] [--content DIR]   fill the open slots and write DIR/Escape/catalogue.json, then check it
///   check [--content DIR]                 check the catalogue and list every board's facts
/// DIR defaults to the first "content" folder above the program.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // A bare run only checks, so it writes nothing.
        string command = args.Length > 0 ? args[0] : "check";
        int seed = Generator.DefaultSeed;
        string? content = null;
        for (int i = 1; i < args.Length; i++)
        {
            // Each accepted option also consumes its value. With "generate --seed 7", i goes from
            // 1 to 2 here and the loop step ends it at 3. A missing value or a seed that is not an
            // integer falls through to the usage error.
            if (args[i] == "--seed" && i + 1 < args.Length && int.TryParse(args[i + 1], out seed)) i++;
            else if (args[i] == "--content" && i + 1 < args.Length) content = args[++i];
            else
            {
                Console.Error.WriteLine($"unknown argument '{args[i]}'; usage: generate [--seed N] [--content DIR] | check [--content DIR]");
                return 2;
            }
        }
        content ??= FindContentFolder();
        if (content == null)
        {
            Console.Error.WriteLine($"no 'content' folder found above {AppContext.BaseDirectory}; pass --content DIR");
            return 2;
        }

        switch (command)
        {
            case "generate":
                Generate(seed, content);
                // The file is already written when the check runs, so exit code 1 here can leave a
                // faulty catalogue on disk.
                return Check(content);
            case "check":
                return Check(content);
            default:
                Console.Error.WriteLine($"unknown command '{command}'; use generate or check");
                return 2;
        }
    }

    private static void Generate(int seed, string content)
    {
        var clock = Stopwatch.StartNew();
        List<Slot> slots = Plan.Build();
        Dictionary<(string, int), Block[]> boards = Generator.Fill(slots, seed, Console.Out);

        var json = new StringBuilder();
        json.Append("{\n");
        string[] lists = { Plan.Easy, Plan.Medium, Plan.Hard };
        for (int l = 0; l < lists.Length; l++)
        {
            // The query is lazy and captures l, so it must be consumed inside this iteration, as
            // the Join below does. Entries keep the order of the slots from the plan.
            var entries = slots.Where(s => s.List == lists[l])
                .Select(s => $"    \"{BoardNotation.Format(boards[(s.List, s.Number)])}\"");
            json.Append($"  \"{lists[l]}\": [\n").Append(string.Join(",\n", entries)).Append("\n  ]");
            // JSON allows no trailing comma, so the last list gets a bare newline.
            json.Append(l < lists.Length - 1 ? ",\n" : "\n");
        }
        json.Append("}\n");

        string path = Path.Combine(content, Puzzle.CataloguePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json.ToString());
        Console.WriteLine($"wrote {path} (seed {seed}) in {clock.Elapsed.TotalSeconds:F1} s");
    }

    private static int Check(string content)
    {
        // The folder has to be set before the lists are asked for, and the error is read only
        // after all three have been.
        Puzzle.ContentFolder = content;
        var easy = Puzzle.EasyPuzzles().ToList();
        var medium = Puzzle.MediumPuzzles().ToList();
        var hard = Puzzle.HardPuzzles().ToList();
        if (Puzzle.CatalogueError != null)
        {
            Console.Error.WriteLine(Puzzle.CatalogueError);
            return 1;
        }

        List<string> faults = Checker.Check(easy, medium, hard, out List<BoardFacts> facts);
        foreach (BoardFacts f in facts)
        {
            string moves = f.Moves?.ToString() ?? "none";
            string repeat = f.RepeatOf != null ? $"  = {f.RepeatOf}" : "";
            Console.WriteLine($"{f.Name,-11} {f.Grid}x{f.Grid} row {f.PlayerRow} {f.Cars,2} cars {moves,4} moves {f.Dequeued,5} dequeued{repeat}");
        }
        foreach (string fault in faults)
            Console.WriteLine("FAULT: " + fault);
        Console.WriteLine(faults.Count == 0 ? "catalogue holds every property" : $"{faults.Count} faults");
        return faults.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Starts in the program's own folder and climbs to the drive root, where Parent is null; the
    /// nearest match wins.
    /// </summary>
    private static string? FindContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }
}
