/*
 * Resolves a type and method name by reflection, walking up the base classes once and caching the
 * answer for later calls.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Ironvale.Engine.Core;

/// <summary>Finds parameterless instance methods by name, for routines and delayed calls started by name.</summary>
internal static class MethodLookup
{
    /// <summary>
    /// Misses are cached as null, so repeated unknown names skip the walk.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();

    public static MethodInfo? Find(Type type, string name) =>
        string.IsNullOrEmpty(name) ? null : Cache.GetOrAdd((type, name), static key => Search(key.Item1, key.Item2));

    private static MethodInfo? Search(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            // Searching level by level also finds private base methods, which inherited lookup
            // omits; the most derived match wins.
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            if (m != null) return m;
        }
        return null;
    }
}
