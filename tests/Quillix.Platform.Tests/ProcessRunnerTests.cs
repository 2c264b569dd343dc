/*
 * Runs the real ls and sleep programs through ProcessRunner, to check that arguments arrive
 * unaltered and that a run past its time limit ends in a TimeoutException.
 */
using Quillix.Platform.SystemdTimers;

namespace Quillix.Platform.Tests;

public sealed class ProcessRunnerTests
{
    [Fact]
    public async Task Arguments_reach_the_program_as_they_are_with_no_shell_between()
    {
        const string name = "$(touch /tmp/quillix-owned) `id`; *";
        var result = await new ProcessRunner().RunAsync("ls", ["--", name]);
        Assert.NotEqual(0, result.ExitCode);
        // ls repeats the name it can't find, so the text shows the whole string arrived as one
        // argument.
        Assert.Contains(name, result.StandardError, StringComparison.Ordinal);
        Assert.False(File.Exists("/tmp/quillix-owned"));
    }

    [Fact]
    public async Task A_program_that_does_not_finish_in_time_is_stopped()
    {
        await Assert.ThrowsAsync<TimeoutException>(() => new ProcessRunner(TimeSpan.FromMilliseconds(200)).RunAsync("sleep", ["30"]));
    }
}
