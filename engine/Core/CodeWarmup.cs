using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Compiles a program's methods ahead of their first call, on a core that would otherwise wait. The
/// runtime compiles each method the first time it runs, on the thread that runs it: for the window's
/// first frame that is tens of milliseconds of the one thread the player waits for. Run on a worker while
/// that thread is busy elsewhere (opening the window), it leaves the code ready, and the thread that
/// needs a method finds it compiled (or waits for the one compile under way). It only compiles, at the
/// same quick first tier a first call would: no code of the methods runs, nor any static constructor,
/// so nothing the program does changes, only where and when it is compiled. Worth it only for code that
/// is about to run: each compiled method stays in memory (compiling every game's code at start cost the
/// launcher 12 MiB, and compiling beside a busy thread slows it).
/// </summary>
public static class CodeWarmup
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
                                          | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static readonly HashSet<Assembly> Done = new();

    /// <summary>Compiles every method of these assemblies, in order, on the calling thread (each assembly
    /// once per process). Returns how many methods it handed to the runtime.</summary>
    public static int Run(IEnumerable<Assembly> assemblies)
    {
        var count = 0;
        foreach (var assembly in assemblies)
        {
            lock (Done)
                if (!Done.Add(assembly)) continue;
            foreach (var method in Methods(assembly))
            {
                // A method the runtime cannot compile ahead is compiled on its first call, as without this.
                try { RuntimeHelpers.PrepareMethod(method); }
                catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException
                                              or MissingMethodException or InvalidOperationException or NotSupportedException) { }
                count++;
            }
        }
        return count;
    }

    /// <summary>The methods and constructors with a body that have one compiled form (not open generic code,
    /// which has none until it is used with its type arguments).</summary>
    private static List<RuntimeMethodHandle> Methods(Assembly assembly)
    {
        var list = new List<RuntimeMethodHandle>();
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var type in types)
        {
            if (type is null || type.ContainsGenericParameters || type.IsInterface) continue;
            foreach (var m in type.GetMethods(Declared))
                if (!m.IsAbstract && !m.ContainsGenericParameters && m.GetMethodBody() != null) list.Add(m.MethodHandle);
            foreach (var c in type.GetConstructors(Declared))
                if (!c.IsStatic && c.GetMethodBody() != null) list.Add(c.MethodHandle);
        }
        return list;
    }
}
