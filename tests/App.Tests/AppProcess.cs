/*
 * Runs the built program as a child process so tests can check its exit status and console text.
 * Start launches it and hands the process to the constructor, whose reader callbacks fill one
 * shared buffer; Output, WaitFor and WaitForExit look at that buffer from the test's thread, so a
 * lock guards it. Run chains start, wait and dispose for programs that end by themselves, while
 * Start suits tests that signal a running one and must dispose it.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace App.Tests;

/// <summary>The real program, started as a user would start it, with its output and exit status.</summary>
public sealed class AppProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly object _lock = new();

    private AppProcess(Process process)
    {
        _process = process;
        // Both streams share one buffer in order of arrival; reading them continuously also keeps
        // a full pipe from blocking the child.
        process.OutputDataReceived += (_, e) => Append(e.Data);
        process.ErrorDataReceived += (_, e) => Append(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>The program as the build left it beside its content, in the configuration of these tests.</summary>
    public static string Dll
    {
        get
        {
            // From .../bin/Release/net10.0/ this takes "Release"; with the trailing separator left
            // on, GetDirectoryName would strip just that and yield "net10.0".
            var config = Path.GetFileName(Path.GetDirectoryName(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar))!);
            return Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../src/App/bin", config, "net10.0/Borvex.dll"));
        }
    }

    /// <summary>Starts the program; <paramref name="environment"/> entries with a null value are removed.</summary>
    public static AppProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, string? workingDirectory = null)
    {
        Assert.True(File.Exists(Dll), $"the program is not built at {Dll}");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? "",
        };
        start.ArgumentList.Add(Dll);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        // The child inherits this process's environment, so a null has to remove a variable and
        // cannot merely leave it unset.
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        return new AppProcess(Process.Start(start)!);
    }

    /// <summary>Runs the program to its end and returns its exit status and everything it wrote.</summary>
    public static (int Status, string Output) Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, string? workingDirectory = null)
    {
        using var app = Start(args, environment, workingDirectory);
        // Tuple items are evaluated left to right, so the output is read after the program has
        // ended.
        return (app.WaitForExit(), app.Output);
    }

    public string Output
    {
        get { lock (_lock) return _output.ToString(); }
    }

    public int WaitForExit(int seconds = 60)
    {
        // This timed wait can return before the asynchronous readers have drained, hence the
        // second, untimed wait.
        Assert.True(_process.WaitForExit(TimeSpan.FromSeconds(seconds)), $"the program did not end within {seconds} s:\n{Output}");
        _process.WaitForExit(); // the last lines of output
        return _process.ExitCode;
    }

    /// <summary>Waits until the program has written <paramref name="text"/>.</summary>
    public void WaitFor(string text, int seconds = 60)
    {
        var clock = Stopwatch.StartNew();
        while (!Output.Contains(text, StringComparison.Ordinal))
        {
            // Fails at once when the program dies early, without using up the timeout.
            Assert.False(_process.HasExited, $"the program ended before writing \"{text}\":\n{Output}");
            Assert.True(clock.Elapsed.TotalSeconds < seconds, $"no \"{text}\" within {seconds} s:\n{Output}");
            Thread.Sleep(20);
        }
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    public void Signal(PosixSignal signal)
    {
        // PosixSignal's values are not the system's signal numbers, so they are mapped by hand.
        int number = signal switch { PosixSignal.SIGINT => 2, PosixSignal.SIGTERM => 15, _ => throw new ArgumentOutOfRangeException(nameof(signal)) };
        Assert.Equal(0, Kill(_process.Id, number));
    }

    private void Append(string? line)
    {
        // A null line marks the end of a stream.
        if (line == null) return;
        lock (_lock) _output.AppendLine(line);
    }

    public void Dispose()
    {
        // Ends a child that a failed assertion left running, with its descendants.
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
