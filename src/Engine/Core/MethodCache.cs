/*
 * Turns a component type and an operation name into a delegate that Scheduler and
 * GameObject.SendMessage can call. Call gets the delegate from a cache, and on a miss Build
 * searches the class chain through Lookup and wraps the method found. Methods without an argument
 * and methods with one have separate caches, and a one-argument request can fall back to the first
 * kind.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Vornhal.Engine;

/// <summary>
/// Operations looked up by name (delayed calls, messages), turned into delegates once per type and
/// name so the frame path does no reflection.
/// </summary>
internal static class MethodCache
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    /// <summary>
    /// A null value means the search found nothing; it is stored too, so a missing name is not
    /// searched for again.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string), Action<Component>?> noArg = new();

    /// <summary>
    /// Each argument type T gets its own dictionary, so one name sent with an int and with a string
    /// resolves separately.
    /// </summary>
    static class WithArg<T>
    {
        public static readonly ConcurrentDictionary<(Type, string), Action<Component, T>?> Cache = new();
    }

    public static Action<Component>? Find(Type type, string name) =>
        noArg.GetOrAdd((type, name), static key => Build(key.Item1, key.Item2));

    public static bool Call(Component c, string name)
    {
        var a = Find(c.GetType(), name);
        if (a == null) return false;
        a(c);
        return true;
    }

    public static bool Call<T>(Component c, string name, T arg)
    {
        var a = WithArg<T>.Cache.GetOrAdd((c.GetType(), name), static key => Build<T>(key.Item1, key.Item2));
        if (a == null) return false;
        a(c, arg);
        return true;
    }

    static MethodInfo? Lookup(Type type, string name, Func<ParameterInfo[], bool> fits)
    {
        // Going class by class from the most derived lets a derived method win, and also finds
        // private methods of base classes, which a plain search on the derived type leaves out.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                if (m.Name == name && !m.IsGenericMethodDefinition && fits(m.GetParameters())) return m;
        return null;
    }

    static Action<Component>? Build(Type type, string name)
    {
        var m = Lookup(type, name, p => p.Length == 0);
        if (m == null) return null;
        // The component type is known only at run time, so the generic maker is closed over it by
        // reflection, once per cached entry.
        var make = typeof(MethodCache).GetMethod(nameof(MakeNoArg), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(type);
        return (Action<Component>)make.Invoke(null, new object[] { m })!;
    }

    static Action<Component>? MakeNoArg<TC>(MethodInfo m) where TC : Component
    {
        if (m.ReturnType == typeof(void))
        {
            var d = m.CreateDelegate<Action<TC>>();
            return c => d((TC)c);
        }
        // Operations that return a value (a routine, say) are still callable by name; the result is dropped.
        if (!m.ReturnType.IsValueType)
        {
            // A delegate returning object can bind to any reference return type; a value type
            // would need boxing, so that case goes through Invoke below.
            var f = m.CreateDelegate<Func<TC, object?>>();
            return c => f((TC)c);
        }
        return c => m.Invoke(c, null);
    }

    static Action<Component, T>? Build<T>(Type type, string name)
    {
        // The exact pass covers the whole chain first: for a string, a base method taking string
        // beats a derived one taking object.
        var exact = Lookup(type, name, p => p.Length == 1 && p[0].ParameterType == typeof(T));
        var m = exact ?? Lookup(type, name, p => p.Length == 1 && p[0].ParameterType.IsAssignableFrom(typeof(T)));
        if (m == null)
        {
            // A message whose receiver takes no argument still reaches it, as messages do.
            var plain = Find(type, name);
            return plain == null ? null : (c, _) => plain(c);
        }
        if (m.ReturnType == typeof(void) && m.GetParameters()[0].ParameterType == typeof(T))
        {
            var make = typeof(MethodCache).GetMethod(nameof(MakeTyped), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(type, typeof(T));
            return (Action<Component, T>)make.Invoke(null, new object[] { m })!;
        }
        return (c, a) => m.Invoke(c, new object?[] { a });
    }

    static Action<Component, TA> MakeTyped<TC, TA>(MethodInfo m) where TC : Component
    {
        var d = m.CreateDelegate<Action<TC, TA>>();
        return (c, a) => d((TC)c, a);
    }
}
