/*
 * Reflects over the assembly that holds FrameBenchmark and makes one test case per class with
 * benchmark methods, passed as its full type name. A case builds one instance, sets its
 * parameters, then runs setup, benchmarks and cleanup on it in that order.
 */
using System.Reflection;
using BenchmarkDotNet.Attributes;

namespace Huntlands.Benchmarks.Tests;

/// <summary>Runs every benchmark method once with its setup and cleanup, so a benchmark that stops working fails the build's tests.</summary>
public sealed class BenchmarksRunOnce
{
    public static TheoryData<string> BenchmarkClasses()
    {
        var data = new TheoryData<string>();
        foreach (var type in typeof(FrameBenchmark).Assembly.GetTypes())
        {
            if (type.GetMethods().Any(m => m.GetCustomAttribute<BenchmarkAttribute>() is not null))
                data.Add(type.FullName!);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(BenchmarkClasses))]
    public void Runs_once(string typeName)
    {
        var type = typeof(FrameBenchmark).Assembly.GetType(typeName)!;
        var instance = Activator.CreateInstance(type)!;
        foreach (var property in type.GetProperties())
        {
            // Just the first listed value is tried: [Params(10, 100)] runs with 10. Properties
            // without the attribute keep their defaults.
            var values = property.GetCustomAttribute<ParamsAttribute>()?.Values;
            if (values is { Length: > 0 })
                property.SetValue(instance, values[0]);
        }
        // Runs after the parameters are set, since a setup method may size its data from them.
        Invoke<GlobalSetupAttribute>(type, instance);
        int ran = 0;
        foreach (var method in type.GetMethods().Where(m => m.GetCustomAttribute<BenchmarkAttribute>() is not null))
        {
            method.Invoke(instance, null);
            ran++;
        }
        Invoke<GlobalCleanupAttribute>(type, instance);
        Assert.True(ran > 0);
    }

    private static void Invoke<T>(Type type, object instance) where T : Attribute
    {
        // With no matching method the loop does nothing, so setup and cleanup are optional.
        foreach (var method in type.GetMethods().Where(m => m.GetCustomAttribute<T>() is not null))
            method.Invoke(instance, null);
    }
}
