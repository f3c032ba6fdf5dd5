using System.Reflection;

namespace AntColony.Platform.Core;

/// <summary>Finds a behaviour's parameterless operation by name (delayed calls, scene events).</summary>
internal static class OperationTable
{
    static readonly Dictionary<(Type, string), MethodInfo?> cache = new();
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static bool Invoke(Behaviour target, string operation)
    {
        MethodInfo? m;
        var key = (target.GetType(), operation);
        lock (cache)
        {
            if (!cache.TryGetValue(key, out m))
            {
                m = Find(key.Item1, operation);
                cache[key] = m;
            }
        }
        if (m == null)
        {
            Log.Write($"Delayed call skipped: {target.GetType().Name} has no operation '{operation}'");
            return false;
        }
        var result = m.Invoke(target, null);
        if (result is System.Collections.IEnumerator routine) target.StartRoutine(routine);
        return true;
    }

    static MethodInfo? Find(Type t, string name)
    {
        for (var type = t; type != null && type != typeof(Behaviour); type = type.BaseType)
        {
            foreach (var m in type.GetMethods(Flags | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetParameters().Length == 0) return m;
        }
        return null;
    }
}
