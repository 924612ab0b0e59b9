/*
 * Turns the JSON text of a level or template file into a ContentDocument in two passes over one
 * parsed tree. Parse opens the text and hands the top element to a private Build, which holds the
 * state of one load. BuildObject creates the objects while AddComponent creates components and
 * queues their raw field values in _pending. Once the root is known, ApplyFields sends the queue
 * through Convert, which picks a converter by field type and recurses into nested values. The
 * queue must be drained while the JsonDocument is open, since its elements are views into that
 * document.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Mindora.Engine.Content;

/// <summary>A loaded content file: the template tree (detached, it never runs) and its walkthrough.</summary>
public sealed class ContentDocument
{
    /// <summary>How the file is named in messages ("content/BrainQuiz/Level 12.json").</summary>
    public string Source { get; }
    public GameObject Root { get; }
    /// <summary>
    /// Empty, not null, when the file has no walkthrough or gives it as JSON null.
    /// </summary>
    public IReadOnlyList<ScriptStep> Walkthrough { get; }

    public ContentDocument(string source, GameObject root, IReadOnlyList<ScriptStep> walkthrough)
    {
        Source = source; Root = root; Walkthrough = walkthrough;
    }
}

/// <summary>
/// Builds template trees from level and template files. Objects get their names, tags, layers,
/// active flags and transforms; components are created by type name through a
/// <see cref="ComponentRegistry"/> and their fields set by name (public or [SerializeField]).
/// Object and component references are resolved by path from the root once the whole tree exists.
/// Anything the file gets wrong stops the load with a <see cref="ContentException"/> that names
/// the file, the object, the component and the field.
/// </summary>
public sealed class ContentLoader
{
    /// <summary>The most objects one file may build (levels hold a few dozen).</summary>
    public const int MaxObjects = 20000;

    /// <summary>
    /// Refusing duplicate properties makes the parser throw on a repeated key, which ParseJson then
    /// locates with FindDuplicateKey. The comma, comment and depth settings are repeated in that
    /// method's reader and have to change together with these.
    /// </summary>
    public static readonly JsonDocumentOptions JsonOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 256, AllowDuplicateProperties = false };

    public ComponentRegistry Registry { get; }

    /// <summary>
    /// Without a registry the loader uses the shared default one, so types registered there later
    /// are visible to this loader too.
    /// </summary>
    public ContentLoader(ComponentRegistry? registry = null) => Registry = registry ?? ComponentRegistry.Default;

    /// <summary>Parses a whole file's text; <paramref name="source"/> names it in messages.</summary>
    public ContentDocument Parse(string json, string source)
    {
        // Disposed when this method returns, and the JsonElements queued by Build die with it.
        // Document must therefore convert all values before it returns; a JsonElement kept in the
        // result would throw on later use.
        using var doc = ParseJson(json, source);
        // Parts.Mentioned looks at the raw text and decides whether Build sets up part expansion
        // at all. ContentExceptions pass through the filter below unchanged, as they already name
        // their place.
        try { return new Build(this, source, Parts.Mentioned(json)).Document(doc.RootElement); }
        catch (Exception e) when (e is not ContentException and not OutOfMemoryException)
        {
            // A fault the checks above did not foresee still names the file instead of stopping the game.
            throw new ContentException(source, null, null, null, $"cannot be loaded: {e.GetType().Name}: {e.Message}", inner: e);
        }
    }

    /// <summary>Parses JSON, turning a syntax fault into a message with its 1-based line and position.</summary>
    public static JsonDocument ParseJson(string json, string source)
    {
        // The exception filter scans the text a second time, so the duplicate search costs nothing
        // for a file that parses. When it finds no repeated key, key is null, the filter declines,
        // and the next catch reports the fault as plain syntax.
        try { return JsonDocument.Parse(json, JsonOptions); }
        catch (JsonException e) when (FindDuplicateKey(json) is var (key, line, column) && key != null)
        {
            // A key written twice in one object would silently replace the first ("root" twice).
            throw new ContentException(source, null, null, null, $"malformed JSON: the key '{Shorten(key)}' appears twice in one object", line, column, e);
        }
        catch (JsonException e)
        {
            throw new ContentException(source, null, null, null, "malformed JSON: " + CleanJsonMessage(e.Message),
                (e.LineNumber ?? 0) + 1, (e.BytePositionInLine ?? 0) + 1, e);
        }
    }

    /// <summary>The first key that an object of <paramref name="json"/> holds twice, with its 1-based line and position.</summary>
    private static (string? Key, long Line, long Column) FindDuplicateKey(string json)
    {
        // Utf8JsonReader works on UTF-8 bytes, so token offsets below are byte offsets into this
        // array and not indexes into the string.
        var bytes = System.Text.Encoding.UTF8.GetBytes(json);
        // Same tolerance as JsonOptions. If this reader were stricter, it would stop at a comment
        // or trailing comma before reaching the repeated key.
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 256 });
        // One entry for each open container: a set of the keys seen so far for an object, null for
        // an array. Arrays need their entry so that the shared pop for both closing tokens stays
        // balanced.
        var open = new Stack<HashSet<string>?>();
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject: open.Push(new HashSet<string>(StringComparer.Ordinal)); break;
                    case JsonTokenType.StartArray: open.Push(null); break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray: if (open.Count > 0) open.Pop(); break;
                    case JsonTokenType.PropertyName:
                        var name = reader.GetString() ?? "";
                        // Add answers false when the set already holds the key. The set on top
                        // belongs to the innermost open object, so the same key in a parent or
                        // sibling object is no clash.
                        if (open.Count > 0 && open.Peek() is { } keys && !keys.Add(name))
                        {
                            // The offset of the repeated key's opening quote, so the message
                            // points at the second occurrence and not the first.
                            var at = (int)reader.TokenStartIndex;
                            int line = 1, lineStart = 0;
                            for (int i = 0; i < at; i++) if (bytes[i] == (byte)'\n') { line++; lineStart = i + 1; }
                            // Decodes the bytes between line start and key, so an accented letter
                            // before the key counts as one character although it takes two bytes.
                            return (name, line, System.Text.Encoding.UTF8.GetCharCount(bytes, lineStart, at - lineStart) + 1);
                        }
                        break;
                }
            }
        }
        catch (JsonException) { }
        // Reached when no key repeats, or when the scan meets a syntax fault before any repeat.
        // The null key tells ParseJson to report the syntax fault instead.
        return (null, 0, 0);
    }

    /// <summary>
    /// The parser's message ends with its own zero-based place, which would contradict the 1-based
    /// one ContentException adds. Everything from the first marker on is cut, and the closing full
    /// stop goes because the reason is embedded in a longer message.
    /// </summary>
    private static string CleanJsonMessage(string m)
    {
        foreach (var cut in new[] { " Path: ", " LineNumber: " })
        {
            var i = m.IndexOf(cut, StringComparison.Ordinal);
            if (i >= 0) m = m[..i];
        }
        return m.Trim().TrimEnd('.');
    }

    /// <summary>How a JSON value reads in a message: "fast" (with quotes), 2.5, true, null, a list of 3, an object.</summary>
    public static string Found(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => "\"" + Shorten(v.GetString() ?? "") + "\"",
        JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => $"a list of {v.GetArrayLength()}",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    /// <summary>A JSON number that fits a float (huge numbers such as 1e400 do not).</summary>
    public static bool TryFloat(JsonElement e, out float value)
    {
        // Callers get 0 together with false, so the out value means nothing unless the method
        // answers true.
        value = 0;
        // The range is tested on the double before the cast, because casting 1e39 to float would
        // quietly give infinity. A number too big even for a double reads as infinity and fails
        // the IsFinite test.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue) return false;
        value = (float)d;
        return true;
    }

    /// <summary>
    /// The result has at most 40 characters: a text of 41 becomes its first 37 plus three dots.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 40 ? s : s[..37] + "...";

    /// <summary>A type as an author would write it: int, float, List&lt;Vector2&gt;, Door[].</summary>
    public static string TypeName(Type t)
    {
        if (t == typeof(int)) return "int";
        if (t == typeof(float)) return "float";
        if (t == typeof(double)) return "double";
        if (t == typeof(bool)) return "bool";
        if (t == typeof(string)) return "string";
        if (t == typeof(long)) return "long";
        // Arrays and generic arguments recurse, so a list of int arrays reads List<int[]>. Types
        // without a keyword above appear under their plain runtime name, such as Byte for byte.
        if (t.IsArray) return TypeName(t.GetElementType()!) + "[]";
        if (t.IsGenericType)
        {
            // The runtime name of a generic type ends in a backtick and its argument count: List`1
            // is cut at index 4 to List, and the arguments follow in angle brackets.
            var n = t.Name;
            var tick = n.IndexOf('`');
            return (tick > 0 ? n[..tick] : n) + "<" + string.Join(", ", t.GetGenericArguments().Select(TypeName)) + ">";
        }
        return t.Name;
    }

    /// <summary>The name within two edits of <paramref name="name"/> (case aside), for "did you mean" hints.</summary>
    public static string? Closest(string name, IEnumerable<string> names)
    {
        string? best = null;
        // Starting at 3 with a strict comparison lets through distances 0 to 2, and the earliest
        // name wins a tie. With nothing that near, the result stays null and the caller leaves the
        // hint out.
        int bestD = 3;
        foreach (var n in names)
        {
            var d = Distance(name.ToLowerInvariant(), n.ToLowerInvariant());
            if (d < bestD) { bestD = d; best = n; }
        }
        return best;
    }

    /// <summary>
    /// Counts the single-character inserts, deletes and replacements that turn a into b, keeping
    /// two rows of the usual table. "sped" to "speed" gives 1, for the one inserted letter.
    /// </summary>
    private static int Distance(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        // Row 0: reaching the first j characters of b from an empty text takes j inserts.
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            // Each cell takes the cheapest of inserting (left), deleting (above) and replacing or
            // keeping (diagonal, free when the characters match). It needs the finished previous
            // row and the cell just written, so j has to run upwards.
            for (int j = 1; j <= b.Length; j++)
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (prev, cur) = (cur, prev);
        }
        // The swap at the end of each round leaves the newest row in prev. When a is empty the
        // loop does not run and row 0 answers b.Length.
        return prev[b.Length];
    }

    /// <summary>One load: the file's name, the objects made so far, the components whose fields wait for the whole tree.</summary>
    private sealed class Build
    {
        private readonly ContentLoader _owner;
        private readonly string _source;
        /// <summary>
        /// Null until BuildObject has returned the whole tree. Resolve relies on it, so no path may
        /// be looked up before that.
        /// </summary>
        private GameObject? _root;
        /// <summary>
        /// Filled by AddComponent in build order and drained in the same order by Document. The
        /// object path is kept for error messages.
        /// </summary>
        private readonly List<(Component component, JsonElement fields, string objectPath)> _pending = new();

        /// <summary>
        /// Null when the text mentions no parts; then the root is used as written and messages name
        /// _source.
        /// </summary>
        private readonly Parts? _parts;

        public Build(ContentLoader owner, string source, bool mayPlaceParts = false)
        {
            _owner = owner; _source = source;
            if (mayPlaceParts) _parts = new Parts(source);
        }

        // A fault inside a placed part names the part file and who placed it.
        private ContentException Fail(string? objectPath, string? component, string? field, string reason) =>
            new(_parts?.FileFor(objectPath) ?? _source, objectPath, component, field, reason);

        public ContentDocument Document(JsonElement top)
        {
            if (top.ValueKind != JsonValueKind.Object)
                throw Fail(null, null, null, $"the file must hold an object with a \"root\" object, found {Found(top)}");
            // Null here means the key is absent. A "root" written as JSON null is a value of its
            // own and gets its error from BuildObject.
            JsonElement? rootEl = null, walkEl = null;
            foreach (var p in top.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "root": rootEl = p.Value; break;
                    case "walkthrough": walkEl = p.Value; break;
                    default:
                        // Keys with a leading underscore are skipped here, and likewise on
                        // objects, components and actions, which leaves room for notes in a file.
                        // Inside "fields" and in references there is no such exception.
                        if (p.Name.StartsWith('_')) break;
                        throw Fail(null, null, null, $"unknown key '{p.Name}' (a file holds \"root\" and \"walkthrough\")");
                }
            }
            if (rootEl == null) throw Fail(null, null, null, "the file has no \"root\" object");
            // Parts are expanded before any object is built, so the code below sees one ordinary
            // tree. A root that is not an object skips this step and is refused with BuildObject's
            // message.
            if (_parts != null && rootEl.Value.ValueKind == JsonValueKind.Object) rootEl = _parts.Expand(rootEl.Value);
            // _root must be set before the loop below, since references and action targets in the
            // fields are looked up from it.
            _root = BuildObject(rootEl.Value, null, null);
            // Nothing called from here may add to _pending: changing a list while it is enumerated
            // throws. A converter that created new components would need another way to set their
            // fields.
            foreach (var (c, fields, path) in _pending) ApplyFields(c, fields, path);
            IReadOnlyList<ScriptStep> steps = Array.Empty<ScriptStep>();
            // Runs after all fields are set, and a null walkthrough counts as none.
            if (walkEl != null && walkEl.Value.ValueKind != JsonValueKind.Null)
                steps = ScriptParser.ParseSteps(walkEl.Value, _source, "walkthrough");
            return new ContentDocument(_source, _root, steps);
        }

        // ---- objects -----------------------------------------------------------------------

        private int _objects;

        /// <summary>
        /// Builds one object and, through "children", everything below it. A child is attached by
        /// the parent argument, so the recursive call's result is ignored. The path starts with the
        /// root's name and serves messages, unlike reference paths, which start below the root.
        /// </summary>
        private GameObject BuildObject(JsonElement e, Transform? parent, string? parentPath)
        {
            // Names the place until the object's own name is known, for example "Level
            // 12/(child)".
            var where = parentPath == null ? "root" : parentPath + "/(child)";
            // Counted before anything is created, so object 20001 stops the load. The counter
            // covers the whole tree, including objects that came from expanded parts.
            if (++_objects > MaxObjects)
                throw Fail(where, null, null, $"the file holds more than {MaxObjects} objects");
            if (e.ValueKind != JsonValueKind.Object) throw Fail(where, null, null, $"an object must be a JSON object, found {Found(e)}");
            var name = "GameObject";
            // Read ahead of the other keys because their messages and the children's paths need
            // it, and "name" may come last in the file. Without one the object is called
            // "GameObject".
            if (e.TryGetProperty("name", out var nameEl))
            {
                if (nameEl.ValueKind != JsonValueKind.String) throw Fail(where, null, "name", $"expected text, found {Found(nameEl)}");
                name = nameEl.GetString()!;
                if (name.Contains('/')) throw Fail(where, null, "name", $"the name \"{name}\" must not contain '/' (it separates names in paths)");
            }
            var path = parentPath == null ? name : parentPath + "/" + name;
            var go = GameObject.CreateDetached(name);
            // Linked before the keys are read, so by the time children are built their parent
            // already hangs in the tree.
            if (parent != null) go.transform.SetParentRaw(parent);
            foreach (var p in e.EnumerateObject())
            {
                var v = p.Value;
                switch (p.Name)
                {
                    // Handled above; the case keeps it from being refused as an unknown key.
                    case "name": break;
                    case "tag":
                        if (v.ValueKind != JsonValueKind.String) throw Fail(path, null, "tag", $"expected text, found {Found(v)}");
                        go.tag = v.GetString()!;
                        break;
                    case "layer": go.layer = Layer(v, path); break;
                    case "active":
                        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail(path, null, "active", $"expected true or false, found {Found(v)}");
                        go.SetActiveRaw(v.GetBoolean());
                        break;
                    // Two numbers leave z at 0: [3, 4] becomes (3, 4, 0).
                    case "position": go.transform.localPosition = Vector(v, 2, 3, 0f, path, "position"); break;
                    case "rotation":
                        // A single number turns the object about the z axis, so 90 becomes (0, 0,
                        // 90). The list form needs all three angles.
                        if (TryFloat(v, out var degrees)) go.transform.localEulerAngles = new Vector3(0, 0, degrees);
                        else if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 3) go.transform.localEulerAngles = Vector(v, 3, 3, 0f, path, "rotation");
                        else throw Fail(path, null, "rotation", $"expected degrees (a number) or [x, y, z], found {Found(v)}");
                        break;
                    case "scale":
                        // A single number scales the three axes alike. In a list the missing z is
                        // 1 and not 0, since 0 would flatten the object: [2, 3] becomes (2, 3, 1).
                        if (TryFloat(v, out var s)) go.transform.localScale = new Vector3(s, s, s);
                        else go.transform.localScale = Vector(v, 2, 3, 1f, path, "scale");
                        break;
                    case "components":
                        if (v.ValueKind != JsonValueKind.Array) throw Fail(path, null, "components", $"expected a list, found {Found(v)}");
                        int ci = 0;
                        // The index is used in messages about a component whose type is not yet
                        // known.
                        foreach (var ce in v.EnumerateArray()) AddComponent(go, ce, path, ci++);
                        break;
                    case "children":
                        if (v.ValueKind != JsonValueKind.Array) throw Fail(path, null, "children", $"expected a list, found {Found(v)}");
                        foreach (var child in v.EnumerateArray()) BuildObject(child, go.transform, path);
                        break;
                    default:
                        if (p.Name.StartsWith('_')) break;
                        throw Fail(path, null, null, $"unknown key '{p.Name}' (an object has name, tag, layer, active, position, rotation, scale, components, children)");
                }
            }
            return go;
        }

        private int Layer(JsonElement v, string path)
        {
            // Text is looked up by layer name, with a negative answer meaning unknown. A number
            // must be whole and from 0 to 31, so 32 and 2.5 are both refused.
            if (v.ValueKind == JsonValueKind.String)
            {
                var n = Layers.NameToLayer(v.GetString()!);
                if (n < 0) throw Fail(path, null, "layer", $"unknown layer {Found(v)}");
                return n;
            }
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) && i is >= 0 and < 32) return i;
            throw Fail(path, null, "layer", $"expected a layer name or a number 0..31, found {Found(v)}");
        }

        /// <summary>
        /// Reads min to max numbers and fills the axes the file leaves out with missing. The result
        /// array has three slots, so max must not exceed 3.
        /// </summary>
        private Vector3 Vector(JsonElement v, int min, int max, float missing, string path, string field)
        {
            // With min and max both 3 this spells [x, y, z]. The other text is fixed and fits the
            // 2-to-3 case that position and scale use.
            var what = min == max ? $"[{string.Join(", ", "xyzw"[..min].ToCharArray())}]" : $"[x, y] or [x, y, z]";
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() < min || v.GetArrayLength() > max)
                throw Fail(path, null, field, $"expected {what}, found {Found(v)}");
            var r = new float[] { missing, missing, missing };
            int k = 0;
            foreach (var n in v.EnumerateArray())
            {
                if (!TryFloat(n, out var x)) throw Fail(path, null, field, $"expected {what} of numbers, found {Found(n)} in it");
                r[k++] = x;
            }
            return new Vector3(r[0], r[1], r[2]);
        }

        private void AddComponent(GameObject go, JsonElement e, string path, int index)
        {
            // Until the type name is read, messages number the component from 1: index 0 appears
            // as #1.
            if (e.ValueKind != JsonValueKind.Object) throw Fail(path, $"#{index + 1}", null, $"a component must be an object, found {Found(e)}");
            if (!e.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
                throw Fail(path, $"#{index + 1}", null, "a component needs a \"type\" name");
            var typeName = typeEl.GetString()!;
            // Find gives a reason whenever it answers null, which is why why! is sound here: the
            // name is either unknown or shared by two types.
            var type = _owner.Registry.Find(typeName, out var why) ?? throw Fail(path, null, null, why!);
            var enabled = true;
            // A default JsonElement has the kind Undefined, which marks a component without
            // "fields" in the test at the end.
            JsonElement fields = default;
            foreach (var p in e.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "type": break;
                    case "enabled":
                        if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail(path, typeName, "enabled", $"expected true or false, found {Found(p.Value)}");
                        enabled = p.Value.GetBoolean();
                        break;
                    case "fields":
                        if (p.Value.ValueKind != JsonValueKind.Object) throw Fail(path, typeName, "fields", $"expected an object of field values, found {Found(p.Value)}");
                        fields = p.Value;
                        break;
                    default:
                        if (p.Name.StartsWith('_')) break;
                        throw Fail(path, typeName, null, $"unknown key '{p.Name}' (a component has type, enabled, fields)");
                }
            }
            Component c;
            // nonPublic admits private parameterless constructors, matching what
            // ComponentRegistry.Register accepts. Reflection wraps an exception thrown by the
            // constructor, so the message is taken from the inner one.
            try { c = (Component)Activator.CreateInstance(type, nonPublic: true)!; }
            catch (TargetInvocationException ex) { throw new ContentException(_parts?.FileFor(path) ?? _source, path, typeName, null, $"cannot be created: {ex.InnerException?.Message ?? ex.Message}", inner: ex); }
            c.enabled = enabled;
            go.AddComponentSilently(c);
            // Setting fields must wait, because a reference may point to an object further down
            // the file. An empty "fields" object is still queued and so reaches the
            // IContentChecked step; a component without the key is not.
            if (fields.ValueKind == JsonValueKind.Object) _pending.Add((c, fields, path));
        }

        // ---- fields ------------------------------------------------------------------------

        // The object whose component's fields are being set: operations named by text fields are looked up on it.
        private GameObject? _fieldsOf;

        /// <summary>
        /// Second pass for one component: each value is converted to its field's type, checked and
        /// then stored. The first fault ends the load, so a half-filled component does not get out.
        /// </summary>
        private void ApplyFields(Component c, JsonElement fields, string path)
        {
            var type = c.GetType();
            // Stays set during nested conversions, so operation names inside plain data are also
            // looked up on the component's own object.
            _fieldsOf = c.gameObject;
            foreach (var p in fields.EnumerateObject())
            {
                var f = FindField(type, p.Name, path, type.Name, p.Name);
                var place = new Place(path, type.Name);
                var value = Convert(p.Value, f.FieldType, place, p.Name);
                CheckOperationName(f, value, place, p.Name);
                f.SetValue(c, value);
            }
            _fieldsOf = null;
            // Runs after the last field is set, so a component can judge its fields in
            // combination. A null answer means they are in order.
            if (c is IContentChecked check && check.CheckFields() is { } bad) throw Fail(path, type.Name, bad.Field, bad.Reason);
        }

        // A text field that names an operation (a clip event) passes the same check as an action list;
        // one that names assets must name them inside the content folder.
        private void CheckOperationName(FieldInfo f, object? value, Place at, string field)
        {
            // Looks at the converted value, so it covers a single string as well as a list or
            // array of strings. Items are reported by index, such as clips[2]; null and empty
            // entries pass.
            if (f.IsDefined(typeof(ContentPathAttribute)))
            {
                if (value is string one) CheckAssetPath(one, at, field);
                else if (value is IEnumerable<string> many)
                {
                    int i = 0;
                    foreach (var item in many) CheckAssetPath(item, at, $"{field}[{i++}]");
                }
            }
            // A null value is looked up as empty text, so ReachableByName decides whether an unset
            // name is acceptable.
            if (_fieldsOf == null || !f.IsDefined(typeof(OperationNameAttribute))) return;
            if (!ActionOps.ReachableByName(_fieldsOf, value as string ?? "", out var why)) throw Fail(at, field, why);
        }

        private FieldInfo FindField(Type type, string name, string path, string component, string fieldPath)
        {
            // CopiedFields sets the limit of what content may write. An exact name wins over the
            // underscore form, and the rest of the method only works out which error to give.
            var fields = Cloner.CopiedFields(type);
            foreach (var f in fields) if (f.Name == name) return f;
            // A property kept in a serialised backing field ("color" kept in "_color") is set by its own name.
            foreach (var f in fields) if (f.Name == "_" + name && f.IsDefined(typeof(SerializeFieldAttribute))) return f;
            // Climbs the base types with DeclaredOnly because reflection does not return a base
            // class's private fields when asked on the derived type. A hit means the name exists
            // but is closed to content, which deserves another message than a typing mistake.
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            {
                var hidden = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                if (hidden != null)
                    throw Fail(path, component, fieldPath, $"{TypeName(type)}'s field '{name}' cannot be set from content (only public or [SerializeField] fields that are not read-only or runtime state can)");
            }
            if (name == "enabled" && typeof(Component).IsAssignableFrom(type))
                throw Fail(path, component, fieldPath, "\"enabled\" belongs beside \"fields\", not inside it");
            // Hints come from the settable fields, so an author is not pointed to one that would
            // be refused next.
            var close = Closest(name, fields.Select(f => f.Name));
            throw Fail(path, component, fieldPath, $"{TypeName(type)} has no field '{name}'" + (close != null ? $" (did you mean '{close}'?)" : ""));
        }

        /// <summary>
        /// Carries the object path and component name through the recursive conversions, while the
        /// field text grows alongside, as in pairs[1].target.
        /// </summary>
        private readonly record struct Place(string ObjectPath, string Component);

        private ContentException Fail(Place at, string field, string reason) => Fail(at.ObjectPath, at.Component, field, reason);

        /// <summary>
        /// Returns a value of type t, boxed, ready for SetValue. The order of tests matters:
        /// specific types first, then references and collections, then assets, and plain data last
        /// as the widest match. JSON null gives null for text, references, assets and nullable
        /// types, an empty collection for lists, arrays and action lists, and an error for numbers
        /// and flags of true or false.
        /// </summary>
        private object? Convert(JsonElement v, Type t, Place at, string field)
        {
            // A nullable field takes null or whatever its inner type takes. The boxed inner value
            // can be stored in the nullable field directly.
            var under = Nullable.GetUnderlyingType(t);
            if (under != null) return v.ValueKind == JsonValueKind.Null ? null : Convert(v, under, at, field);
            if (t == typeof(string))
            {
                if (v.ValueKind == JsonValueKind.Null) return null;
                if (v.ValueKind == JsonValueKind.String) return v.GetString();
                throw Fail(at, field, $"expected text, found {Found(v)}");
            }
            if (t == typeof(bool))
            {
                if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
                throw Fail(at, field, $"expected true or false, found {Found(v)}");
            }
            if (IsWhole(t))
            {
                // Read as a long first and then narrowed: 300 for a byte field overflows in
                // ChangeType and is reported as out of range. System.Convert is written out
                // because the plain name means this method.
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l))
                {
                    try { return System.Convert.ChangeType(l, t, CultureInfo.InvariantCulture); }
                    catch (OverflowException) { throw Fail(at, field, $"{l} is out of range for {TypeName(t)}"); }
                }
                throw Fail(at, field, $"expected a whole number, found {Found(v)}");
            }
            if (t == typeof(float) || t == typeof(double) || t == typeof(decimal))
            {
                // The float limit applies to float fields alone, so 1e39 is refused there but fits
                // a double. A decimal is read from the JSON text itself, which avoids the rounding
                // of a detour through double.
                if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d) && (t != typeof(float) || Math.Abs(d) <= float.MaxValue))
                    return t == typeof(decimal) && v.TryGetDecimal(out var m) ? m : System.Convert.ChangeType(d, t, CultureInfo.InvariantCulture);
                throw Fail(at, field, $"expected a number, found {Found(v)}");
            }
            if (t.IsEnum) return Enum(v, t, at, field);
            if (t == typeof(Vector2)) { var x = Numbers(v, 2, 2, at, field); return new Vector2(x[0], x[1]); }
            // The third number is optional and defaults to 0, as for an object's position.
            if (t == typeof(Vector3)) { var x = Numbers(v, 2, 3, at, field); return new Vector3(x[0], x[1], x.Length > 2 ? x[2] : 0); }
            if (t == typeof(Vector4)) { var x = Numbers(v, 4, 4, at, field); return new Vector4(x[0], x[1], x[2], x[3]); }
            if (t == typeof(Color)) return Colour(v, at, field);
            if (t == typeof(ActionList)) return Actions(v, at, field);
            if (t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t)) return Reference(v, t, at, field);
            // Rectangular arrays such as int[,] are left out here because SetValue below takes a
            // single index.
            if (t.IsArray && t.GetArrayRank() == 1)
            {
                var et = t.GetElementType()!;
                var items = Items(v, t, at, field);
                var arr = Array.CreateInstance(et, items.Count);
                // The index becomes part of the field text, so a fault deep in a list names its
                // exact element.
                for (int i = 0; i < items.Count; i++) arr.SetValue(Convert(items[i], et, at, $"{field}[{i}]"), i);
                return arr;
            }
            // Matches List<> itself; interfaces such as IList<T> do not pass this test.
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                var et = t.GetGenericArguments()[0];
                var items = Items(v, t, at, field);
                var list = (IList)Activator.CreateInstance(t)!;
                for (int i = 0; i < items.Count; i++) list.Add(Convert(items[i], et, at, $"{field}[{i}]"));
                return list;
            }
            // Comes before plain data, so a type with a resolver is named by a path and not
            // spelled out as an object.
            if (AssetResolver.Handles(t)) return Asset(v, t, at, field);
            // Has to precede the plain data test: an asset class with a parameterless constructor
            // could pass there and be built from loose fields.
            if (typeof(ISharedAsset).IsAssignableFrom(t))
                throw Fail(at, field, $"no asset resolver is registered for {TypeName(t)}, so content cannot name one");
            if (IsPlainData(t)) return Data(v, t, at, field);
            throw Fail(at, field, $"a field of type {TypeName(t)} cannot be set from content");
        }

        private static bool IsWhole(Type t) =>
            t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(sbyte)
            || t == typeof(uint) || t == typeof(ushort) || t == typeof(ulong);

        private object Enum(JsonElement v, Type t, Place at, string field)
        {
            // Flags decides two things: whether text may join several names with commas, and
            // whether a number may be a value with no name of its own.
            var flags = t.IsDefined(typeof(FlagsAttribute), false);
            if (v.ValueKind == JsonValueKind.String)
            {
                var s = v.GetString()!.Trim();
                var parts = s.Split(',', StringSplitOptions.TrimEntries);
                // The names are compared exactly, including case, before Parse is called, because
                // Parse also accepts digits in text. "Left, Right" passes for a flags enum having
                // both names; "3" in quotes and "Left,,Right" do not.
                if (s.Length > 0 && (flags || parts.Length == 1) && parts.All(p => System.Enum.GetNames(t).Contains(p)))
                    return System.Enum.Parse(t, s);
            }
            else if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n))
            {
                var val = System.Enum.ToObject(t, n);
                if (flags || System.Enum.IsDefined(t, val)) return val;
            }
            throw Fail(at, field, $"expected one of {string.Join(", ", System.Enum.GetNames(t))}, found {Found(v)}");
        }

        /// <summary>
        /// The array is as long as the list in the file, so callers test Length to see whether an
        /// optional last number was given.
        /// </summary>
        private float[] Numbers(JsonElement v, int min, int max, Place at, string field)
        {
            var what = min == max ? $"a list of {min} numbers" : $"a list of {min} to {max} numbers";
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() < min || v.GetArrayLength() > max)
                throw Fail(at, field, $"expected {what}, found {Found(v)}");
            var r = new float[v.GetArrayLength()];
            int k = 0;
            foreach (var n in v.EnumerateArray())
            {
                if (!TryFloat(n, out var x)) throw Fail(at, field, $"expected {what}, found {Found(n)} in it");
                r[k++] = x;
            }
            return r;
        }

        private Color Colour(JsonElement v, Place at, string field)
        {
            // TryParseHex alone does not settle it: the text must also begin with '#', the form
            // the error message asks for.
            if (v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString()!, out var c) && v.GetString()!.TrimStart().StartsWith('#')) return c;
            if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4)
            {
                // The list form takes the channels as plain numbers, and a missing fourth gives
                // full alpha: [1, 0.5, 0] has alpha 1.
                var x = Numbers(v, 3, 4, at, field);
                return new Color(x[0], x[1], x[2], x.Length > 3 ? x[3] : 1f);
            }
            throw Fail(at, field, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found {Found(v)}");
        }

        private List<JsonElement> Items(JsonElement v, Type t, Place at, string field)
        {
            // Null gives an empty list, so a collection field set from content does not end up
            // null.
            if (v.ValueKind == JsonValueKind.Null) return new List<JsonElement>();
            if (v.ValueKind != JsonValueKind.Array) throw Fail(at, field, $"expected a list ({TypeName(t)}), found {Found(v)}");
            return v.EnumerateArray().ToList();
        }

        private void CheckAssetPath(string? path, Place at, string field)
        {
            // An empty path counts as unset and passes. PathProblem answers null for a good path,
            // otherwise words that complete the sentence below.
            if (string.IsNullOrEmpty(path)) return;
            var problem = ContentRoot.PathProblem(path);
            if (problem != null) throw Fail(at, field, $"the asset path \"{Shorten(path)}\" {problem}");
        }

        private object? Asset(JsonElement v, Type t, Place at, string field)
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            if (v.ValueKind != JsonValueKind.String) throw Fail(at, field, $"expected a content path naming a {TypeName(t)}, found {Found(v)}");
            var path = v.GetString()!;
            // Checked before the resolver sees the path, so resolvers are not asked for one that
            // ContentRoot objects to.
            CheckAssetPath(path, at, field);
            object? asset;
            // Resolvers may throw anything, and Resolve itself throws when the answer has the
            // wrong type. Those faults gain the field's place here, while a ContentException keeps
            // the place it already names.
            try { asset = AssetResolver.Resolve(t, path); }
            catch (Exception e) when (e is not ContentException) { throw Fail(at, field, $"{TypeName(t)} '{path}' cannot be loaded: {e.Message}"); }
            // A path with no asset behind it is an error; leaving the field empty takes an
            // explicit null.
            return asset ?? throw Fail(at, field, $"no {TypeName(t)} at '{path}'");
        }

        /// <summary>
        /// The last gate before Data creates an instance through reflection, so engine objects,
        /// delegates and abstract types are turned away here.
        /// </summary>
        private static bool IsPlainData(Type t)
        {
            if (t.IsInterface || t.IsAbstract || t.IsPointer || t == typeof(object) || typeof(Delegate).IsAssignableFrom(t) || typeof(EngineObject).IsAssignableFrom(t)) return false;
            // Platform types are refused by namespace. The dot in "System." keeps a namespace that
            // merely starts with those letters from matching.
            if (t.Namespace != null && (t.Namespace == "System" || t.Namespace.StartsWith("System.", StringComparison.Ordinal))) return false;
            if (t.IsValueType) return !t.IsPrimitive;
            // A class needs a constructor without parameters, of any visibility. Structs are
            // exempt, as they can be created without one.
            return t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;
        }

        /// <summary>
        /// Decides which structs and constructors may be written as a bare list; decimal is not
        /// among them.
        /// </summary>
        private static bool IsNumber(Type t) => IsWhole(t) || t == typeof(float) || t == typeof(double);

        /// <summary>
        /// A plain data class or struct: an object of its fields, or (for records with read-only
        /// members) of its constructor's parameters; a small number struct may be a list [x, y],
        /// passed to a constructor of that many numbers or set field by field in order.
        /// </summary>
        private object Data(JsonElement v, Type t, Place at, string field)
        {
            var fields = Cloner.CopiedFields(t);
            // Null is fine for a class. A struct cannot hold it and runs on to the "expected an
            // object" error.
            if (v.ValueKind == JsonValueKind.Null && !t.IsValueType) return null!;
            if (v.ValueKind == JsonValueKind.Array)
            {
                var n = v.GetArrayLength();
                var items = v.EnumerateArray().ToArray();
                // Looks for a public constructor with exactly as many parameters as the list has
                // numbers, all numeric. [3, 4] fits a constructor taking (int, int) but not one
                // taking (int, string), and n > 0 keeps [] from matching.
                var ctor = t.GetConstructors().FirstOrDefault(c => c.GetParameters() is var ps && ps.Length == n && n > 0 && ps.All(p => IsNumber(p.ParameterType)));
                if (ctor != null)
                {
                    var ps = ctor.GetParameters();
                    var args = new object?[n];
                    for (int i = 0; i < n; i++) args[i] = Convert(items[i], ps[i].ParameterType, at, $"{field}[{i}]");
                    return ctor.Invoke(args);
                }
                if (t.IsValueType && fields.Length > 0 && fields.All(f => IsNumber(f.FieldType)))
                {
                    // Reflection promises no field order, so the fields are sorted by metadata
                    // token, which follows their declaration. Reordering the fields of such a
                    // struct thus changes what existing lists mean.
                    var ordered = fields.OrderBy(f => f.MetadataToken).ToArray();
                    if (n != ordered.Length)
                        throw Fail(at, field, $"expected [{string.Join(", ", ordered.Select(f => f.Name))}], found {Found(v)}");
                    // Kept boxed as object on purpose: SetValue writes into this box, whereas a
                    // variable of the struct type would be boxed anew on each call and lose the
                    // writes.
                    var boxed = Activator.CreateInstance(t)!;
                    for (int i = 0; i < n; i++) ordered[i].SetValue(boxed, Convert(items[i], ordered[i].FieldType, at, $"{field}.{ordered[i].Name}"));
                    return boxed;
                }
                throw Fail(at, field, $"expected an object with the fields of {TypeName(t)}, found {Found(v)}");
            }
            if (v.ValueKind != JsonValueKind.Object) throw Fail(at, field, $"expected an object with the fields of {TypeName(t)}, found {Found(v)}");
            var keys = v.EnumerateObject().Select(p => p.Name).ToList();
            // Constructors are tried when at least one key is not the exact name of a settable
            // field. An empty object has no such key and gives a default instance.
            if (!keys.All(k => fields.Any(f => f.Name == k)))
            {
                // A record with read-only members: match the keys to a constructor's parameters.
                var ctor = t.GetConstructors().FirstOrDefault(c =>
                {
                    // Ignoring case, each key must name a parameter and each parameter must have a
                    // key or a default. For (string id, int count = 1), {"Id": "a"} fits and count
                    // becomes 1; {"count": 2} does not, as id is missing.
                    var ps = c.GetParameters();
                    return ps.Length > 0 && keys.All(k => ps.Any(p => string.Equals(p.Name, k, StringComparison.OrdinalIgnoreCase)))
                        && ps.All(p => p.HasDefaultValue || keys.Any(k => string.Equals(p.Name, k, StringComparison.OrdinalIgnoreCase)));
                });
                if (ctor != null)
                {
                    var ps = ctor.GetParameters();
                    var args = new object?[ps.Length];
                    for (int i = 0; i < ps.Length; i++)
                    {
                        // FirstOrDefault gives an empty property when the key is absent; its value
                        // has the kind Undefined, which the next line reads as "use the default".
                        var prop = v.EnumerateObject().FirstOrDefault(p => string.Equals(p.Name, ps[i].Name, StringComparison.OrdinalIgnoreCase));
                        args[i] = prop.Value.ValueKind == JsonValueKind.Undefined ? ps[i].DefaultValue : Convert(prop.Value, ps[i].ParameterType, at, $"{field}.{prop.Name}");
                    }
                    return ctor.Invoke(args);
                }
                // No constructor fitted, so the longest public one is taken as the description of
                // the type in the error text.
                var made = t.GetConstructors().Select(c => c.GetParameters()).Where(ps => ps.Length > 0).OrderByDescending(ps => ps.Length).FirstOrDefault();
                // Limited to types with no settable field. Otherwise the loop below lets FindField
                // name the unknown key and suggest a near one.
                if (fields.Length == 0 && made != null)
                {
                    var names = made.Select(p => p.Name ?? "").ToArray();
                    // A key that matches no parameter is named in the message. Null here means
                    // that the keys are all known but do not cover every required parameter.
                    var stray = keys.FirstOrDefault(k => !names.Contains(k, StringComparer.OrdinalIgnoreCase));
                    throw Fail(at, stray != null ? $"{field}.{stray}" : field, $"{TypeName(t)} is made from {string.Join(", ", names)}"
                        + (stray != null ? $"; '{stray}' is not one of them" : "; some are missing"));
                }
            }
            // Fields the file leaves out keep what the parameterless constructor or the struct
            // default gives them. As above, a struct stays boxed so that the writes last.
            var obj = Activator.CreateInstance(t, nonPublic: true)!;
            foreach (var p in v.EnumerateObject())
            {
                var f = FindField(t, p.Name, at.ObjectPath, at.Component, $"{field}.{p.Name}");
                var value = Convert(p.Value, f.FieldType, at, $"{field}.{p.Name}");
                CheckOperationName(f, value, at, $"{field}.{p.Name}");
                f.SetValue(obj, value);
            }
            return obj;
        }

        // ---- references --------------------------------------------------------------------

        private GameObject Resolve(string path, Place at, string field)
        {
            // Splitting "a//b", "/a" or "a/" leaves an empty part, which is refused with its own
            // message. The empty path is let through because it names the root.
            if (path.Length > 0 && path.Split('/').Any(part => part.Length == 0))
                throw Fail(at, field, $"the path '{path}' has an empty part ('//' or a '/' at either end); names are separated by one '/'");
            // _root is set by now, since fields are applied after the tree is built. The root's
            // own name is not part of the path: "Board", not "Level 12/Board".
            var t = _root!.transform.Find(path);
            if (t == null) throw Fail(at, field, $"no object at '{path}' (paths start below the root; \"\" is the root)");
            return t.gameObject;
        }

        private object? Reference(JsonElement v, Type t, Place at, string field)
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            // A plain string is not accepted as a reference, unlike an action's target, which may
            // be either.
            if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("ref", out var refEl) || refEl.ValueKind != JsonValueKind.String)
                throw Fail(at, field, $"expected a reference {{\"ref\": \"path\"}} to a {TypeName(t)}, found {Found(v)}");
            string? compName = null;
            foreach (var p in v.EnumerateObject())
            {
                if (p.Name == "ref") continue;
                if (p.Name == "component" && p.Value.ValueKind == JsonValueKind.String) { compName = p.Value.GetString(); continue; }
                throw Fail(at, field, $"a reference has \"ref\" and \"component\" only, found '{p.Name}'");
            }
            var go = Resolve(refEl.GetString()!, at, field);
            return Pick(go, t, compName, at, field, refEl.GetString()!);
        }

        private object Pick(GameObject go, Type t, string? compName, Place at, string field, string path)
        {
            // These two belong to the object itself, so a component name would have nothing to
            // choose.
            if (t == typeof(GameObject) || t == typeof(Transform))
            {
                if (compName != null) throw Fail(at, field, $"a {TypeName(t)} reference takes no \"component\"");
                return t == typeof(GameObject) ? go : go.transform;
            }
            // Starts as the field's own type and may be narrowed by "component". A field of a base
            // type can thus ask for one particular subclass, provided that the subclass fits the
            // field.
            var wanted = t;
            if (compName != null)
            {
                wanted = _owner.Registry.Find(compName, out var why) ?? throw Fail(at, field, why!);
                if (!t.IsAssignableFrom(wanted)) throw Fail(at, field, $"the field takes a {TypeName(t)}, and {compName} is not one");
            }
            // The object has to carry the component already; a reference does not create one. For
            // the empty path the message uses the root's name.
            return go.GetComponent(wanted) ?? throw Fail(at, field, $"object '{(path.Length == 0 ? go.name : path)}' has no {TypeName(wanted)}");
        }

        // ---- action lists ------------------------------------------------------------------

        private ActionList Actions(JsonElement v, Place at, string field)
        {
            // Null gives an empty list, so the field holds a usable ActionList either way.
            var list = new ActionList();
            if (v.ValueKind == JsonValueKind.Null) return list;
            if (v.ValueKind != JsonValueKind.Array) throw Fail(at, field, $"expected a list of actions, found {Found(v)}");
            int i = 0;
            foreach (var e in v.EnumerateArray())
            {
                var here = $"{field}[{i++}]";
                if (e.ValueKind != JsonValueKind.Object) throw Fail(at, here, $"an action must be an object, found {Found(e)}");
                // Null marks a missing key. The checks wait until after the loop, because the keys
                // may come in any order.
                string? targetPath = null, compName = null, op = null;
                JsonElement argEl = default;
                // Kept apart from the value because "arg": null is an argument too, different from
                // giving none.
                bool hasArg = false;
                foreach (var p in e.EnumerateObject())
                {
                    switch (p.Name)
                    {
                        case "target":
                            if (p.Value.ValueKind == JsonValueKind.String) targetPath = p.Value.GetString();
                            else if (p.Value.ValueKind == JsonValueKind.Object && p.Value.TryGetProperty("ref", out var r) && r.ValueKind == JsonValueKind.String) targetPath = r.GetString();
                            else throw Fail(at, here, $"\"target\" must be a path, found {Found(p.Value)}");
                            break;
                        case "component":
                            if (p.Value.ValueKind != JsonValueKind.String) throw Fail(at, here, $"\"component\" must be a type name, found {Found(p.Value)}");
                            compName = p.Value.GetString();
                            break;
                        case "op":
                            if (p.Value.ValueKind != JsonValueKind.String) throw Fail(at, here, $"\"op\" must be an operation name, found {Found(p.Value)}");
                            op = p.Value.GetString();
                            break;
                        case "arg": argEl = p.Value; hasArg = true; break;
                        default:
                            if (p.Name.StartsWith('_')) break;
                            throw Fail(at, here, $"unknown key '{p.Name}' (an action has target, component, op, arg)");
                    }
                }
                // Tests for null and not for empty text, since "" is a valid target.
                if (targetPath == null) throw Fail(at, here, "an action needs a \"target\" path (\"\" is the root)");
                if (op == null) throw Fail(at, here, "an action needs an \"op\"");
                var go = Resolve(targetPath, at, here);
                Component? comp = null;
                if (compName != null)
                {
                    var type = _owner.Registry.Find(compName, out var why) ?? throw Fail(at, here, why!);
                    comp = go.GetComponent(type) ?? throw Fail(at, here, $"object '{(targetPath.Length == 0 ? go.name : targetPath)}' has no {compName}");
                }
                // Uses the type of the component actually found, which may be a subclass of the
                // named one and offer more operations. Without a component the operation is looked
                // up on GameObject.
                var receiver = comp?.GetType() ?? typeof(GameObject);
                object? converted = null;
                var argCopy = argEl;
                // Choose offers parameter types to the callback, which tries to convert the
                // argument to each. A ContentException here means that this type does not fit, not
                // that the load has failed. The last successful conversion stays in converted and
                // is stored below, so Choose must not go on trying types after its pick.
                var method = ActionOps.Choose(receiver, op, hasArg, p =>
                {
                    try { converted = Convert(argCopy, p, at, here + ".arg"); return true; }
                    catch (ContentException) { return false; }
                }, out var refusal);
                if (method == null) throw Fail(at, here, refusal + (hasArg ? $" (found {Found(argEl)})" : ""));
                // The entry keeps the operation's name and converted argument; the method found
                // above serves as proof that the call is possible.
                list.entries.Add(new ActionEntry { target = go, component = comp, op = op, hasArg = hasArg, arg = hasArg ? converted : null });
            }
            return list;
        }
    }
}
