using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Voltaro.Engine.Scenes;

namespace Voltaro.Engine.Timing;

/// <summary>
/// Looks up methods by name once per type, for delayed calls and messages, and keeps a direct call to each:
/// calling through reflection builds garbage on its first calls, so the first goal's delayed work would.
/// </summary>
internal static class MethodCache
{
    /// <summary>What a build that trims unused code keeps of each behaviour type: every method, found by name here.</summary>
    public const DynamicallyAccessedMemberTypes Kept = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), Action<object>?> NoArg = new();
    private static readonly ConcurrentDictionary<(Type, string), Action<object, object?>?> OneArg = new();

    /// <summary>The method of that name without parameters, on the behaviour's type or a base of it down to Behaviour.</summary>
    public static Action<object>? FindNoArg(Behaviour target, string name) => FindNoArg(target.GetType(), name);

    /// <summary>The first method of that name with one parameter, looked up the same way.</summary>
    public static Action<object, object?>? FindOneArg(Behaviour target, string name) => FindOneArg(target.GetType(), name);

    // The annotated parameter is what tells a trimming build to keep the methods of every behaviour type (it
    // applies Behaviour's annotation to the whole hierarchy); the cache's key would lose it.
    private static Action<object>? FindNoArg([DynamicallyAccessedMembers(Kept)] Type type, string name)
    {
        if (NoArg.TryGetValue((type, name), out var known)) return known;
        return NoArg.GetOrAdd((type, name), LookUpNoArg(type, name));
    }

    private static Action<object, object?>? FindOneArg([DynamicallyAccessedMembers(Kept)] Type type, string name)
    {
        if (OneArg.TryGetValue((type, name), out var known)) return known;
        return OneArg.GetOrAdd((type, name), LookUpOneArg(type, name));
    }

    // Each base walked to is itself a behaviour type, whose methods the hierarchy's annotation keeps; the analysis
    // cannot follow that through BaseType.
    private const string ChainKept = "Every type walked derives from Behaviour, whose annotation keeps the methods of its whole hierarchy.";

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = ChainKept)]
    private static Action<object>? LookUpNoArg([DynamicallyAccessedMembers(Kept)] Type type, string name)
    {
        for (var t = type; t != null && typeof(Behaviour).IsAssignableFrom(t); t = t.BaseType)
        {
            var m = t.GetMethod(name, Flags | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            if (m != null) return CallOf(m);
        }
        return null;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = ChainKept)]
    private static Action<object, object?>? LookUpOneArg([DynamicallyAccessedMembers(Kept)] Type type, string name)
    {
        for (var t = type; t != null && typeof(Behaviour).IsAssignableFrom(t); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetParameters().Length == 1) return CallOf1(m);
        }
        return null;
    }

    private static Action<object> CallOf(MethodInfo m)
    {
        // Without a JIT (an ahead-of-time build) no call can be made for a type at run time; the invoker the
        // compiler made for the method allocates nothing per call.
        if (!RuntimeFeature.IsDynamicCodeSupported)
        {
            var invoker = MethodInvoker.Create(m);
            return o => invoker.Invoke(o);
        }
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
        if (!RuntimeFeature.IsDynamicCodeSupported)
        {
            var invoker = MethodInvoker.Create(m);
            return (o, a) => invoker.Invoke(o, a);
        }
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
