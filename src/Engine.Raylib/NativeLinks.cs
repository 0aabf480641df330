using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Binds every raylib entry point ahead of use. The runtime binds a native function at its first
/// call, and that binding allocates on the calling thread (about 40 bytes a function), so a function
/// first called in a steady frame (the depth-mask switch around the first see-through mesh, say)
/// made that frame allocate. Binding them all on the thread pool while the window opens (about 50 ms
/// for some 750 functions) leaves the frame nothing to bind.
/// </summary>
public static class NativeLinks
{
    private static Task<int>? binding;

    /// <summary>Starts binding on the thread pool (once); returns at once.</summary>
    public static Task<int> Prepare() => binding ??= Task.Run(() => Bind(typeof(Raylib).Assembly));

    /// <summary>Binds the native functions declared in <paramref name="assembly"/>; the number bound.</summary>
    public static int Bind(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly;
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            types = ex.Types.Where(t => t != null).ToArray()!;
        }

        int bound = 0;
        foreach (var type in types)
        {
            foreach (var method in type.GetMethods(all))
            {
                if ((method.Attributes & MethodAttributes.PinvokeImpl) == 0)
                {
                    continue;
                }

                try
                {
                    Marshal.Prelink(method);
                    bound++;
                }
                catch (DllNotFoundException)
                {
                    // No library at all: the window's own opening reports that.
                    return bound;
                }
                catch (Exception ex) when (ex is EntryPointNotFoundException or MarshalDirectiveException or BadImageFormatException or TypeLoadException)
                {
                    // Declared by the binding but not in this build of the library: never called.
                }
            }
        }

        return bound;
    }
}
