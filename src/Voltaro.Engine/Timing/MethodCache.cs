/*
 * Finds methods by reflection, going from the given type up through its base types, and keeps each
 * answer per type and name. A null is kept too, so a name that is not found is searched for once.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Voltaro.Engine.Timing;

/// <summary>Looks up methods by name once per type, for delayed calls and messages.</summary>
internal static class MethodCache
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> NoArg = new();
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> OneArg = new();

    public static MethodInfo? FindNoArg(Type type, string name) =>
        NoArg.GetOrAdd((type, name), static key =>
        {
            for (var t = key.Item1; t != null; t = t.BaseType)
            {
                // GetMethod on a derived type leaves out private methods of its bases, so each
                // level is asked for its own.
                var m = t.GetMethod(key.Item2, Flags | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
                if (m != null) return m;
            }
            return null;
        });

    public static MethodInfo? FindOneArg(Type type, string name) =>
        OneArg.GetOrAdd((type, name), static key =>
        {
            for (var t = key.Item1; t != null; t = t.BaseType)
            {
                // Only name and parameter count must match; the parameter's type is not looked at.
                foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                    if (m.Name == key.Item2 && m.GetParameters().Length == 1) return m;
            }
            return null;
        });
}
