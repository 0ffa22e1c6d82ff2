using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Domeworks.Engine.Tests.Services;

public enum WarmedKind
{
    First,
    Second,
}

public enum ColdKind
{
    First,
    Second,
}

/// <summary>A generic type the fixture assembly only names in a field, made over one of the enums above.</summary>
public sealed class Box<T>
{
    public T? Value { get; private set; }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Put(T value) => Value = value;
}

/// <summary>Counts the runs of the fixture's static constructor, which must not run for a warm-up.</summary>
public static class StaticConstructorProbe
{
    private static int _runs;

    public static int Runs => Volatile.Read(ref _runs);

    public static void Ran() => Interlocked.Increment(ref _runs);
}

public sealed class CodeWarmupTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// A small assembly of its own: a type with a static constructor, a method, and a field of type
    /// <c>Box&lt;WarmedKind&gt;</c>; and a type whose method has broken code, which cannot be compiled.
    /// </summary>
    private static (Assembly Assembly, MethodInfo Answer) BuildFixture()
    {
        var assembly = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("WarmupFixture" + Guid.NewGuid().ToString("N")), AssemblyBuilderAccess.Run);
        var module = assembly.DefineDynamicModule("fixture");

        var plain = module.DefineType("Plain", TypeAttributes.Public | TypeAttributes.Class | TypeAttributes.Sealed);
        plain.DefineField("box", typeof(Box<WarmedKind>), FieldAttributes.Public | FieldAttributes.Static);
        var cctor = plain.DefineTypeInitializer().GetILGenerator();
        cctor.Emit(OpCodes.Call, typeof(StaticConstructorProbe).GetMethod(nameof(StaticConstructorProbe.Ran))!);
        cctor.Emit(OpCodes.Ret);
        var answer = plain.DefineMethod("Answer", MethodAttributes.Public | MethodAttributes.Static, typeof(int), Type.EmptyTypes).GetILGenerator();
        answer.Emit(OpCodes.Ldc_I4, 42);
        answer.Emit(OpCodes.Ret);
        var plainType = plain.CreateType();

        var broken = module.DefineType("Broken", TypeAttributes.Public | TypeAttributes.Class | TypeAttributes.Sealed);
        // Returns an int without putting one on the stack: the compiler refuses it.
        broken.DefineMethod("Nothing", MethodAttributes.Public | MethodAttributes.Static, typeof(int), Type.EmptyTypes).GetILGenerator().Emit(OpCodes.Ret);
        broken.CreateType();

        return (assembly, plainType.GetMethod("Answer")!);
    }

    [Fact]
    public void Compiles_ahead_of_use_without_running_static_constructors_and_counts_what_cannot_be_compiled()
    {
        var (assembly, answer) = BuildFixture();
        var callAnswer = answer.CreateDelegate<Func<int>>();
        // Calling a static method through a delegate goes through a stub of its own, made at the first such call.
        Func<int> local = LocalAnswer;
        Assert.Equal(7, local());
        // The fixture's static constructor calls this at the first call below; it is not the fixture's own code.
        RuntimeHelpers.PrepareMethod(typeof(StaticConstructorProbe).GetMethod(nameof(StaticConstructorProbe.Ran))!.MethodHandle);
        var warmBox = new Box<WarmedKind>();
        var coldBox = new Box<ColdKind>();
        var constructorRuns = StaticConstructorProbe.Runs;

        using var warmup = CodeWarmup.Start(assembly);
        Assert.True(warmup.Wait(Patience));

        Assert.True(warmup.Completed);
        Assert.True(warmup.Ended);
        Assert.Equal(1, warmup.Failed);
        Assert.True(warmup.Prepared >= 3, $"{warmup.Prepared} prepared");
        Assert.Equal(constructorRuns, StaticConstructorProbe.Runs);

        // What was prepared is not compiled again on this thread when it is first called, while the same
        // generic code over a type no field names still is (so the count does see a compilation).
        var start = CompiledOnThisThread();
        var got = callAnswer();
        var afterAnswer = CompiledOnThisThread();
        warmBox.Put(WarmedKind.Second);
        var afterWarm = CompiledOnThisThread();
        coldBox.Put(ColdKind.Second);
        var afterCold = CompiledOnThisThread();

        Assert.Equal(42, got);
        Assert.Equal(constructorRuns + 1, StaticConstructorProbe.Runs);
        Assert.Equal(0, afterAnswer - start);
        Assert.Equal(0, afterWarm - afterAnswer);
        Assert.True(afterCold - afterWarm > 0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Runs_off_the_calling_thread_and_ends_when_asked(bool disposed)
    {
        var everything = AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic).ToArray();

        var warmup = CodeWarmup.Start(everything);
        Assert.False(warmup.Ended);
        var asked = DateTime.UtcNow;
        if (disposed)
        {
            warmup.Dispose();
        }
        else
        {
            // Stopping does not wait; the thread ends after the method in hand.
            warmup.Stop();
            Assert.True(warmup.Wait(Patience));
        }

        Assert.True(warmup.Ended);
        Assert.False(warmup.Completed);
        Assert.True(DateTime.UtcNow - asked < TimeSpan.FromSeconds(5));
        var prepared = warmup.Prepared;
        Thread.Sleep(50);
        Assert.Equal(prepared, warmup.Prepared);
        Assert.True(warmup.Wait(TimeSpan.Zero));
        warmup.Dispose();
    }

    [Fact]
    public void Nothing_to_prepare_ends_at_once()
    {
        using var warmup = CodeWarmup.Start();
        Assert.True(warmup.Wait(Patience));
        Assert.True(warmup.Completed);
        Assert.Equal(0, warmup.Prepared);
    }

    private static int LocalAnswer() => 7;

    private static long CompiledOnThisThread() => System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
}
