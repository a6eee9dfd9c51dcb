/*
 * Checks that CodeWarmup compiles an assembly's methods ahead of use without running their code.
 * The first test compares the number it reports with a count made by reflection, and the second
 * checks that assemblies already covered are not walked again. The last one warms up this test
 * assembly, then uses the runtime's compile counter and a static constructor flag to see what the
 * calling thread still had to do.
 */
using System.Runtime.CompilerServices;

namespace Engine.Tests;

public class CodeWarmupTests
{
    /// <summary>
    /// Kept apart from the class below, because reading a flag stored there would itself run the
    /// static constructor under test.
    /// </summary>
    private static class Seen
    {
        public static bool StaticConstructorRan;
    }

    private static class WithStaticConstructor
    {
        static WithStaticConstructor() => Seen.StaticConstructorRan = true;

        /// <summary>
        /// Keeps this a real call, so that the class is first used when the test calls it.
        /// </summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Value() => 7;
    }

    [Fact]
    public void Compile_WalksEveryMethodOfTheAssembly()
    {
        var assembly = typeof(CodeWarmup).Assembly;
        const System.Reflection.BindingFlags All = System.Reflection.BindingFlags.DeclaredOnly | System.Reflection.BindingFlags.Instance
            | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        // Those with code of their own that needs no instantiation from a caller.
        var expected = assembly.GetTypes().Where(t => !t.ContainsGenericParameters)
            .SelectMany(t => t.GetMethods(All).Cast<System.Reflection.MethodBase>().Concat(t.GetConstructors(All)))
            .Count(m => !m.IsAbstract && !m.ContainsGenericParameters);
        Assert.Equal(expected, CodeWarmup.Compile(assembly));
    }

    [Fact]
    public async Task StartFor_WalksTheGameAndTheProgramsAssembliesItUses_OnceEach()
    {
        // The test host loads some assemblies twice (in two load contexts): walked once, by name.
        await CodeWarmup.StartFor(typeof(CodeWarmupTests).Assembly).WaitAsync(TimeSpan.FromSeconds(120));
        Assert.True(CodeWarmup.StartFor(typeof(CodeWarmupTests).Assembly).IsCompleted);
        Assert.True(CodeWarmup.Start(typeof(CodeWarmup).Assembly).IsCompleted); // the engine came with it
    }

    /// <summary>
    /// Used in one place only, inside the measured stretch, so a method the warm-up missed would
    /// show as a compile there.
    /// </summary>
    private sealed class NeverCalledBefore
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public int Sum(int a, int b)
        {
            var s = 0;
            for (var i = a; i < b; i++) s += i * 3 % 7;
            return s;
        }
    }

    [Fact]
    public async Task WarmedUpMethods_RunWithoutCompilingOnTheCaller_AndNoGameCodeRunsOnTheWorker()
    {
        var assembly = typeof(CodeWarmupTests).Assembly;
        await CodeWarmup.Start(assembly).WaitAsync(TimeSpan.FromSeconds(60));
        // Compiling a method must not initialise its class, otherwise game code would run early
        // and on the worker thread.
        Assert.False(Seen.StaticConstructorRan);
        // Started once per assembly: a second start has nothing left to do.
        Assert.True(CodeWarmup.Start(assembly).IsCompleted);

        // Counts this thread's compilations only, so work on other threads can't disturb the
        // difference.
        var before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var sum = new NeverCalledBefore().Sum(0, 10);
        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        // The terms i * 3 % 7 for 0 to 9 are 0, 3, 6, 2, 5, 1, 4, 0, 3, 6, which add up to 30.
        Assert.Equal(30, sum);
        Assert.Equal(0, compiled);

        Assert.Equal(7, WithStaticConstructor.Value());
        Assert.True(Seen.StaticConstructorRan);
    }
}
