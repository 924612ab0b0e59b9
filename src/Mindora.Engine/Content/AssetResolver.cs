namespace Mindora.Engine.Content;

/// <summary>
/// Turns asset references in content ("art/emoji/apple") into objects of an asset type such as a
/// sprite or a sound. Each asset module registers a resolver for its own type; a field of a type
/// with no resolver cannot take a content path. A resolver registered for a base type or an
/// interface serves every type derived from it, the closest registration winning.
/// </summary>
public static class AssetResolver
{
    private static readonly Dictionary<Type, Func<string, object?>> _resolvers = new();
    private static readonly object Gate = new();

    /// <summary>Registers (or replaces) the resolver for <typeparamref name="T"/>. It answers null when there is no such asset.</summary>
    public static void Register<T>(Func<string, T?> resolve) where T : class => Register(typeof(T), p => resolve(p));

    public static void Register(Type assetType, Func<string, object?> resolve)
    {
        lock (Gate) _resolvers[assetType] = resolve;
    }

    public static void Unregister(Type assetType) { lock (Gate) _resolvers.Remove(assetType); }

    public static void Clear() { lock (Gate) _resolvers.Clear(); }

    /// <summary>True when some resolver serves <paramref name="type"/>.</summary>
    public static bool Handles(Type type) => Lookup(type) != null;

    /// <summary>
    /// The asset at <paramref name="path"/> as <paramref name="type"/>, or null when the resolver has none.
    /// Throws <see cref="InvalidOperationException"/> when no resolver serves the type.
    /// </summary>
    public static object? Resolve(Type type, string path)
    {
        var r = Lookup(type) ?? throw new InvalidOperationException($"no asset resolver is registered for {type.Name}");
        var asset = r(path);
        if (asset != null && !type.IsInstanceOfType(asset))
            throw new InvalidOperationException($"the resolver for {type.Name} answered a {asset.GetType().Name} for '{path}'");
        return asset;
    }

    private static Func<string, object?>? Lookup(Type type)
    {
        lock (Gate)
        {
            if (_resolvers.Count == 0) return null;
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                if (_resolvers.TryGetValue(t, out var r)) return r;
            foreach (var i in type.GetInterfaces())
                if (_resolvers.TryGetValue(i, out var r)) return r;
            return null;
        }
    }
}
