using System.Collections;
using System.Reflection;

namespace HarvestIsles.Platform.Scene;

/// <summary>
/// Copies components for <see cref="SceneObject.Instantiate"/>: a memberwise copy, then references into
/// the copied hierarchy are pointed at the copies. The fields to fix are found once per type.
/// Collections get their own copy so two instances never share mutable state; event subscriptions are
/// not copied (owners subscribe in their own creation steps).
/// </summary>
internal static class ObjectCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly MethodInfo CloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static Transform NewTransformLike(Transform source) =>
        (Transform)(Activator.CreateInstance(source.GetType()) ?? new Transform());

    public static Component CloneComponent(Component source)
    {
        var copy = (Component)CloneMethod.Invoke(source, null)!;
        copy.Created = copy.Started = copy.EnabledCalled = copy.Destroyed = false;
        return copy;
    }

    /// <summary>Fixes references in every copied component, then lets each copy finish itself.</summary>
    public static void FinishComponents(Dictionary<object, object> map)
    {
        var pairs = new List<(Component Source, Component Copy)>();
        foreach (KeyValuePair<object, object> kv in map)
        {
            if (kv.Key is Component src) pairs.Add((src, (Component)kv.Value));
        }
        foreach ((Component src, Component copy) in pairs)
        {
            foreach (FieldInfo f in FieldsOf(copy.GetType()))
            {
                object? value = f.GetValue(copy);
                if (value == null) continue;
                f.SetValue(copy, Remap(value, f.FieldType, map));
            }
        }
        foreach ((Component src, Component copy) in pairs) copy.OnCloned(src);
    }

    private static object? Remap(object value, Type fieldType, Dictionary<object, object> map)
    {
        if (value is Delegate) return null;
        if (value is SceneObject or Transform or Component) return map.TryGetValue(value, out object? mapped) ? mapped : value;
        if (value is Array array)
        {
            var copy = (Array)array.Clone();
            if (IsSceneRef(array.GetType().GetElementType()!))
            {
                for (int i = 0; i < copy.Length; i++)
                {
                    object? e = copy.GetValue(i);
                    if (e != null && map.TryGetValue(e, out object? m)) copy.SetValue(m, i);
                }
            }
            return copy;
        }
        Type t = value.GetType();
        if (t.IsGenericType)
        {
            Type def = t.GetGenericTypeDefinition();
            if (def == typeof(List<>))
            {
                var list = (IList)Activator.CreateInstance(t, value)!;
                KeepRoom(value, list);
                if (IsSceneRef(t.GetGenericArguments()[0]))
                {
                    for (int i = 0; i < list.Count; i++)
                    {
                        object? e = list[i];
                        if (e != null && map.TryGetValue(e, out object? m)) list[i] = m;
                    }
                }
                return list;
            }
            if (def == typeof(Dictionary<,>) || def == typeof(HashSet<>) || def == typeof(Queue<>))
            {
                object copy = Activator.CreateInstance(t, value)!;
                KeepRoom(value, copy);
                return copy;
            }
        }
        return value;
    }

    /// <summary>
    /// A collection copy is made just big enough for what the source holds; it gets the source's room too, so
    /// a list sized up front for play (a query's results, a figure's arrows) does not grow on its first use in
    /// a copy.
    /// </summary>
    private static void KeepRoom(object source, object copy)
    {
        MethodInfo? ensure = source.GetType().GetMethod("EnsureCapacity", new[] { typeof(int) });
        if (ensure?.ReturnType != typeof(int)) return;
        var room = (int)ensure.Invoke(source, new object[] { 0 })!;
        ensure.Invoke(copy, new object[] { room });
    }

    private static bool IsSceneRef(Type t) =>
        typeof(SceneObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || t == typeof(object);

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out FieldInfo[]? cached)) return cached;
            var fields = new List<FieldInfo>();
            for (Type? t = type; t != null && t != typeof(Component); t = t.BaseType)
            {
                foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.FieldType.IsValueType || f.FieldType == typeof(string)) continue;
                    if (f.IsInitOnly && !typeof(Delegate).IsAssignableFrom(f.FieldType) && !IsCollection(f.FieldType) && !IsSceneRef(f.FieldType)) continue;
                    fields.Add(f);
                }
            }
            cached = fields.ToArray();
            FieldCache[type] = cached;
            return cached;
        }
    }

    private static bool IsCollection(Type t) => t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() is var d
        && (d == typeof(List<>) || d == typeof(Dictionary<,>) || d == typeof(HashSet<>) || d == typeof(Queue<>)));
}
