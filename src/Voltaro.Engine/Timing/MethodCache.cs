using System.Collections.Concurrent;
using System.Reflection;

namespace Voltaro.Engine.Timing;

/// <summary>
/// Looks up methods by name once per type, for delayed calls and messages, and keeps a direct call to each:
/// calling through reflection builds garbage on its first calls, so the first goal's delayed work would.
/// </summary>
internal static class MethodCache
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), Action<object>?> NoArg = new();
    private static readonly ConcurrentDictionary<(Type, string), Action<object, object?>?> OneArg = new();

    public static Action<object>? FindNoArg(Type type, string name) =>
        NoArg.GetOrAdd((type, name), static key =>
        {
            for (var t = key.Item1; t != null; t = t.BaseType)
            {
                var m = t.GetMethod(key.Item2, Flags | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
                if (m != null) return CallOf(m);
            }
            return null;
        });

    public static Action<object, object?>? FindOneArg(Type type, string name) =>
        OneArg.GetOrAdd((type, name), static key =>
        {
            for (var t = key.Item1; t != null; t = t.BaseType)
            {
                foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                    if (m.Name == key.Item2 && m.GetParameters().Length == 1) return CallOf1(m);
            }
            return null;
        });

    private static Action<object> CallOf(MethodInfo m)
    {
        if (m.ReturnType == typeof(void) && !m.ContainsGenericParameters && m.DeclaringType is { IsValueType: false } owner)
        {
            try
            {
                var make = typeof(MethodCache).GetMethod(nameof(Direct), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(owner);
                return (Action<object>)make.Invoke(null, [m])!;
            }
            catch (ArgumentException) { }
        }
        return o => m.Invoke(o, null);
    }

    private static Action<object, object?> CallOf1(MethodInfo m)
    {
        var p = m.GetParameters()[0].ParameterType;
        if (m.ReturnType == typeof(void) && !m.ContainsGenericParameters && !p.IsByRef && !p.IsPointer && !p.IsByRefLike
            && m.DeclaringType is { IsValueType: false } owner)
        {
            try
            {
                var make = typeof(MethodCache).GetMethod(nameof(Direct1), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(owner, p);
                return (Action<object, object?>)make.Invoke(null, [m])!;
            }
            catch (ArgumentException) { }
        }
        return (o, a) => m.Invoke(o, [a]);
    }

    private static Action<object> Direct<T>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Action<T>>();
        return o => call((T)o);
    }

    // An argument of another type (a null, a number to widen) goes through reflection, which converts it as before.
    private static Action<object, object?> Direct1<T, TArg>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Action<T, TArg>>();
        return (o, a) =>
        {
            if (a is TArg arg) call((T)o, arg);
            else m.Invoke(o, [a]);
        };
    }
}
