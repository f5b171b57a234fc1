using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;

namespace Roadwise.Bench;

/// <summary>
/// Calls every benchmark method many times after a warm-up and prints the bytes allocated per call
/// on this thread (GC.GetAllocatedBytesForCurrentThread). Quicker than a full run when hunting an
/// allocation; exits 1 when a benchmark marked with <see cref="ZeroAllocationAttribute"/> allocates.
/// The calls are counted in batches and the median batch is the steady state: with tiered
/// compilation on, the runtime itself allocates about 12 KB on this thread once in a few runs on a
/// busy machine, at a moment that depends on its background compiler (never with tiering off), and
/// one such batch is reported beside the figure instead of failing it.
/// </summary>
internal static class AllocationCheck
{
    private const int Warmup = 2_000;
    private const int Batches = 5;
    private const int BatchCalls = 1_000;

    public static int Run(string? filter)
    {
        int failures = 0;
        foreach (var type in typeof(Program).Assembly.GetTypes().OrderBy(t => t.Name))
        {
            var methods = type.GetMethods().Where(m => m.GetCustomAttribute<BenchmarkAttribute>() != null).ToArray();
            if (methods.Length == 0) continue;
            foreach (var method in methods)
            {
                var name = $"{type.Name}.{method.Name}";
                if (filter != null && !name.Contains(filter, StringComparison.OrdinalIgnoreCase)) continue;
                var instance = Activator.CreateInstance(type)!;
                Invoke<GlobalSetupAttribute>(type, instance);
                // A compiled call, not MethodInfo.Invoke, so that reflection's own machinery (and the
                // boxing of a result) is not counted; what a benchmark returns is dropped.
                var call = Expression.Lambda<Action>(Expression.Call(Expression.Constant(instance), method)).Compile();
                bool mustBeZero = method.GetCustomAttribute<ZeroAllocationAttribute>() != null;
                // Without the zero goal the figure is only shown: a tenth of the calls tell it (a scene
                // load is 40 ms a call).
                int warmup = mustBeZero ? Warmup : Warmup / 10, calls = mustBeZero ? BatchCalls : BatchCalls / 10;
                for (int i = 0; i < warmup; i++) call();
                var batches = new long[Batches];
                for (int b = 0; b < Batches; b++) batches[b] = BytesOf(call, calls);
                Invoke<GlobalCleanupAttribute>(type, instance);
                long largest = batches.Max();
                Array.Sort(batches);
                double perCall = batches[Batches / 2] / (double)calls;
                bool failed = mustBeZero && perCall >= 1;
                if (failed) failures++;
                Console.WriteLine($"{name}: {perCall:0.##} bytes per call{(mustBeZero ? failed ? "  (goal 0: FAILED)" : "  (goal 0: ok)" : "")}");
                if (mustBeZero && !failed && largest >= BatchCalls)
                    Console.WriteLine($"  one batch of {BatchCalls} calls allocated {largest} bytes: a one-off, not the steady state");
            }
        }
        return failures == 0 ? 0 : 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static long BytesOf(Action call, int calls)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < calls; i++) call();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static void Invoke<T>(Type type, object instance) where T : Attribute
    {
        foreach (var m in type.GetMethods().Where(m => m.GetCustomAttribute<T>() != null)) m.Invoke(instance, null);
    }
}

/// <summary>Marks a benchmark whose steady state must allocate nothing; <c>--alloc-check</c> enforces it.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ZeroAllocationAttribute : Attribute { }
