using System.Diagnostics;

namespace Hollowmere.Tests.Support;

/// <summary>Finds and starts the solution's programs (built beside the tests) as child processes.</summary>
public static class ChildProgram
{
    /// <summary>
    /// The program's assembly: tests/&lt;project&gt;/bin/… or src/&lt;project&gt;/bin/… under the same
    /// configuration and framework as this test run.
    /// </summary>
    public static string PathOf(string project)
    {
        var testOutput = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = testOutput.Name;
        var configuration = testOutput.Parent!.Name;
        var repo = testOutput.Parent.Parent!.Parent!.Parent!.Parent!.FullName;
        foreach (var folder in new[] { "tests", "src" })
        {
            var path = Path.Combine(repo, folder, project, "bin", configuration, framework, project + ".dll");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException($"{project} was not built beside the tests (looked under {repo}/tests and {repo}/src).");
    }

    public static Process Start(string project, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(PathOf(project));
        foreach (var a in args) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }
}
