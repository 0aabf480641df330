using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Core;

/// <summary>
/// Compiles the game's methods on a background thread at start-up, while the window opens and the
/// first scene is built, so the first frame finds its code already compiled instead of compiling
/// it on the game thread. Static constructors are left to run where the game first needs them: run
/// from here, beside the scene being built, two of them that use each other could meet half made.
/// Generic methods (compiled per use) and anything that refuses are skipped; the optimised
/// recompiling of hot methods goes on as usual.
/// </summary>
public static class CodeWarmup
{
    /// <summary>Starts compiling every method of <paramref name="assemblies"/> on a background thread; returns at once.</summary>
    public static Task Start(params Assembly[] assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        return Task.Factory.StartNew(() => Compile(assemblies), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>Compiles what it can of <paramref name="assemblies"/>; the number of methods compiled.</summary>
    public static int Compile(IEnumerable<Assembly> assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        int compiled = 0;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException ex)
            {
                types = ex.Types.Where(t => t != null).ToArray()!;
            }

            compiled += Compile(types);
        }

        return compiled;
    }

    /// <summary>Compiles the methods of <paramref name="types"/>; the number of methods compiled.</summary>
    public static int Compile(IReadOnlyList<Type> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        int compiled = 0;
        foreach (var type in types)
        {
            if (type.IsGenericTypeDefinition || type.IsInterface)
            {
                continue;
            }

            foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null || (method.IsStatic && method is ConstructorInfo))
                {
                    continue;
                }

                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    compiled++;
                }
                catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException or MissingMethodException)
                {
                    // Some methods cannot be compiled on their own (P/Invoke stubs and the like): they compile when called.
                }
            }
        }

        return compiled;
    }
}
