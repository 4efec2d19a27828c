/*
 * Picks the method that a message name and an optional value reach on a type. Collect scans by
 * reflection when the type and name pair is not yet cached. Find then chooses by the value on each
 * call, so one cached list serves different arguments.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Groundweave.Engine;

/// <summary>Caches which method a named message reaches on each behaviour type.</summary>
internal static class MessageTable
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> cache = new();

    public static MethodInfo? Find(Type type, string methodName, object? value)
    {
        MethodInfo[] candidates = cache.GetOrAdd((type, methodName), static key => Collect(key.Item1, key.Item2));
        MethodInfo? parameterless = null;
        foreach (MethodInfo method in candidates)
        {
            // The first one-parameter method that accepts the value wins, and null fits only a
            // reference-type parameter. A parameterless method is just the fallback.
            ParameterInfo[] parameters = method.GetParameters();
            if (parameters.Length == 0)
            {
                parameterless ??= method;
            }
            else if (value is null ? !parameters[0].ParameterType.IsValueType : parameters[0].ParameterType.IsInstanceOfType(value))
            {
                return method;
            }
        }

        return parameterless;
    }

    private static MethodInfo[] Collect(Type type, string methodName)
    {
        var found = new List<MethodInfo>();
        // Walking up from the derived type lists its methods first, and scanning level by level
        // also reaches private base methods.
        for (Type? t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (MethodInfo method in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (method.Name == methodName && method.GetParameters().Length <= 1 && !method.IsGenericMethodDefinition)
                {
                    found.Add(method);
                }
            }
        }

        return found.ToArray();
    }
}
