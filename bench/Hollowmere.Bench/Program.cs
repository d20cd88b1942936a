using BenchmarkDotNet.Running;

namespace Hollowmere.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Hollowmere.Bench -- --filter '*'
    // dotnet run -c Release --project bench/Hollowmere.Bench -- headless   (the whole-game speed goal)
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "headless") return HeadlessSpeed.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
