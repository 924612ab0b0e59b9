/*
 * Copies a template in two passes that share one map from source to copy. CopyTree first builds
 * the bare objects, transforms and components and records each pair; CopyFields then fills the
 * components, with CopyValue looking up the map to redirect references. Instantiate finally puts
 * the result in a scene, parents it and restores its active state. The passes can't be merged,
 * because a field may point at an object later in the tree that would not yet have a copy.
 */
using System.Collections;
using System.Reflection;

namespace Mindora.Engine;

/// <summary>
/// Duplicates object trees. A copy gets the same names, tags, layers, active flags, transforms and
/// components with their configured fields; every reference that points inside the copied tree is
/// pointed at the copy, and references to anything outside stay as they are. Lists, arrays and
/// plain data objects held in fields are copied too, so changing the copy never changes the template.
/// </summary>
public static class Cloner
{
    /// <summary>
    /// Guarded by locking on itself. Callers receive the cached array, so they must not alter it.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> _fieldCache = new();

    public static GameObject Instantiate(GameObject template, Transform? parent, bool worldPositionStays) =>
        Instantiate(template, parent, worldPositionStays, out _);

    public static GameObject Instantiate(GameObject template, Transform? parent, bool worldPositionStays, out Dictionary<object, object> map)
    {
        // Compares by identity, so two distinct objects that count as equal still get separate
        // copies.
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var targetScene = parent?.gameObject.scene ?? Scene.Current;
        // Build the copy detached and inactive so nothing wakes before every field is in place.
        var copy = CopyTree(template, map);
        var wasActive = copy.activeSelf;
        copy.SetActiveRaw(false);
        // Iterates over a snapshot because CopyValue adds plain data objects to the map while this
        // loop runs.
        foreach (var (src, dst) in map.ToArray())
            if (src is Component sc) CopyFields(sc, (Component)dst, map);
        if (targetScene != null)
        {
            copy.AttachToScene(targetScene);
            if (parent != null)
            {
                // Only the position is put back after parenting; rotation and scale are not reset
                // to the template's world values.
                var wp = template.transform.position;
                copy.transform.SetParent(parent, false);
                if (worldPositionStays) copy.transform.position = wp;
            }
        }
        else if (parent != null) copy.transform.SetParent(parent, false);
        // Comes last so that callbacks see filled fields and the final parent. A template that was
        // inactive itself yields an inactive copy.
        if (wasActive) copy.SetActive(true);
        return copy;
    }

    private static GameObject CopyTree(GameObject src, Dictionary<object, object> map)
    {
        var dst = GameObject.CreateDetached(src.name);
        dst.tag = src.tag;
        dst.layer = src.layer;
        dst.SetActiveRaw(src.activeSelf);
        dst.transform.localPosition = src.transform.localPosition;
        dst.transform.localEulerAngles = src.transform.localEulerAngles;
        dst.transform.localScale = src.transform.localScale;
        map[src] = dst;
        map[src.transform] = dst.transform;
        foreach (var c in src._components)
        {
            // A skipped component gets no map entry, so a copied field that refers to it keeps
            // pointing at the original.
            if (c.IsDestroyed) continue;
            var nc = (Component)(Activator.CreateInstance(c.GetType(), nonPublic: true)
                ?? throw new InvalidOperationException($"cannot copy {c.GetType().Name}"));
            // Set by hand because CopiedFields stops before Component's own fields. Doing it
            // before the component is attached means the setter only stores the flag and calls no
            // callback.
            nc.enabled = c.enabled;
            dst.AddComponentSilently(nc);
            map[c] = nc;
        }
        foreach (var child in src.transform._children)
        {
            var cc = CopyTree(child.gameObject, map);
            cc.transform.SetParentRaw(dst.transform);
        }
        return dst;
    }

