using System.Reflection;
using System.Runtime.CompilerServices;
using Hollowmere.Engine.Diagnostics;

namespace Hollowmere.Desktop;

/// <summary>
/// Compiles the program's, the engine's and the game's methods on a worker thread from the
/// program's start, while the window opens and the loading screen shows. The loading screen's
/// first frame and the first frame of play each call hundreds of methods for the first time
/// (every component's start and update, the drawing of the island); compiled ahead, those frames
/// do not stop to compile them. Compiling runs no code of the game, so nothing of it leaves the
/// main thread.
/// </summary>
internal static class JitWarmUp
{
    private const BindingFlags ALL = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly string[] LoadingScreenNamespaces =
    [
        "Hollowmere.Desktop", "Hollowmere.Engine.Core", "Hollowmere.Engine.UI", "Hollowmere.Engine.Rendering",
        "Hollowmere.Engine.Input", "Hollowmere.Core.Loading",
    ];

    public static Task Start() => Task.Run(() =>
    {
        int compiled = 0;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var types = new[] { typeof(JitWarmUp).Assembly, typeof(Engine.Core.World).Assembly, typeof(Core.GameManager).Assembly }
            .SelectMany(a => a.GetTypes())
            // Open generic code is compiled per use; there is nothing to compile ahead.
            .Where(t => !t.ContainsGenericParameters && !t.IsInterface)
            // What the loading screen's first frame runs comes first; it is needed soonest.
            .OrderBy(t => LoadingScreenNamespaces.Any(n => t.Namespace == n) ? 0 : 1);
        foreach (var type in types)
        {
            foreach (var method in type.GetMethods(ALL))
                if (TryCompile(method)) compiled++;
            foreach (var constructor in type.GetConstructors(ALL))
                if (!constructor.IsStatic && TryCompile(constructor)) compiled++;
        }
        Log.Info($"[Startup] {compiled} methods compiled ahead in {watch.ElapsedMilliseconds} ms.");
    });

    private static bool TryCompile(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || (method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) return false;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException or MissingMethodException)
        {
            return false; // a method the runtime will not compile ahead (an extern or a special one) is compiled when called
        }
    }
}
