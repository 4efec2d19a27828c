/*
 * Reflects over a behaviour type once and caches the two answers per type for the life of the
 * process, so later lookups skip the reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Groundweave.Engine;

/// <summary>Which per-frame calls a behaviour type overrides, so that empty ones are never dispatched.</summary>
internal sealed class BehaviourTraits
{
    private static readonly ConcurrentDictionary<Type, BehaviourTraits> cache = new();

    private BehaviourTraits(Type type)
    {
        HasUpdate = Overrides(type, "Update");
        HasFixedUpdate = Overrides(type, "FixedUpdate");
    }

    public bool HasUpdate { get; }

    public bool HasFixedUpdate { get; }

    public static BehaviourTraits Of(Type type) => cache.GetOrAdd(type, static t => new BehaviourTraits(t));

    private static bool Overrides(Type type, string methodName)
    {
        MethodInfo? method = type.GetMethod(methodName, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // An override's base definition sits in an ancestor, so the declaring types differ, also
        // when a class between made the override; an inherited empty method or one hidden with
        // "new" gives equal types and false.
        return method is not null && method.GetBaseDefinition().DeclaringType != method.DeclaringType;
    }
}
