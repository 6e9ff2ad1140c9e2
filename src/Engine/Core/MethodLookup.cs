using System.Reflection;

namespace Stackrun.Engine.Core;

/// <summary>A component's parameterless instance method by name, public or not, declared on its type or a base; cached.</summary>
static class MethodLookup
{
    static readonly Dictionary<(Type, string), MethodInfo> cache = new();

    public static MethodInfo Find(Type t, string name)
    {
        lock (cache)
        {
            if (cache.TryGetValue((t, name), out var m)) return m;
            for (var x = t; x != null && m == null; x = x.BaseType)
                m = x.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            cache[(t, name)] = m;
            return m;
        }
    }
}
