using System.Text.Json.Nodes;

namespace Mindora.Tools.LevelGen;

/// <summary>
/// The frame every challenge level file shares: a root carrying the level map, whose first child
/// "Map" is the playable template with its "Dynamic" and "Static" parts. The mode's own object (its
/// controller and the builder of its board) sits in "Dynamic", so each attempt plays on a fresh copy.
/// </summary>
public static class LevelFile
{
    public const string MapName = "Map";
    public const string DynamicName = "Dynamic";
    public const string StaticName = "Static";

    public static JsonObject Root(int level, string boardName, JsonArray components, JsonObject? staticChild = null) => new()
    {
        ["name"] = $"Level {level}",
        ["components"] = new JsonArray(new JsonObject
        {
            ["type"] = "BrainQuizLevelMap",
            ["enabled"] = true,
            ["fields"] = new JsonObject { ["hintType"] = "NoHint" },
        }),
        ["children"] = new JsonArray(new JsonObject
        {
            ["name"] = MapName,
            ["children"] = new JsonArray(
                new JsonObject
                {
                    ["name"] = DynamicName,
                    ["children"] = new JsonArray(new JsonObject
                    {
                        ["name"] = boardName,
                        ["components"] = components,
                    }),
                },
                staticChild == null
                    ? new JsonObject { ["name"] = StaticName }
                    : new JsonObject { ["name"] = StaticName, ["children"] = new JsonArray(staticChild) }),
        }),
    };

    /// <summary>The first level's pointing hand, showing the first move along <paramref name="path"/>.</summary>
    public static JsonObject TutorialHand(IEnumerable<(double X, double Y)> path, double size)
    {
        var points = new JsonArray();
        foreach (var (x, y) in path) points.Add(JsonText.Vec(x, y));
        return new JsonObject
        {
            ["name"] = "TutorialHand",
            ["components"] = new JsonArray(
                new JsonObject { ["type"] = "SpriteRenderer" },
                Component("TutorialHand", new JsonObject { ["path"] = points, ["size"] = JsonText.Num(size) })),
        };
    }

    public static JsonObject Component(string type, JsonObject fields) => new()
    {
        ["type"] = type,
        ["enabled"] = true,
        ["fields"] = fields,
    };
}
