using System.Reflection;

namespace Mindora.Engine.Content;

/// <summary>Which operations an action may call, and with what argument.</summary>
public static class ActionOps
{
    private static readonly Dictionary<(Type, string, int, Type?), MethodInfo?> _callCache = new();

    /// <summary>int, float, bool, string, an enum, or an object reference (object, transform, component).</summary>
    public static bool IsConstantType(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(bool) || t == typeof(string) || t.IsEnum
        || t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    public static bool IsCallable(MethodInfo m) => m.IsDefined(typeof(ContentCallableAttribute), inherit: true)
        || m.GetBaseDefinition().IsDefined(typeof(ContentCallableAttribute), inherit: true);

    private static readonly Dictionary<(Type, string), MethodInfo[]> _namedCache = new();
    private static readonly Dictionary<(Type, string), MethodInfo[]> _callableCache = new();

    private static MethodInfo[] Callable(Type type, string op, MethodInfo[] named)
    {
        lock (_callableCache)
        {
            if (_callableCache.TryGetValue((type, op), out var found)) return found;
            found = named.Where(IsCallable).ToArray();
            _callableCache[(type, op)] = found;
            return found;
        }
    }

    private static MethodInfo[] Named(Type type, string op)
    {
        lock (_namedCache)
        {
            if (_namedCache.TryGetValue((type, op), out var found)) return found;
            found = type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .Where(m => m.Name == op && !m.IsGenericMethodDefinition && !m.IsSpecialName)
                .ToArray();
            _namedCache[(type, op)] = found;
            return found;
        }
    }

    /// <summary>
    /// The operation an action with (or without) an argument calls, or null and why: no such
    /// operation, not marked callable, too many parameters, a parameter that is not a constant
    /// type, or an argument that fits none of the overloads.
    /// </summary>
    public static MethodInfo? Choose(Type type, string op, bool hasArg, Func<Type, bool> argFits, out string why)
    {
        why = "";
        if (string.IsNullOrEmpty(op)) { why = "an action needs an operation name (\"op\")"; return null; }
        var named = Named(type, op);
        if (named.Length == 0) { why = $"{type.Name} has no operation '{op}'"; return null; }
        var callable = Callable(type, op, named);
        if (callable.Length == 0) { why = $"operation '{op}' of {type.Name} is not marked callable from content"; return null; }
        var usable = callable.Where(m => m.GetParameters().Length <= 1).ToArray();
        if (usable.Length == 0)
        {
            why = $"operation '{op}' of {type.Name} takes {callable[0].GetParameters().Length} parameters; an action passes at most one argument";
            return null;
        }
        var constant = usable.Where(m => m.GetParameters().All(p => IsConstantType(p.ParameterType))).ToArray();
        if (constant.Length == 0)
        {
            why = $"operation '{op}' of {type.Name} takes a {ContentLoader.TypeName(usable[0].GetParameters()[0].ParameterType)}, which is not a constant an action can pass (int, float, bool, string, enum or object reference)";
            return null;
        }
        if (!hasArg)
        {
            var none = constant.FirstOrDefault(m => m.GetParameters().Length == 0);
            if (none != null) return none;
            why = $"operation '{op}' of {type.Name} needs an argument ({Describe(constant)})";
            return null;
        }
        var ones = constant.Where(m => m.GetParameters().Length == 1).ToArray();
        if (ones.Length == 0) { why = $"operation '{op}' of {type.Name} takes no argument, but one is given"; return null; }
        foreach (var m in ones) if (argFits(m.GetParameters()[0].ParameterType)) return m;
        why = $"the argument does not fit operation '{op}' of {type.Name}, which takes {Describe(ones)}";
        return null;
    }

    /// <summary>
    /// Whether some component of <paramref name="go"/> has a parameterless operation <paramref name="op"/>
    /// marked callable from content (what an operation named by a text field, such as a clip event, reaches);
    /// when none has, <paramref name="why"/> says what was found instead.
    /// </summary>
    public static bool ReachableByName(GameObject go, string op, out string why)
    {
        why = "";
        if (string.IsNullOrEmpty(op)) { why = "an operation name is needed"; return false; }
        string? first = null;
        foreach (var c in go.Components)
        {
            if (Choose(c.GetType(), op, false, _ => false, out var reason) != null) return true;
            if (first == null && Named(c.GetType(), op).Length > 0) first = reason;
        }
        why = first ?? $"no component of object '{go.name}' has an operation '{op}'";
        return false;
    }

    private static string Describe(IEnumerable<MethodInfo> ms) =>
        string.Join(" or ", ms.Where(m => m.GetParameters().Length == 1).Select(m => ContentLoader.TypeName(m.GetParameters()[0].ParameterType)).Distinct());

    /// <summary>Whether a value given by code can be passed to a parameter of type <paramref name="p"/>.</summary>
    public static bool Fits(Type p, object? arg)
    {
        if (arg == null) return !p.IsValueType;
        if (p.IsInstanceOfType(arg)) return true;
        if (p == typeof(float)) return arg is int or double or long;
        return false;
    }

    public static object? Coerce(Type p, object? arg) =>
        p == typeof(float) && arg is int or double or long ? Convert.ToSingle(arg, System.Globalization.CultureInfo.InvariantCulture) : arg;

    /// <summary>The operation a stored entry calls at run time (cached).</summary>
    public static MethodInfo? ForCall(Type type, string op, bool hasArg, object? arg)
    {
        var key = (type, op, hasArg ? 1 : 0, arg?.GetType());
        lock (_callCache)
        {
            if (_callCache.TryGetValue(key, out var m)) return m;
            m = Choose(type, op, hasArg, p => Fits(p, arg), out _);
            _callCache[key] = m;
            return m;
        }
    }
}
