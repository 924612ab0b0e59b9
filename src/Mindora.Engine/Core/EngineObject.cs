namespace Mindora.Engine;

/// <summary>The base of everything that lives in a scene and can be destroyed.</summary>
public abstract class EngineObject
{
    /// <summary>True once destruction has taken effect (at the end of the frame it was asked in).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True between the destroy request and the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    public abstract string name { get; set; }

    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool Alive(EngineObject? o) => o != null && !o.IsDestroyed;

    /// <summary>Destroys an object or component at the end of the current frame (or after a delay in game time).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (delay > 0f) { Scene.Current?.ScheduleDestroy(obj, delay); return; }
        obj.RequestDestroy();
    }

    /// <summary>Destroys at once (tests and loaders).</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.DestroyNow();
    }

    internal abstract void RequestDestroy();
    internal abstract void DestroyNow();

    /// <summary>Duplicates a whole object tree under <paramref name="parent"/> (see <see cref="Cloner"/>).</summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null, bool worldPositionStays = false) =>
        Cloner.Instantiate(template, parent, worldPositionStays);

    public static T Instantiate<T>(T component, Transform? parent = null) where T : Component
    {
        var copy = Cloner.Instantiate(component.gameObject, parent, false, out var map);
        return (T)map[component];
    }

    public override string ToString() => $"{GetType().Name}({name})";
}
