using System.Collections;
using System.Reflection;

namespace AntColony.Platform.Core;

/// <summary>Finds a behaviour's parameterless operation by name (delayed calls, scene events). A
/// behaviour's kind gets its table when its first behaviour is made, with the scene: finding a method
/// and a method's first reflected calls allocate, and the calls come during play (a level's result).</summary>
internal sealed class OperationTable
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    static readonly MethodInfo OpenCall = typeof(OperationTable).GetMethod(nameof(Open), BindingFlags.Static | BindingFlags.NonPublic)!;

    readonly Dictionary<string, Func<Behaviour, object?>> operations = new();

    /// <summary>The operations of a behaviour type: the nearest declaration of each name wins, as a
    /// call by name looks from the type up to Behaviour.</summary>
    public OperationTable(Type t)
    {
        for (var type = t; type != null && type != typeof(Behaviour); type = type.BaseType)
        {
            foreach (var m in type.GetMethods(Flags))
                if (!operations.ContainsKey(m.Name) && m.GetParameters().Length == 0) operations[m.Name] = Call(m);
        }
    }

    public bool Invoke(Behaviour target, string operation)
    {
        if (!operations.TryGetValue(operation, out var call))
        {
            Log.Write($"Delayed call skipped: {target.GetType().Name} has no operation '{operation}'");
            return false;
        }
        if (call(target) is IEnumerator routine) target.StartRoutine(routine);
        return true;
    }

    /// <summary>A call that allocates nothing for methods returning nothing or an object; reflection
    /// for the rest (a value returned would be boxed anyway).</summary>
    static Func<Behaviour, object?> Call(MethodInfo m)
    {
        var r = m.ReturnType;
        if (!m.ContainsGenericParameters && (r == typeof(void) || r.IsClass || r.IsInterface) && !r.IsByRef && !r.IsPointer)
            return (Func<Behaviour, object?>)OpenCall.MakeGenericMethod(m.DeclaringType!).Invoke(null, [m])!;
        return b => m.Invoke(b, null);
    }

    static Func<Behaviour, object?> Open<T>(MethodInfo m) where T : Behaviour
    {
        if (m.ReturnType == typeof(void))
        {
            var act = m.CreateDelegate<Action<T>>();
            return b => { act((T)b); return null; };
        }
        var func = m.CreateDelegate<Func<T, object?>>();
        return b => func((T)b);
    }
}
