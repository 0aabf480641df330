using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Core;

/// <summary>
/// Compiles the game's methods on a background thread at start-up, while the window opens and the
/// first scene is built, so the first frame finds its code already compiled instead of compiling
/// it on the game thread, and runs the types' static constructors (the static tables they build) so
/// they are not built on first use in a frame. Generic methods (compiled per use) and anything that
/// refuses are skipped; the optimised recompiling of hot methods goes on as usual.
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

    /// <summary>Runs the static constructors of <paramref name="types"/> and compiles their methods; the number of methods compiled.</summary>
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

            // Static tables (built by a type's static constructor) are made here too, not on first use in a frame.
            try
            {
                RuntimeHelpers.RunClassConstructor(type.TypeHandle);
            }
            catch (TypeInitializationException)
            {
                // It fails the same way where the game first uses it.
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
