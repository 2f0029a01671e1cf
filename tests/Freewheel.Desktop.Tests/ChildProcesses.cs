using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Xunit.Sdk;

namespace Freewheel.Desktop.Tests;

/// <summary>The processes tests start: none outlives its test, pass or fail.</summary>
public static class ChildProcesses
{
    /// <summary>Ends the process and whatever it started when disposed, unless it has ended by then.</summary>
    public static IDisposable EndsWithTest(this Process process) => new Ender(process);

    /// <summary>Runs a system tool (mount, mkfifo, ...) to its end; its exit code, or -1 when it cannot be started.</summary>
    public static int Exec(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            using var ends = p.EndsWithTest();
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }

    sealed class Ender(Process process) : IDisposable
    {
        public void Dispose()
        {
            try
            {
                if (process.HasExited) return;
                process.Kill(entireProcessTree: true);
                process.WaitForExit(10_000);
            }
            catch (InvalidOperationException) { } // never started, or already gone
            catch (System.ComponentModel.Win32Exception) { }
        }
    }

    /// <summary>
    /// Whether this process ignores the signal, and so passes it on ignored to what it starts (a shell's background job
    /// ignores SIGINT): read from the SigIgn mask of /proc/self/status. False where that cannot be read.
    /// </summary>
    public static bool Ignores(int signal)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith("SigIgn:", StringComparison.Ordinal)) continue;
                ulong mask = ulong.Parse(line["SigIgn:".Length..].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                return (mask & (1UL << (signal - 1))) != 0;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return false;
    }
}

/// <summary>
/// A theory row that sends a signal to a child: skipped, saying why, where this process ignores that signal, since
/// the child would ignore it too and never stop.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class SignalCaseAttribute : DataAttribute
{
    readonly object[] _row;

    public SignalCaseAttribute(string signal, int number, int exitCode)
    {
        _row = new object[] { signal, exitCode };
        if (OperatingSystem.IsLinux() && ChildProcesses.Ignores(number))
            Skip = $"SIG{signal} is ignored by this process (as in a shell's background job), so a child it starts ignores it too";
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => new[] { _row };
}
