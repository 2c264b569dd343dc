// Runs a program with its arguments as a list (never through a shell) and reports how it ended.
using System.Diagnostics;

namespace Quillix.Platform.SystemdTimers;

/// <summary>
/// Runs a program and returns its exit code with its trimmed error text. RunAsync closes the
/// child's input, starts reading both output pipes, then waits under a deadline of 15 seconds
/// unless the constructor is given another. A program that does not start or overruns ends in an
/// exception, while a non-zero exit code is returned for the caller to judge.
/// </summary>
public sealed record ProcessResult(int ExitCode, string StandardError);

public interface IProcessRunner
{
    Task<ProcessResult> RunAsync(string fileName, IReadOnlyList<string> arguments, CancellationToken cancellationToken = default);
}

public sealed class ProcessRunner(TimeSpan? timeout = null) : IProcessRunner
{
    private readonly TimeSpan _timeout = timeout ?? TimeSpan.FromSeconds(15);

    public async Task<ProcessResult> RunAsync(string fileName, IReadOnlyList<string> arguments, CancellationToken cancellationToken = default)
    {
        var start = new ProcessStartInfo(fileName)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException(fileName + " did not start");
        process.StandardInput.Close();
        // Both pipes are drained while the program runs: a child that fills an unread pipe blocks
        // on its write and would not exit before the deadline.
        var stdout = process.StandardOutput.ReadToEndAsync(cancellationToken);
        var stderr = process.StandardError.ReadToEndAsync(cancellationToken);
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        deadline.CancelAfter(_timeout);
        try
        {
            await process.WaitForExitAsync(deadline.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // The whole tree is killed, so a helper the program started does not outlive it.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException(fileName + " did not finish in time");
        }
        await stdout.ConfigureAwait(false);
        return new ProcessResult(process.ExitCode, (await stderr.ConfigureAwait(false)).Trim());
    }
}
