using System.Reflection;
using System.Reflection.Emit;
using Engine;

namespace Engine.Tests;

/// <summary>Compiling ahead only compiles: nothing of the compiled code runs, and each assembly is done once.</summary>
public class CodeWarmupTests
{

    [Fact]
    public void Run_CompilesWithoutRunningAnything_OncePerAssembly()
    {
        // A fresh assembly of its own (the test assembly may be shared with other tests): a method whose
        // body calls SideEffect, in a type whose static constructor calls it too.
        var asm = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("warmup-probe"), AssemblyBuilderAccess.Run);
        var type = asm.DefineDynamicModule("warmup-probe").DefineType("Probe", TypeAttributes.Public | TypeAttributes.Abstract | TypeAttributes.Sealed);
        var effect = typeof(WarmupProbeEffect).GetMethod(nameof(WarmupProbeEffect.SideEffect))!;
        foreach (var name in new[] { "Act", ".cctor" })
        {
            var il = name == ".cctor"
                ? type.DefineTypeInitializer().GetILGenerator()
                : type.DefineMethod(name, MethodAttributes.Public | MethodAttributes.Static).GetILGenerator();
            il.Emit(OpCodes.Call, effect);
            il.Emit(OpCodes.Ret);
        }
        var probe = type.CreateType();
        var before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);

        Assert.Equal(1, CodeWarmup.Run([probe.Assembly]));
        Assert.True(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) > before, "nothing was compiled");
        Assert.Equal(0, WarmupProbeEffect.Ran);
        Assert.Equal(0, CodeWarmup.Run([probe.Assembly]));

        probe.GetMethod("Act")!.Invoke(null, null);
        Assert.Equal(2, WarmupProbeEffect.Ran); // the static constructor, then the method: both ran only when called
    }
}

/// <summary>What the probe's code does when it runs (public: the probe is another assembly).</summary>
public static class WarmupProbeEffect
{
    private static int _ran;
    public static int Ran => Volatile.Read(ref _ran);
    public static void SideEffect() => Interlocked.Increment(ref _ran);
}
