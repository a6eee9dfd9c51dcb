using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Compiles a game's code before it first runs. The runtime compiles each method the first time it is
/// called, on the thread that calls it: a game's first match, first daub or first level calls a few
/// hundred methods for the first time in one or two frames (Pyramid's first pair: about 220 methods,
/// 25 ms of compiling on the drawing thread, a frame shown late). Started once its scene is built, a
/// low-priority worker compiles every method of the game's assemblies while the player looks at the
/// screen, so those frames find the code ready. It only compiles: no code of the game runs on the worker
/// (static constructors included), and a method already compiled is left as it is.
/// </summary>
public static class CodeWarmup
{
    private static readonly HashSet<Assembly> Started = new();

    /// <summary>Compiles the assemblies' methods on a worker, each assembly once per process; the task ends when all are done.</summary>
    public static Task Start(params Assembly[] assemblies)
    {
        var fresh = new List<Assembly>();
        lock (Started)
            foreach (var a in assemblies)
                if (Started.Add(a)) fresh.Add(a);
        if (fresh.Count == 0) return Task.CompletedTask;
        var done = new TaskCompletionSource();
        var worker = new Thread(() =>
        {
            try
            {
                foreach (var a in fresh) Compile(a);
                done.SetResult();
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.Lowest,
            Name = "Code warm-up",
        };
        worker.Start();
        return done.Task;
    }

    /// <summary>Compiles a game's assembly and every assembly of this program it uses, directly or not (the
    /// host, the engine): those built on the engine. Libraries are left out: the runtime's come compiled
    /// already, and the others (the physics library) hold far more code than a game calls, some of which
    /// loads more of the runtime when compiled (the physics library's XML serializer: 1.6 MiB resident).</summary>
    public static Task StartFor(Assembly game)
    {
        var found = new List<Assembly>();
        var seen = new HashSet<string>();
        // By name: an assembly loaded twice (in two load contexts) is walked once.
        var loaded = new Dictionary<string, Assembly>();
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies()) loaded.TryAdd(a.GetName().Name ?? "", a);
        void Visit(Assembly a)
        {
            if (!seen.Add(a.GetName().Name ?? "") || !IsBuiltOnEngine(a)) return;
            found.Add(a);
            foreach (var r in a.GetReferencedAssemblies())
                if (r.Name != null && !seen.Contains(r.Name) && loaded.TryGetValue(r.Name, out var dep)) Visit(dep);
        }
        Visit(game);
        return Start([.. found]);
    }

    private static bool IsBuiltOnEngine(Assembly a)
    {
        var engine = typeof(CodeWarmup).Assembly;
        return a == engine || a.GetReferencedAssemblies().Any(r => r.Name == engine.GetName().Name);
    }

    /// <summary>How many methods of the assembly were compiled ahead or found compiled (abstract, open
    /// generic and native methods have nothing to compile ahead).</summary>
    public static int Compile(Assembly assembly)
    {
        // Straight from the assembly's method table by token: no reflection objects are made (or kept in
        // the runtime's reflection caches) for the thousands of methods walked.
        var compiled = 0;
        foreach (var module in assembly.GetModules())
        {
            var handle = module.ModuleHandle;
            for (var row = 1; ; row++)
            {
                RuntimeMethodHandle method;
                // Every row up to the table's end is a method of the assembly: the first one that is not ends the walk.
                try { method = handle.ResolveMethodHandle(MethodDefToken | row); }
                catch (ArgumentException) { break; }
                try
                {
                    RuntimeHelpers.PrepareMethod(method);
                    compiled++;
                }
                // Nothing to compile ahead (abstract, open generic, native): compiled on first call, if ever, as before.
                catch (Exception e) when (e is ArgumentException or TypeLoadException or FileNotFoundException or BadImageFormatException or InvalidProgramException or NotSupportedException or MissingMethodException) { }
            }
        }
        return compiled;
    }

    private const int MethodDefToken = 0x06000000;
}
