using System.Reflection;
using System.Runtime.CompilerServices;

namespace Domeworks.Engine;

/// <summary>
/// Compiles the methods of some assemblies ahead of use on a low-priority thread of its own. Without it the
/// frame that first meets a piece of code (the first unlock, purchase, planet change) compiles it there and
/// then, several milliseconds at a time. Preparing a method only compiles it: nothing is called and no type's
/// static constructor runs, so the game plays the same whether or not this gets there first. Open generic,
/// abstract, runtime-provided and native methods have no code of their own to prepare and are passed over;
/// generic types made over a value type that the assemblies' fields and base types name are prepared for
/// that type. A method that cannot be prepared is counted and skipped; nothing here throws to the caller.
/// </summary>
public sealed class CodeWarmup : IDisposable
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static
        | BindingFlags.Public | BindingFlags.NonPublic;

    private const MethodImplAttributes NoBody = MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime
        | MethodImplAttributes.Native | MethodImplAttributes.Unmanaged;

    private readonly Assembly[] _assemblies;
    private readonly Thread _thread;
    private readonly ManualResetEventSlim _ended = new();
    private volatile bool _stopping;
    private volatile bool _hasEnded;
    private volatile bool _completed;
    private int _prepared;
    private int _failed;

    private CodeWarmup(Assembly[] assemblies)
    {
        _assemblies = assemblies;
        _thread = new Thread(Run) { IsBackground = true, Name = "code warm-up", Priority = ThreadPriority.Lowest };
    }

    /// <summary>Starts preparing the assemblies' methods, in the order given, on a thread of its own.</summary>
    public static CodeWarmup Start(params Assembly[] assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        var warmup = new CodeWarmup([.. assemblies.Where(a => a is not null).Distinct()]);
        warmup._thread.Start();
        return warmup;
    }

    /// <summary>Methods prepared so far (compiled here, or found compiled already).</summary>
    public int Prepared => Volatile.Read(ref _prepared);

    /// <summary>Methods that could not be prepared.</summary>
    public int Failed => Volatile.Read(ref _failed);

    /// <summary>True once the thread has ended, by finishing or by being stopped.</summary>
    public bool Ended => _hasEnded;

    /// <summary>True when the thread went through every method without being stopped.</summary>
    public bool Completed => _completed;

    /// <summary>Waits for the thread to end by itself; false when it has not within the time.</summary>
    public bool Wait(TimeSpan timeout) => _hasEnded || _ended.Wait(timeout);

    /// <summary>Asks the thread to stop after the method in hand, without waiting for it.</summary>
    public void Stop() => _stopping = true;

    /// <summary>Asks the thread to stop after the method in hand and waits for it.</summary>
    public void Dispose()
    {
        _stopping = true;
        _thread.Join();
        _ended.Dispose();
    }

    private void Run()
    {
        try
        {
            var seen = new HashSet<Type>();
            var constructed = new List<Type>();
            foreach (var assembly in _assemblies)
            {
                constructed.Clear();
                foreach (var type in TypesOf(assembly))
                {
                    if (_stopping) return;
                    if (type is null || type.ContainsGenericParameters) continue;
                    PrepareAll(type, null);
                    NoteConstructed(type, seen, constructed);
                }

                // Generic code over the assembly's value types (a list of enums, a dictionary keyed by one) has no
                // shared or precompiled copy anywhere, so each of these is compiled at its first use too.
                foreach (var type in constructed)
                {
                    if (_stopping) return;
                    PrepareAll(type, [.. type.GetGenericArguments().Select(a => a.TypeHandle)]);
                }
            }

            _completed = !_stopping;
        }
        catch (Exception)
        {
            // Only a head start: whatever is left is compiled where it is first used, as without it.
        }
        finally
        {
            _hasEnded = true;
            _ended.Set();
        }
    }

    private void PrepareAll(Type type, RuntimeTypeHandle[]? instantiation)
    {
        MethodBase[] methods;
        try
        {
            methods = [.. type.GetMethods(Declared), .. type.GetConstructors(Declared)];
        }
        catch (Exception)
        {
            Interlocked.Increment(ref _failed);
            return;
        }

        foreach (var method in methods)
        {
            if (_stopping) return;
            if (!HasOwnCode(method)) continue;
            try
            {
                if (instantiation is null) RuntimeHelpers.PrepareMethod(method.MethodHandle);
                else RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
                Interlocked.Increment(ref _prepared);
            }
            catch (Exception)
            {
                Interlocked.Increment(ref _failed);
            }
        }
    }

    // The types of a type's fields and its base type that are generic types made over a value type.
    private static void NoteConstructed(Type type, HashSet<Type> seen, List<Type> constructed)
    {
        try
        {
            Note(type.BaseType, seen, constructed);
            foreach (var field in type.GetFields(Declared)) Note(field.FieldType, seen, constructed);
        }
        catch (Exception)
        {
            // A field whose type cannot be loaded is left to its first use.
        }
    }

    private static void Note(Type? type, HashSet<Type> seen, List<Type> constructed)
    {
        while (type is not null && type.HasElementType) type = type.GetElementType();
        if (type is null || !type.IsConstructedGenericType || type.ContainsGenericParameters || !seen.Add(type)) return;
        var overValueType = false;
        foreach (var argument in type.GetGenericArguments())
        {
            Note(argument, seen, constructed);
            overValueType |= argument.IsValueType;
        }

        // Over reference types only, one shared copy serves them all, and it is compiled once already.
        if (overValueType) constructed.Add(type);
    }

    private static bool HasOwnCode(MethodBase method) =>
        !method.IsAbstract
        && !method.ContainsGenericParameters
        && (method.Attributes & MethodAttributes.PinvokeImpl) == 0
        && (method.MethodImplementationFlags & NoBody) == 0;

    // A type that fails to load leaves the others; they are all still worth preparing.
    private static Type?[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types;
        }
        catch (Exception)
        {
            return [];
        }
    }
}
