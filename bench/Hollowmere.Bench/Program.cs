using BenchmarkDotNet.Running;

namespace Hollowmere.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Hollowmere.Bench -- --filter '*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
