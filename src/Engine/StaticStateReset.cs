/*
 * Runs parameterless static methods marked for reset, so state held in statics does not carry
 * over. RunAll visits the assemblies loaded at the time of the call, takes each one's method list
 * from a shared cache, which Scan fills on first sight, and invokes the methods one by one. Scan
 * relies on UsesEngine to pass over assemblies that cannot carry the attribute.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Quillmoor.Engine;

/// <summary>Finds and runs the <see cref="ResetOnNewHostAttribute"/> methods of every loaded assembly that uses the engine.</summary>
internal static class StaticStateReset
{
    /// <summary>
    /// Reflection over an assembly's types happens once; later runs reuse the array, including the
    /// empty one stored for skipped assemblies.
    /// </summary>
    private static readonly ConcurrentDictionary<Assembly, MethodInfo[]> _methodsByAssembly = new();
    private static readonly string _engineName = typeof(EngineHost).Assembly.GetName().Name!;

    public static void RunAll(Diagnostics.IEngineLog log)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            foreach (var method in _methodsByAssembly.GetOrAdd(assembly, Scan))
            {
                try
                {
                    method.Invoke(null, null);
                }
                catch (TargetInvocationException e)
                {
                    // Invoke wraps what the method threw, so the inner exception is the real
                    // error; logging it here lets the remaining resets run.
                    log.Error($"Static reset {method.DeclaringType?.FullName}.{method.Name} failed: {e.InnerException}");
                }
            }
        }
    }

    private static MethodInfo[] Scan(Assembly assembly)
    {
        if (assembly.IsDynamic || !UsesEngine(assembly))
            return [];
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // Types that failed to load appear as null in this array; the rest are still scanned.
            types = e.Types.Where(t => t is not null).ToArray()!;
        }

        var found = new List<MethodInfo>();
        const BindingFlags Flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in types)
        {
            // A method on an open generic type cannot be invoked without type arguments.
            if (type.ContainsGenericParameters)
                continue;
            foreach (var method in type.GetMethods(Flags))
            {
                if (method.GetCustomAttribute<ResetOnNewHostAttribute>() is null)
                    continue;
                // Thrown outside the try in RunAll, so it ends the whole run, and GetOrAdd caches
                // nothing for this assembly.
                if (method.GetParameters().Length != 0)
                    throw new InvalidOperationException($"{type.FullName}.{method.Name}: [ResetOnNewHost] methods take no parameters.");
                found.Add(method);
            }
        }
        return found.ToArray();
    }

    private static bool UsesEngine(Assembly assembly)
    {
        if (assembly == typeof(EngineHost).Assembly)
            return true;
        // Compares simple names of direct references only, ignoring version.
        foreach (var reference in assembly.GetReferencedAssemblies())
        {
            if (reference.Name == _engineName)
                return true;
        }
        return false;
    }
}
