/*
 * Finds a parameterless instance method by reflection and compiles a call to it, so that later
 * requests for the same type and name cost only a dictionary lookup. Resolve throws when there is
 * no such method, while TryResolve remembers the miss as null and takes its hits from Resolve, so
 * both hand out the same delegate.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Platform.Timing;

/// <summary>Resolves a method name on a component type to a compiled delegate, once per type and name.</summary>
internal static class MethodCache
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>> Cache = new();

    public static Action<Component> Resolve(Type type, string name) =>
        Cache.GetOrAdd((type, name), static key => Compile(key.Item1, key.Item2));

    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> Optional = new();

    /// <summary>As <see cref="Resolve"/>, but null when the type has no such method (animation events are sent to every component).</summary>
    public static Action<Component>? TryResolve(Type type, string name) =>
        Optional.GetOrAdd((type, name), static key => Find(key.Item1, key.Item2) is null ? null : Resolve(key.Item1, key.Item2));

    private static MethodInfo? Find(Type type, string name)
    {
        MethodInfo? method = null;
        // Climbs one type at a time because GetMethod on a derived type does not return private
        // methods of its bases. The declaration nearest the starting type wins.
        for (var t = type; t is not null && method is null; t = t.BaseType)
        {
            method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                binder: null, Type.EmptyTypes, modifiers: null);
        }
        return method;
    }

    private static Action<Component> Compile(Type type, string name)
    {
        MethodInfo? method = null;
        for (var t = type; t is not null && method is null; t = t.BaseType)
        {
            method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                binder: null, Type.EmptyTypes, modifiers: null);
        }
        if (method is null)
            throw new MissingMethodException($"{type.Name} has no parameterless method '{name}' to invoke");
        var p = Expression.Parameter(typeof(Component), "c");
        // The cast makes the delegate valid only for instances of the type it was resolved for;
        // another component throws InvalidCastException.
        Expression call = Expression.Call(Expression.Convert(p, type), method);
        // Discards the result, so a method returning bool fits the same delegate as a void one.
        if (method.ReturnType != typeof(void))
            call = Expression.Block(typeof(void), call);
        return Expression.Lambda<Action<Component>>(call, p).Compile();
    }
}
