using System.Reflection;

namespace Mindora.Engine.Content;

/// <summary>
/// The component types a content file may name. Types are registered one by one or by scanning
/// assemblies for concrete <see cref="Component"/> subclasses. A file names a type by its short name
/// ("DragObject"); when two registered types share a short name, the file must use the full name.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> _clashes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    private static readonly Lazy<ComponentRegistry> _default = new(() =>
    {
        var r = new ComponentRegistry();
        r.Scan(typeof(Component).Assembly);
        return r;
    });

    /// <summary>The registry <see cref="Resources"/> loads with; it starts with the engine's own components.</summary>
    public static ComponentRegistry Default => _default.Value;

    public void Register<T>() where T : Component => Register(typeof(T));

    public void Register(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component", nameof(type));
        if (type.IsAbstract || type.ContainsGenericParameters) throw new ArgumentException($"{type.Name} cannot be created (abstract or generic)", nameof(type));
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null)
            throw new ArgumentException($"{type.Name} has no constructor without parameters", nameof(type));
        lock (_gate)
        {
            _byFullName[FullName(type)] = type;
            if (_clashes.TryGetValue(type.Name, out var clash)) { if (!clash.Contains(type)) clash.Add(type); return; }
            if (_byName.TryGetValue(type.Name, out var existing) && existing != type)
            {
                _byName.Remove(type.Name);
                _clashes[type.Name] = new List<Type> { existing, type };
                return;
            }
            _byName[type.Name] = type;
        }
    }

    /// <summary>Registers every concrete component type of the assemblies; answers how many.</summary>
    public int Scan(params Assembly[] assemblies)
    {
        int n = 0;
        foreach (var asm in assemblies)
        {
            Type?[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                if (t == null || t.IsAbstract || t.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(t)) continue;
                if (t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null) continue;
                Register(t);
                n++;
            }
        }
        return n;
    }

    /// <summary>The type a file names, or null with the reason (unknown, or a short name two types share).</summary>
    public Type? Find(string name, out string? why)
    {
        lock (_gate)
        {
            why = null;
            if (_byName.TryGetValue(name, out var t)) return t;
            if (_byFullName.TryGetValue(name, out t)) return t;
            if (_clashes.TryGetValue(name, out var clash))
            {
                why = $"component type '{name}' is ambiguous: write one of {string.Join(", ", clash.Select(FullName))}";
                return null;
            }
            why = $"unknown component type '{name}'";
            return null;
        }
    }

    public bool Contains(string name) => Find(name, out _) != null;

    /// <summary>Namespace-qualified name with "+" for nested types, as <see cref="Type.FullName"/> writes it.</summary>
    private static string FullName(Type t) => t.FullName ?? t.Name;
}
