using System.Diagnostics;

namespace CafeCarry.Desktop.Tests;

/// <summary>A real second process: the test helper or the game itself, run with the same dotnet as the tests.</summary>
internal sealed class ChildProcess : IDisposable
{
    public Process Process { get; }

    private ChildProcess(Process p) => Process = p;

    public static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    /// <summary>Starts the test helper with <paramref name="args"/>.</summary>
    public static ChildProcess Helper(params string[] args) => Start("CafeCarry.Desktop.TestChild.dll", args);

    /// <summary>Starts the game with <paramref name="args"/>.</summary>
    public static ChildProcess Game(params string[] args) => Start("cafecarry.dll", args);

    private static ChildProcess Start(string dll, string[] args)
    {
        var info = new ProcessStartInfo(Dotnet)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
        foreach (string a in args) info.ArgumentList.Add(a);
        return new ChildProcess(Process.Start(info)!);
    }

    /// <summary>Waits for the child's first line of output (its "ready").</summary>
    public string? ReadLine() => Process.StandardOutput.ReadLine();

    /// <summary>Runs to the end: exit code, standard output and standard error.</summary>
    public (int code, string output, string error) Finish()
    {
        Process.StandardInput.Close();
        var error = Process.StandardError.ReadToEndAsync();
        string output = Process.StandardOutput.ReadToEnd();
        Process.WaitForExit();
        return (Process.ExitCode, output, error.Result);
    }

    /// <summary>SIGKILL: no finally block, no Dispose, no flush runs in the child.</summary>
    public string KillHard()
    {
        Process.Kill();
        Process.WaitForExit();
        return Process.StandardOutput.ReadToEnd();
    }

    public void Dispose()
    {
        try { if (!Process.HasExited) Process.Kill(); } catch (InvalidOperationException) { }
        Process.Dispose();
    }
}
