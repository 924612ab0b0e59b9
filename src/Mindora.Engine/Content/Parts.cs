/*
 * Replaces each placement object in a content file's JSON with an altered copy of the root object
 * from the part file it names. The public `Expand` makes an editable copy of the tree and the
 * private one walks it from the root down, calling `Place` until a node is no longer a placement,
 * then visiting its children. `Place` loads the part, merges the placement's keys, applies "set"
 * and resolves "~" paths. An instance serves one source file: `_read` caches part roots and
 * `Placed` grows as parts land, so `FileFor` can attribute a fault only after expansion has
 * reached that part.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Mindora.Engine.Content;

/// <summary>
/// Shared parts of content files: an object written <c>{ "part": "parts/Bubble", "name": "Ask",
/// "position": [0, 2], "set": { "Text/WorldLabel.key": "/Level3/Ask" } }</c> is replaced by the
/// root object of the part file (content/parts/Bubble.json), renamed, moved and with the given
/// fields changed. Inside a part, a path that starts with "~" ("~", "~/Text") names the part's own
/// root wherever it is placed; so do such paths in the overrides of a placement. Parts may place
/// other parts. Every fault names the part file and the file (and object) that placed it.
/// </summary>
internal sealed class Parts
{
    /// <summary>The keys a placement may carry besides "part" and "set" (they replace the part root's own).</summary>
    private static readonly string[] RootKeys = { "name", "tag", "layer", "active", "position", "rotation", "scale" };

    /// <summary>Object keys a "set" entry may change on an object inside the part.</summary>
    private static readonly string[] ObjectKeys = { "tag", "layer", "active", "position", "rotation", "scale" };

    /// <summary>
    /// Limits nesting through different files; a part that places itself is caught separately. With
    /// 16 parts in the chain, a further nested placement is refused.
    /// </summary>
    private const int MaxDepth = 16;

    /// <summary>
    /// Name of the file being loaded. It is also the context of top-level placements, which
    /// `Describe` relies on to tell them from nested ones.
    /// </summary>
    private readonly string _source;

    /// <summary>Each part file is read once per load, however often it is placed.</summary>
    private readonly Dictionary<string, JsonObject> _read = new(StringComparer.Ordinal);

    /// <summary>Where each part landed: the full object path of its root, the part file, and who placed it.</summary>
    public readonly List<(string ObjectPath, string Part, string PlacedBy)> Placed = new();

    public Parts(string source) => _source = source;

    /// <summary>True when a file's text may place a part (a quick test before any work is done).</summary>
    public static bool Mentioned(string json) => json.Contains("\"part\"", StringComparison.Ordinal);

    /// <summary>
    /// Works on a copy, so the given element stays unchanged. A root that is not an object comes
    /// back as it is; the root object may itself be a placement.
    /// </summary>
    public JsonElement Expand(JsonElement root)
    {
        if (JsonNode.Parse(root.GetRawText()) is not JsonObject node) return root;
        // The null parent marks the file's root, whose name counts in full paths but not in
        // reference paths.
        var done = Expand(node, null, null, new List<string>(), _source);
        return JsonSerializer.SerializeToElement(done);
    }

    /// <summary>Where a fault at an object path was written: the part file (with who placed it), or null for the file itself.</summary>
    public string? FileFor(string? objectPath)
    {
        if (objectPath == null) return null;
        (string ObjectPath, string Part, string PlacedBy)? best = null;
        // The longest matching path wins: for "Level/Bubble/Icon/Text", a part at
        // "Level/Bubble/Icon" beats one at "Level/Bubble". The added "/" keeps "Level/Bubble2"
        // from matching "Level/Bubble". On equal paths the later entry wins, which is the inner
        // part when a part's root is itself a placement.
        foreach (var p in Placed)
            if ((objectPath == p.ObjectPath || objectPath.StartsWith(p.ObjectPath + "/", StringComparison.Ordinal))
                && (best == null || p.ObjectPath.Length >= best.Value.ObjectPath.Length))
                best = p;
        return best == null ? null : Describe(best.Value.Part, best.Value.PlacedBy, best.Value.ObjectPath);
    }

    private string Describe(string part, string placedBy, string objectPath) =>
        $"{part} (placed by {placedBy}{(placedBy == _source ? "" : ", in " + _source)} as '{objectPath}')";

    private ContentException Fail(string file, string? objectPath, string reason) => new(file, objectPath, null, null, reason);

    /// <summary>
    /// Gives null for a missing key, a JSON null or a value that is not a string, so callers can
    /// fall back with `??`.
    /// </summary>
    private static string? Text(JsonObject o, string key) =>
        o[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    /// <summary>
    /// Returns the object that must stand in the place of `o`, which the caller has to store.
    /// Placing repeats because a part's root may be another placement; `chain` and `context` then
    /// describe the part just placed, for the children below it.
    /// </summary>
    private JsonObject Expand(JsonObject o, string? parentFull, string? parentRef, List<string> chain, string context)
    {
        while (o.ContainsKey("part")) (o, chain, context) = Place(o, parentFull, parentRef, chain, context);
        var name = Text(o, "name") ?? "GameObject";
        var full = parentFull == null ? name : parentFull + "/" + name;
        // For a root "Level" with child "Bubble", the full paths are "Level" and "Level/Bubble",
        // while the reference paths are "" and "Bubble".
        var refPath = parentFull == null ? "" : parentRef!.Length == 0 ? name : parentRef + "/" + name;
        if (o["children"] is JsonArray children)
            for (int i = 0; i < children.Count; i++)
            {
                if (children[i] is not JsonObject child) continue;
                var done = Expand(child, full, refPath, chain, context);
                // A node that already has a parent cannot be assigned again, so an unchanged child
                // is left where it is.
                if (!ReferenceEquals(done, child)) children[i] = done;
            }
        return o;
    }

    private (JsonObject root, List<string> chain, string context) Place(JsonObject place, string? parentFull, string? parentRef,
        List<string> chain, string context)
    {
        var placeName = Text(place, "name");
        // The part is not read yet, so its own name is unknown; an unnamed placement shows as
        // "(part)" in messages, or "root" at the top.
        var where = parentFull == null ? placeName ?? "root" : parentFull + "/" + (placeName ?? "(part)");
        var partPath = Text(place, "part") ?? throw Fail(context, where, $"\"part\" must name a part file by its content path (\"parts/Bubble\"), found {ContentLoader.Found(JsonSerializer.SerializeToElement(place["part"]))}");
        string display, file;
        try
        {
            file = ContentRoot.FileOf(partPath, Resources.Extension);
            display = ContentRoot.DisplayName(partPath, Resources.Extension);
        }
        catch (ContentException e) { throw Fail(context, where, $"part '{partPath}': {e.Message}"); }
        // Checked before reading, or a cycle would go on until the depth limit. If A places B and
        // B places A, the message shows A → B → A.
        if (chain.Contains(display))
            throw Fail(context, where, $"part {display} places itself ({string.Join(" → ", chain.Append(display))})");
        if (chain.Count >= MaxDepth) throw Fail(context, where, $"parts are placed more than {MaxDepth} deep");
        // Keyed by full file path. Only a part that was read and parsed successfully is stored.
        if (!_read.TryGetValue(file, out var template))
        {
            if (!File.Exists(file)) throw Fail(context, where, $"part '{partPath}': no such content file {display}");
            string text;
            try { text = File.ReadAllText(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw Fail(context, where, $"part '{partPath}': {display} cannot be read: {e.Message}");
            }
            template = ReadPart(text, display, context, where);
            _read[file] = template;
        }
        // The cached template must stay untouched for later placements, and the clone has no
        // parent, so it can be put into the tree.
        var partRoot = (JsonObject)template.DeepClone();
        foreach (var (key, value) in place.ToList())
        {
            // "set" waits until the merge is done, so it can also reach components and children
            // added by this placement.
            if (key == "part" || key == "set" || key.StartsWith('_')) continue;
            // Values are cloned because a node still attached to the placement cannot be given a
            // second parent.
            if (RootKeys.Contains(key)) partRoot[key] = value?.DeepClone();
            else if (key is "components" or "children")
            {
                if (value is not JsonArray extra) throw Fail(context, where, $"\"{key}\" of a placed part must be a list");
                // Added items go after the part's own; a list is created when the part has none.
                if (partRoot[key] is not JsonArray own) partRoot[key] = own = new JsonArray();
                foreach (var item in extra) own.Add(item?.DeepClone());
            }
            else throw Fail(context, where, $"unknown key '{key}' (a placed part has part, name, tag, layer, active, position, rotation, scale, components, children, set)");
        }
        // Taken after the merge, so a name on the placement wins over the part's. The paths must
        // be built as in `Expand`, or faults would be attributed to the wrong object.
        var finalName = Text(partRoot, "name") ?? "GameObject";
        var full = parentFull == null ? finalName : parentFull + "/" + finalName;
        var refPath = parentFull == null ? "" : parentRef!.Length == 0 ? finalName : parentRef + "/" + finalName;
        // Runs before the "~" rewrite so that paths inside the new values are resolved too. Nested
        // parts are not expanded yet, so only their placement objects can be found here.
        if (place["set"] is JsonNode set) ApplySet(partRoot, set, display, context, full);
        RewriteOwnPaths(partRoot, refPath);
        // Recorded before nested parts are expanded; `FileFor` depends on this order for equal
        // paths.
        Placed.Add((full, display, context));
        // A new list, so siblings do not inherit this entry and may place the same part again.
        return (partRoot, new List<string>(chain) { display }, display);
    }

    private JsonObject ReadPart(string text, string display, string context, string where)
    {
        JsonDocument doc;
        try { doc = ContentLoader.ParseJson(text, display); }
        catch (ContentException e)
        {
            // Rethrown to name the placement as well, keeping the reason, line and position within
            // the part file.
            throw new ContentException($"{display} (placed by {context} as '{where}')", null, null, null, e.Reason, e.Line, e.Position, e);
        }
        using (doc)
        {
            var top = doc.RootElement;
            var file = $"{display} (placed by {context} as '{where}')";
            if (top.ValueKind != JsonValueKind.Object) throw Fail(file, null, $"a part file must hold an object with a \"root\" object, found {ContentLoader.Found(top)}");
            JsonObject? root = null;
            foreach (var p in top.EnumerateObject())
            {
                if (p.Name == "root")
                {
                    if (p.Value.ValueKind != JsonValueKind.Object) throw Fail(file, null, $"\"root\" must be an object, found {ContentLoader.Found(p.Value)}");
                    // Parsed into a separate node tree, because elements of `doc` cannot be used
                    // once it is disposed.
                    root = (JsonObject)JsonNode.Parse(p.Value.GetRawText())!;
                }
                else if (!p.Name.StartsWith('_'))
                    throw Fail(file, null, $"unknown key '{p.Name}' (a part file holds \"root\" only)");
            }
            return root ?? throw Fail(file, null, "the part file has no \"root\" object");
        }
    }

    /// <summary>"Text/WorldLabel.key": a field of a component (by type) on an object of the part (by path from its root); "Text.active": an object key.</summary>
    private void ApplySet(JsonObject partRoot, JsonNode set, string display, string context, string full)
    {
        var file = Describe(display, context, full);
        if (set is not JsonObject entries) throw Fail(file, full, "\"set\" must be an object of \"[object path/]Component.field\": value");
        foreach (var (key, value) in entries.ToList())
        {
            if (key.StartsWith('_')) continue;
            // The last dot splits off the field, so a component type may contain dots itself.
            // ".key" and "Text." are refused.
            var dot = key.LastIndexOf('.');
            if (dot <= 0 || dot == key.Length - 1)
                throw Fail(file, full, $"set '{key}': a key is [object path/]Component.field, such as \"Text/WorldLabel.key\" or \"DragNormal.id\"");
            var head = key[..dot];
            var field = key[(dot + 1)..];
            // "Text/WorldLabel.key" gives object "Text" and component "WorldLabel";
            // "DragNormal.id" has no slash, so the component is sought on the part's root.
            var slash = head.LastIndexOf('/');
            var objPath = slash < 0 ? "" : head[..slash];
            var compName = head[(slash + 1)..];
            var obj = FindIn(partRoot, objPath);
            var comp = obj == null ? null : FindComponent(obj, compName);
            if (comp != null)
            {
                if (comp["fields"] is not JsonObject fields) comp["fields"] = fields = new JsonObject();
                fields[field] = value?.DeepClone();
                continue;
            }
            // With no such component, the whole head is read as an object path: "Text.active"
            // changes the child "Text". A component "Text" on the root would have taken
            // precedence.
            var asObject = FindIn(partRoot, head);
            if (asObject != null && ObjectKeys.Contains(field)) { asObject[field] = value?.DeepClone(); continue; }
            if (obj == null)
                throw Fail(file, full, $"set '{key}': the part has no object '{objPath}'");
            throw Fail(file, full, $"set '{key}': the part's object '{(objPath.Length == 0 ? Text(partRoot, "name") ?? "GameObject" : objPath)}' has no {compName}"
                + (asObject != null ? $" (an object's own keys are {string.Join(", ", ObjectKeys)})" : ""));
        }
    }

    /// <summary>
    /// The path leaves out the root's own name, and "" is the root itself. Among siblings of the
    /// same name the first is taken; unnamed ones count as "GameObject".
    /// </summary>
    private static JsonObject? FindIn(JsonObject root, string path)
    {
        var o = root;
        if (path.Length == 0) return o;
        foreach (var name in path.Split('/'))
        {
            JsonObject? next = null;
            if (o["children"] is JsonArray children)
                foreach (var c in children)
                    if (c is JsonObject co && (Text(co, "name") ?? "GameObject") == name) { next = co; break; }
            if (next == null) return null;
            o = next;
        }
        return o;
    }

    private static JsonObject? FindComponent(JsonObject obj, string typeName)
    {
        if (obj["components"] is not JsonArray comps) return null;
        foreach (var c in comps)
        {
            if (c is not JsonObject co || Text(co, "type") is not string t) continue;
            // Accepts the full type name or its ending after a dot: "WorldLabel" matches
            // "Some.WorldLabel" but not "BigWorldLabel". The first match is used.
            if (t == typeName || t.EndsWith("." + typeName, StringComparison.Ordinal)) return co;
        }
        return null;
    }

    /// <summary>Turns "~" and "~/..." in references and action targets into paths from the file's root.</summary>
    private static void RewriteOwnPaths(JsonNode? node, string refPath)
    {
        switch (node)
        {
            case JsonObject o:
                // Iterates over a snapshot because entries are assigned inside the loop.
                foreach (var (key, value) in o.ToList())
                {
                    if ((key == "ref" || key == "target") && value is JsonValue v && v.GetValueKind() == JsonValueKind.String
                        && v.GetValue<string>() is string s && (s == "~" || s.StartsWith("~/", StringComparison.Ordinal)))
                    {
                        // With `refPath` "Bubble", "~" becomes "Bubble" and "~/Text" becomes
                        // "Bubble/Text"; with an empty `refPath` they become "" and "Text".
                        var rest = s.Length == 1 ? "" : s[2..];
                        o[key] = refPath.Length == 0 ? rest : rest.Length == 0 ? refPath : refPath + "/" + rest;
                    }
                    else RewriteOwnPaths(value, refPath);
                }
                break;
            case JsonArray a:
                // Reaches objects nested in lists; a bare "~" string in a list stays, since only
                // values under "ref" or "target" are rewritten.
                foreach (var item in a) RewriteOwnPaths(item, refPath);
                break;
        }
    }
}
