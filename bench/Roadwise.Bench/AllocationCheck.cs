using System.Reflection;
using BenchmarkDotNet.Attributes;

namespace Roadwise.Bench;

/// <summary>
/// Calls every benchmark method many times after a warm-up and prints the bytes allocated per call
/// on this thread (GC.GetAllocatedBytesForCurrentThread). Quicker than a full run when hunting an
/// allocation; exits 1 when a benchmark marked with <see cref="ZeroAllocationAttribute"/> allocates.
/// </summary>
internal static class AllocationCheck
{
    private const int Warmup = 2_000;
    private const int Measured = 5_000;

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
                for (int i = 0; i < Warmup; i++) method.Invoke(instance, null);
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < Measured; i++) method.Invoke(instance, null);
                double perCall = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Measured;
                Invoke<GlobalCleanupAttribute>(type, instance);
                bool mustBeZero = method.GetCustomAttribute<ZeroAllocationAttribute>() != null;
                bool failed = mustBeZero && perCall >= 1;
                if (failed) failures++;
                Console.WriteLine($"{name}: {perCall:0.##} bytes per call{(mustBeZero ? failed ? "  (goal 0: FAILED)" : "  (goal 0: ok)" : "")}");
            }
        }
        return failures == 0 ? 0 : 1;
    }

    private static void Invoke<T>(Type type, object instance) where T : Attribute
    {
        foreach (var m in type.GetMethods().Where(m => m.GetCustomAttribute<T>() != null)) m.Invoke(instance, null);
    }
}

/// <summary>Marks a benchmark whose steady state must allocate nothing; <c>--alloc-check</c> enforces it.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ZeroAllocationAttribute : Attribute { }