    /// <summary>The fields a copy carries: public ones and those marked [SerializeField], minus runtime state.</summary>
    public static FieldInfo[] CopiedFields(Type type)
    {
        lock (_fieldCache)
        {
            if (_fieldCache.TryGetValue(type, out var f)) return f;
            var list = new List<FieldInfo>();
            // Climbs one class at a time because reflection on a derived type does not return the
            // private fields of its bases.
            for (var t = type; t != null && t != typeof(Component) && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
                foreach (var fi in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // A readonly field keeps whatever the new component's constructor gave it.
                    if (fi.IsInitOnly || fi.IsLiteral) continue;
                    if (fi.IsDefined(typeof(NonSerializedStateAttribute)) || fi.IsDefined(typeof(NonSerializedAttribute))) continue;
                    if (fi.IsPublic || fi.IsDefined(typeof(SerializeFieldAttribute))) list.Add(fi);
                }
            f = list.ToArray();
            _fieldCache[type] = f;
            return f;
        }
    }

    private static void CopyFields(object src, object dst, Dictionary<object, object> map)
    {
        foreach (var f in CopiedFields(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), f.FieldType, map));
    }

    private static object? CopyValue(object? v, Type declared, Dictionary<object, object> map)
    {
        if (v == null) return null;
        var t = v.GetType();
        if (t.IsPrimitive || t.IsEnum || v is string || v is decimal) return v;
        // Must precede the plain-object branch, which would otherwise duplicate engine objects
        // outside the tree.
        if (v is EngineObject || v is Transform)
            return map.TryGetValue(v, out var mapped) ? mapped : v;
        if (v is ISharedAsset || v is Delegate || v is Type) return v;
        if (t.IsValueType)
        {
            // Structs may hold references (e.g. a pair of an object and a number): copy member-wise.
            if (!HasReferenceFields(t)) return v;
            // Stays boxed while its fields are set, since reflection would otherwise write to a
            // temporary copy of the struct.
            var boxed = Activator.CreateInstance(t)!;
            CopyAllFields(v, boxed, map);
            return boxed;
        }
        if (v is Array arr)
        {
            var et = t.GetElementType()!;
            var na = Array.CreateInstance(et, arr.Length);
            for (int i = 0; i < arr.Length; i++) na.SetValue(CopyValue(arr.GetValue(i), et, map), i);
            return na;
        }
        // Matches List<> exactly; a subclass falls through to the field-by-field copy below. Lists
        // are not recorded in the map, so two fields sharing one list get two lists.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = t.GetGenericArguments()[0];
            var nl = (IList)Activator.CreateInstance(t)!;
            foreach (var item in (IList)v) nl.Add(CopyValue(item, et, map));
            return nl;
        }
        if (v is IDictionary dict && t.IsGenericType)
        {
            var nd = (IDictionary)Activator.CreateInstance(t)!;
            var args = t.GetGenericArguments();
            // Keys are copied too, so an entry keyed by an object in the tree becomes keyed by its
            // copy.
            foreach (DictionaryEntry e in dict) nd[CopyValue(e.Key, args[0], map)!] = CopyValue(e.Value, args[1], map);
            return nd;
        }
        if (map.TryGetValue(v, out var already)) return already;
        // A plain data object: a fresh instance with its fields copied the same way.
        var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // Without a parameterless constructor the same instance is returned, and template and copy
        // share it.
        if (ctor == null) return v;
        var no = ctor.Invoke(null);
        // Recorded before its fields are copied so that cycles end: if A holds B and B holds A,
        // copying B finds A's new instance here.
        map[v] = no;
        CopyAllFields(v, no, map);
        return no;
    }

    /// <summary>
    /// Unlike CopiedFields, takes private and readonly fields and ignores the attributes, since a
    /// data object's state may lie in any of them.
    /// </summary>
    private static void CopyAllFields(object src, object dst, Dictionary<object, object> map)
    {
        for (var t = src.GetType(); t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral) continue;
                f.SetValue(dst, CopyValue(f.GetValue(src), f.FieldType, map));
            }
    }

    /// <summary>
    /// Decides whether a struct can be returned as it is. Color, with four floats, gives false; a
    /// struct holding a GameObject and an int gives true, as does one that nests such a struct.
    /// </summary>
    private static bool HasReferenceFields(Type t)
    {
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (!f.FieldType.IsPrimitive && !f.FieldType.IsEnum && (!f.FieldType.IsValueType || HasReferenceFields(f.FieldType)))
                if (f.FieldType != typeof(decimal)) return true;
        return false;
    }
}
