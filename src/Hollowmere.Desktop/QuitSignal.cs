using System.Runtime.InteropServices;

namespace Hollowmere.Desktop;

/// <summary>
/// Ctrl+C and SIGTERM ask the program to quit instead of killing it, so the loop leaves through
/// the game's own quit, which stores progress first.
/// </summary>
internal static class QuitSignal
{
    private static volatile bool _requested;
    private static readonly List<PosixSignalRegistration> Registrations = new();

    public static bool Requested => _requested;

    public static void Listen()
    {
        if (Registrations.Count > 0) return;
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                Registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    // A second signal while the first is being handled ends the program the usual way.
                    context.Cancel = !_requested;
                    _requested = true;
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Without signals there is only the window's own way out, which also saves.
            }
        }
    }
}
